using Engine;
using Game.Content;
using Game.Tests.Screens;

namespace Game.Tests.Gameplay;

/// <summary>
/// The play scene is kept between its loads: a replay, a content reload and the way home and back
/// take the same objects again. Whatever a run changed in them must be set up anew by then, so the
/// scene's first frames after each such load read, field by field, as at its first load.
/// </summary>
public class KeptPlaySceneTests
{
    /// <summary>Frames after the load's own frame at which a snapshot is taken: the first-frame hooks and the first updates have run.</summary>
    private const int FramesIn = 3;

    // What is meant to differ from one load to the next, each with its reason.
    private static readonly (string Where, string Why)[] Meant =
    [
        (".CreationIndex", "every load hands out new creation indices, in the order of a fresh build"),
        ("World._creationCounter", "counts every object and component made so far"),
        ("World.FramesRun", "frames run so far"),
        ("World.Time.", "time goes on"),
        ("._time.", "the world's clock, seen from a service"),
        ("World.Random.", "the random source is put back by the test, its draw count goes on"),
        ("World.Input.", "the keys and pointer of the frame"),
        ("World.Audio.", "the mixer's voices and clock are the session's"),
        ("World.Ui._pressKey", "the last key press"),
        ("World.Resources.", "the session's loaded pictures"),
        ("World.HookFailures.", "the session's count of failing hooks"),
        ("World.KeepOnGpu", "pictures uploaded once for the session"),
        ("World._keptScenes", "the kept scenes' own bookkeeping"),
        ("World._recycleBins", "clones kept for reuse"),
        ("World.Platform.", "the session's platform"),
        ("World.PlayerSettings.", "the player's store holds what the run saved (coins, best)"),
        ("World.Camera.FittedShapes", "only read to tell the shape changed"),
        ("World.Services[AdManager]", "the session's ads: the interstitial loaded for the first run's end"),
        ("World.Services[HouseAdSdk]", "the session's ads and their views"),
        ("World.Services[BestRuns]", "the player's best runs hold the last one"),
        ("World.Services[LivePools]", "made at the first shot (then it holds the pools of the scene: none at a load)"),
        ("World.Services[PoolLinks]", "made at the first shot (then it holds the links to the pools: none at a load)"),
        ("World.Services[Cache]", "fitted pictures kept for reuse"),
        ("World.Physics._touching", "contact keys are made of creation indices"),
        ("World.Physics._next", "contact keys are made of creation indices"),
        ("[0:GameInfoColler].Gold", "the coins the last run earned are the player's"),
        ("[0:GameInfoColler].HighScore", "the best of the last run is the player's"),
        ("[0:RunRecorder]._goldAtStart", "the coins the last run earned are the player's"),
        ("[0:RunRecorder]._settings", "what the store holds at the run's start, for its record"),
        ("[0:RunRecorder]._started", "the wall clock at the run's start, for its record"),
        ("[4:VideoPlayer]._play", "counts the player's plays, so that a stopped one's thread is told apart"),
        ("[3:MonsterColler]._attacks", "the monster's finished answers, kept to be started again (each is done at a load)"),
        ("[0:RunRecorder]._writer._buffer", "the reused track buffer: only its first _length bytes are the track, and _length is compared"),
    ];

    private static bool Allowed(string key) => Array.Exists(Meant, m => key.Contains(m.Where, StringComparison.Ordinal));

