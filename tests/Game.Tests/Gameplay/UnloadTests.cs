/*
 * Loads a scene while a shot, an explosion or a monster's attack is under way, and checks that
 * leftover work reaches neither the old state nor the next run. The tests drive a PlayRun through
 * steps and input, and two of them compare Snapshot records taken around the load. A load either
 * builds the play scene anew, leaving the old state gone and frozen, or keeps its objects and
 * hands the same state back reset.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class UnloadTests
{
    private sealed record Snapshot(int Shield, int Hp, bool Turn, bool Over, float Angle, int Result, bool PopUp);

    /// <summary>
    /// Two members differ only in case: GameOver fills Turn and gameOver fills Over, so swapping
    /// them would still compile.
    /// </summary>
    private static Snapshot Take(GameInfoColler s) =>
        new(s.Shield, s.numHp, s.GameOver, s.gameOver, s.JiaoDU, s.XianShiNowScore, s.NowScoreUI!.ActiveSelf);

    public static TheoryData<string, bool> InFlight => new()
    {
        { "straight", false }, { "shell", false }, { "monster", false },
        // The scene kept: the replay takes the very objects the old run's work was about to reach.
        { "straight", true }, { "shell", true }, { "monster", true }, { "explosion", true },
    };

    [Theory]
    [MemberData(nameof(InFlight))]
    public void a_replay_with_a_projectile_in_flight_leaves_the_old_game_state_alone(string kind, bool kept)
    {
        // Without the registration the load reuses the scene's objects; with it they are built
        // anew, which the ReferenceEquals check below confirms.
        using var run = new PlayRun(31, beforeLoad: kept ? null : w => w.RegisterScene(PlayScene.BuiltEachLoad));
        run.Step(2);
        var old = run.State;
        var camera = run.World.Camera.Position;
        var start = Take(old);
        switch (kind)
        {
            case "straight":
                run.Press().Step(30);
                run.Release().Step(3);
                Assert.Equal(1, run.Count<Bullet2>());
                break;
            case "shell":
                // With WeaponNum at 0 the same press and release sends out a BulletMoveUP instead
                // of a Bullet2.
                old.WeaponNum = 0;
                run.Press().Step(30);
                run.Release().Step(3);
                Assert.Equal(1, run.Count<BulletMoveUP>());
                break;
            case "monster":
                run.Shoot(1);
                // The result is asserted so that a run in which no BulletMnster turns up within
                // the limit fails here rather than testing nothing.
                Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 300));
                break;
            case "explosion":
                run.Shoot(1);
                Assert.True(run.StepUntil(() => run.Count<BaoZhaTeXiao>() > 0, 300));
                break;
        }
        // Taken after the shot, which may itself change the state, so the later comparison covers
        // only the load and what follows it.
        var before = Take(old);

        run.World.LoadScene(2);
        run.Step();

        var fresh = run.State;
        Assert.Equal(kept, ReferenceEquals(old, fresh));
        if (!kept)
        {
            Assert.False(old.Exists());
            Assert.Equal(before, Take(old));
        }
        // PopUp is masked here and below, so whether NowScoreUI shows is not compared.
        Assert.Equal(new Snapshot(2, 3, false, false, 0f, 0, false), Take(fresh) with { PopUp = false });
        Assert.DoesNotContain(run.Entries, e => e.Level == LogLevel.Error);
        // Long enough for any shot, explosion or monster's turn of the old run to have ended.
        run.Step(kept ? 90 : 5);
        Assert.Equal(2, fresh.Shield);
        Assert.Equal(0, run.Count<Bullet2>() + run.Count<BulletMoveUP>() + run.Count<BulletMnster>());
        if (kept)
        {
            Assert.Equal(start with { PopUp = false }, Take(fresh) with { PopUp = false });
            Assert.Equal(0, run.Count<BaoZhaTeXiao>());
            Assert.Equal(camera, run.World.Camera.Position);
            Assert.False(fresh.GameOverUI!.ActiveInHierarchy);
            Assert.DoesNotContain(run.Entries, e => e.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void leaving_the_play_scene_mid_shot_touches_nothing_and_logs_no_error()
    {
        // Scene 7 builds nothing, so no new game state can take the old one's place in Live.
        using var run = new PlayRun(32, beforeLoad: w => w.RegisterScene(new SceneDefinition(7, "Empty", _ => { })));
        run.Step(2);
        var old = run.State;
        run.Shoot(1);
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 300));
        var before = Take(old);
        run.World.LoadScene(7);
        run.Step(3);
        Assert.Equal(before, Take(old));
        Assert.Null(GameInfoColler.Live);
        Assert.DoesNotContain(run.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void replay_builds_a_fresh_run_and_the_home_button_ends_it_for_the_home_scene()
    {
        using var run = new PlayRun(33);
        run.Step(2);
        var state = run.State;
        state.GameOverUI!.SetActive(true);
        run.Step(2);

        // Replay builds a fresh run (the kept scene's objects, as built); the keyboard reaches it too.
        state.Score = 4;
        // Score and numHp both differ from a new run's values, otherwise the checks below would
        // pass without a reset.
        state.numHp = 1;
        var loads = run.Loads;
        run.Tap(Key.Enter).Step();
        Assert.Equal(loads + 1, run.Loads);
        Assert.Equal(0, run.State.Score);
        Assert.Equal(GameInfoColler.StartHp, run.State.numHp);
        Assert.False(run.State.GameOverUI!.ActiveSelf);

        var second = run.State;
        second.GameOverUI!.SetActive(true);
        run.Step(2);
        run.Click("HomeButton").Step();
        Assert.Equal(HomeScene.BuildIndex, run.World.CurrentSceneIndex);
        Assert.False(second.Exists());
        Assert.Null(GameInfoColler.Live);
    }
}
