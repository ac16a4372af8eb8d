/*
 * Covers the autoplayer: full runs it plays alone, the handover to a human, and its start from an
 * idle home screen. AutoPlayer.Start makes the player the world's InputFeed, and real input sets
 * that back to null, so InputFeed tells throughout who is in control. While a demo runs,
 * World.Settings is a different store from the player's, which is why several tests take a
 * snapshot of the player's store beforehand and compare it afterwards.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class AutoPlayTests
{
    [Fact]
    public void twenty_autoplayed_runs_of_different_seeds_each_score_end_and_replay()
    {
        var shots = 0;
        // Seeds 100 to 119 make the twenty runs that the shot count at the end relies on.
        for (var seed = 100; seed < 120; seed++)
        {
            using var run = new PlayRun(seed);
            var player = AutoPlayer.Start(run.World);
            Assert.True(run.StepUntil(() => player.RunsEnded == 1, 60_000), $"seed {seed}: the run never ended");
            var state = run.State;
            Assert.True(state.Score >= 1, $"seed {seed}: the run ended with no point");
            shots += player.Shots;
            // It replays by itself: a fresh run in a fresh scene.
            var loads = run.Loads;
            // The load counter was read after the run ended, so only a scene load that follows the
            // game over satisfies this wait.
            Assert.True(run.StepUntil(() => run.Loads > loads, 600), $"seed {seed}: no replay after game over");
            Assert.Equal(0, run.State.Score);
            Assert.Equal(0, run.State.Score);
            // The player outlives the scene load: the same object still feeds the input of the new
            // run.
            Assert.Same(player, run.World.InputFeed);
        }
        // Human-like: every run ended, so it missed at least three times a run; yet not always.
        Assert.True(shots >= 20 * 4, $"{shots} shots in 20 runs");
    }

    [Fact]
    public void any_input_hands_control_back_at_once_and_the_player_starts_a_run_of_their_own()
    {
        using var run = new PlayRun(9);
        var player = AutoPlayer.Start(run.World);
        // An angle above 5 degrees means the autoplayer is holding its button in mid-swing, so the
        // key below interrupts a press that would otherwise end in a shot.
        Assert.True(run.StepUntil(() => run.State.JiaoDU > 5f, 600), "the autoplayer aims");
        var loads = run.Loads;
        run.KeyDown(Key.Space).Step();
        Assert.Null(run.World.InputFeed);
        // Its press is cut off: no shot; the demo's run makes way for a fresh one.
        run.KeyUp(Key.Space).Step(2);
        Assert.Equal(0, player.Shots);
        // Exactly one load: the demo's run is replaced once, and the key that interrupted it does
        // not cause a second restart.
        Assert.Equal(loads + 1, run.Loads);
        Assert.Equal(0, run.Count<Bullet2>());
        // From here the player's own input counts: the held key swings, its release fires.
        run.Step(30).KeyDown(Key.Space).Step(20);
        Assert.True(run.State.JiaoDU > 5f);
        run.KeyUp(Key.Space).Step();
        Assert.Equal(1, run.Count<Bullet2>());
    }

    [Fact]
    public void an_autoplayed_session_leaves_the_players_records_as_they_were_and_plays_on_its_own()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(GameInfoColler.HighScoreKey, 3);
        store.SetInt(GameInfoColler.GoldKey, 10);
        // The player's choice is set to 1 here so that the 0 read from the demo's settings further
        // down can only come from the demo itself.
        store.SetInt(PlayOptions.OneSwitchKey, 1);
        var before = store.Snapshot();
        using var run = new PlayRun(12, settings: store);
        var player = AutoPlayer.Start(run.World);
        // A few runs, scoring above the player's best: the demo's own records see them.
        Assert.True(run.StepUntil(() => player.RunsEnded >= 2 && run.World.Settings.GetInt(GameInfoColler.HighScoreKey) > 3, 120_000),
            $"the demo never beat a best of 3 ({player.RunsEnded} runs)");
        Assert.True(run.World.Settings.GetInt(GameInfoColler.GoldKey) > 10);
        Assert.Equal(1, run.World.Settings.GetInt(FirstRunHints.SeenKey));
        // The checks above saw the demo write gold and the hints flag to World.Settings; the
        // player's store must show none of it.
        Assert.Equal(before, store.Snapshot());
        // Hold to aim whatever the player chose: it scored above.
        Assert.Equal(0, run.World.Settings.GetInt(PlayOptions.OneSwitchKey));

        run.PressAt(new System.Numerics.Vector2(5, 5)).Step().Release().Step(2);
        Assert.Null(run.World.InputFeed);
        Assert.False(run.World.InDemoRun);
        // After the handover the world reads and writes the player's own store again, not a copy
        // of it.
        Assert.Same(store, run.World.Settings);
        Assert.Equal(before, store.Snapshot());
        // The player's run starts from what they had.
        Assert.Equal(0, run.State.Score);
        Assert.Equal(3, run.State.HighScore);
        Assert.Equal(10, run.State.Gold);
    }

    [Fact]
    public void the_idle_home_screen_starts_attract_mode_and_a_click_returns_to_it()
    {
        // A bare home scene under index 1 carries nothing but AttractMode, so the idle time is
        // measured without the real home screen's content.
        using var run = new PlayRun(10, beforeLoad: w => w.RegisterScene(new SceneDefinition(1, "Home", world => world.CreateObject("Home").AddComponent<AttractMode>())));
        run.World.LoadSceneNow(1);
        // Stops ten frames short of the idle limit, where nothing may have started yet; the 20
        // frames that follow end ten frames past it.
        run.Step((int)(AttractMode.IdleSeconds * 60) - 10);
        Assert.Null(run.World.InputFeed);
        run.Step(20);
        var player = Assert.IsType<AutoPlayer>(run.World.InputFeed);
        Assert.True(player.Attract);
        run.World.LoadSceneNow(GameSetup.StartScene);
        run.Step(30);
        run.PressAt(new System.Numerics.Vector2(10, 10)).Step();
        Assert.Null(run.World.InputFeed);
        run.Release().Step();
        Assert.Equal(1, run.World.CurrentSceneIndex);
    }

    [Fact]
    public void seventy_five_seconds_idle_on_a_fresh_home_screen_leave_the_store_empty_and_the_first_run_shows_its_key_hints()
    {
        using var flow = new Screens.Flow();
        var store = flow.World.PlayerSettings;
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex), "the home screen opens");
        var before = store.Snapshot();
        var demoScored = false;
        var frames = 0;
        // The condition doubles as a probe that runs as the frames pass. It remembers in
        // demoScored whether gold was ever seen during a demo run, since a later run may no longer
        // show it, and ends the pump once its count passes 75 * 60 = 4500. The limit of 4800
        // leaves it room to do so.
        flow.Pump(() =>
        {
            demoScored |= flow.World.InDemoRun && flow.World.Settings.GetInt(GameInfoColler.GoldKey) > 0;
            return ++frames > 75 * 60;
        }, 80 * 60);
        Assert.True(demoScored, $"attract mode played a run that scored ({flow.Scene}, {string.Join(", ", flow.World.Settings.Snapshot())})");
        Assert.IsType<AutoPlayer>(flow.World.InputFeed);

        // A click hands back: the home screen, and the records the player had.
        flow.Run.PressAt(new System.Numerics.Vector2(5, 5)).Step().Release().Step();
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        Assert.Equal(before, store.Snapshot());
        Assert.False(store.HasKey(GameInfoColler.HighScoreKey));
        Assert.False(store.HasKey(FirstRunHints.SeenKey));

        flow.Run.Tap(Key.Enter);
        // The scene index alone is not enough: the run's state object must exist before its hints
        // and high score can be read.
        Assert.True(flow.Pump(() => flow.Scene == PlaySceneValues.BuildIndex && GameInfoColler._instance != null));
        flow.Run.Step(2);
        Assert.True(flow.World.FindComponent<FirstRunHints>()!.SceneObject.ActiveInHierarchy, "the first run's key hints show");
        Assert.Equal(0, flow.Run.State.HighScore);
    }
}
