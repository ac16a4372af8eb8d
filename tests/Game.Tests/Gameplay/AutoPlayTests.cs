using Engine;

namespace Game.Tests.Gameplay;

public class AutoPlayTests
{
    [Fact]
    public void twenty_autoplayed_runs_of_different_seeds_each_score_end_and_replay()
    {
        var shots = 0;
        for (var seed = 100; seed < 120; seed++)
        {
            using var run = new PlayRun(seed);
            var player = AutoPlayer.Start(run.World);
            Assert.True(run.StepUntil(() => player.RunsEnded == 1, 60_000), $"seed {seed}: the run never ended");
            var state = run.State;
            Assert.True(state.Score >= 1, $"seed {seed}: the run ended with no point");
            shots += player.Shots;
            // It replays by itself: a fresh run in a fresh scene.
            Assert.True(run.StepUntil(() => run.State != state, 600), $"seed {seed}: no replay after game over");
            Assert.Equal(0, run.State.Score);
            Assert.Same(player, run.World.InputFeed);
        }
        // Human-like: every run ended, so it missed at least three times a run; yet not always.
        Assert.True(shots >= 20 * 4, $"{shots} shots in 20 runs");
    }

    [Fact]
    public void any_input_hands_control_back_at_once()
    {
        using var run = new PlayRun(9);
        var player = AutoPlayer.Start(run.World);
        Assert.True(run.StepUntil(() => run.State.JiaoDU > 5f, 600), "the autoplayer aims");
        run.KeyDown(Key.Space).Step();
        Assert.Null(run.World.InputFeed);
        // From here the player's own input counts: the held key keeps swinging, its release fires.
        var angle = run.State.JiaoDU;
        run.Step(10);
        Assert.True(run.State.JiaoDU > angle);
        Assert.Equal(0, run.Count<Bullet2>());
        run.KeyUp(Key.Space).Step();
        Assert.Equal(1, run.Count<Bullet2>());
        Assert.Equal(0, player.Shots);
    }

    [Fact]
    public void the_idle_home_screen_starts_attract_mode_and_a_click_returns_to_it()
    {
        using var run = new PlayRun(10, beforeLoad: w => w.RegisterScene(new SceneDefinition(1, "Home", world => world.CreateObject("Home").AddComponent<AttractMode>())));
        run.World.LoadSceneNow(1);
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
}