    private static void Compare(FieldSnapshot first, FieldSnapshot again, string after)
    {
        var differences = FieldSnapshot.Differences(first, again, Allowed);
        if (Environment.GetEnvironmentVariable("KEPT_SCENE_DUMP") is { Length: > 0 } dump)
        {
            File.WriteAllLines(Path.Combine(dump, "first.txt"), first.Values.Select(kv => $"{kv.Key} = {kv.Value}"));
            File.WriteAllLines(Path.Combine(dump, $"{after}.txt"), again.Values.Select(kv => $"{kv.Key} = {kv.Value}"));
        }
        Assert.True(differences.Count == 0, $"after {after}, {differences.Count} fields differ from the first load:\n" + string.Join("\n", differences.Take(60)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void after_a_full_run_and_a_replay_a_reload_and_the_way_home_every_field_of_the_scene_is_as_at_its_first_load(bool pack)
    {
        ContentReloader? reloader = null;
        // With the example pack, what the content's pictures, animations and sounds change in the scene is in it too.
        using var flow = new Flow(setup: w => reloader = ContentReloader.Install(w, watch: false), content: pack ? CopyPack : null);
        var run = flow.Run;
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex, 300), "the home screen opens");
        flow.Pump(() => false, 5);

        // Each run draws the same towers as the first, and shows the first run's key hints again:
        // what the random source gives and what the store remembers are not what is compared here.
        var random = flow.World.Random;
        var (seed, draws) = (random.Seed, random.Draws);
        void Load(Action how)
        {
            random.Restore(seed, draws);
            flow.World.Settings.SetInt(FirstRunHints.SeenKey, 0);
            // The pointer back where it rested at the first load (the run's record holds it), not pressed.
            run.PressAt(System.Numerics.Vector2.Zero).Release();
            var loads = run.Loads;
            how();
            Assert.True(flow.Pump(() => run.Loads > loads && flow.Scene == PlaySceneValues.BuildIndex), "the play scene loads");
            flow.Pump(() => false, FramesIn);
        }

        Load(() => run.Tap(Key.Enter));
        var first = FieldSnapshot.Take(flow.World, ids);
        var state = run.State;
        var firstOptions = PlayEverything(flow, ids);

        void Again(string after)
        {
            Assert.Same(state, run.State);
            Compare(first, FieldSnapshot.Take(flow.World, ids), after);
            Compare(firstOptions, PlayEverything(flow, ids), after + ", with the options open");
        }

        // The replay, from the game-over screen.
        Load(() => run.Tap(Key.Enter));
        Again("a replay");

        // A reload of the content in the middle of a run, a shot in flight.
        Load(() => run.Tap(Key.Enter));
        run.Step(20).Shoot(1).Step(3);
        Load(() => reloader!.Reload("a test"));
        Again("a content reload");

        // Home from the game-over screen, and back.
        run.Tap(Key.H);
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex), "home");
        flow.Pump(() => false, 5);
        Load(() => run.Tap(Key.Enter));
        Again("home and back");
    }

    /// <summary>
    /// Pause and options (a snapshot while they are open), a kill and the travel after it, misses
    /// and the monster's shots, the end of the run, its interstitial.
    /// </summary>
    private static FieldSnapshot PlayEverything(Flow flow, Dictionary<object, int> ids)
    {
        var run = flow.Run;
        run.Step(20);
        run.Tap(Key.Escape);
        Assert.True(run.Shows("PauseScreen"));
        run.Tap(OptionsPanel.OpenKey);
        Assert.True(OptionsPanel.IsOpenIn(run.World));
        var open = FieldSnapshot.Take(flow.World, ids);
        run.Tap(Key.Down).Tap(Key.Down);
        run.Tap(Key.Escape).Tap(Key.Escape);
        Assert.False(run.Shows("PauseScreen"));

        var kills = run.State.Score;
        run.ShootMonster();
        Assert.True(flow.Pump(() => Ready(run.State) && run.State.Score > kills, 1200), "the aimed shot kills and the world travels on");
        Assert.True(flow.LoseByMouse(), "the run never ended");
        Assert.True(flow.Pump(() => run.Shows("AdCloseButton")), "no interstitial after the run");
        run.Tap(Key.Escape);
        Assert.True(flow.Pump(() => !run.Shows("AdCloseButton")));
        run.Step(2);
        return open;
    }

    private static void CopyPack(string into)
    {
        var pack = Content.ExamplePack.Folder;
        foreach (var file in Directory.GetFiles(pack, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(into, Path.GetRelativePath(pack, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }

    private static bool Ready(GameInfoColler s) => !s.GameOver && !s.PlayerAttack && !s.MonsterDie && !s.gameOver;
}
