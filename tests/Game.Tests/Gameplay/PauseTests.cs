/*
 * Checks that a pause stops whatever runs on game time, namely a shot, the barrel's swing, the
 * travel to the next tower and the monster's wait, and that each goes on from where it stood.
 * Pausing sets the time scale to 0 while frames are still stepped, so input keeps working and a
 * test can let many frames pass to show that nothing moved. Pause and Continue do it by pointer
 * and check the result; other tests use Escape, X or the components themselves.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class PauseTests
{
    /// <summary>
    /// The pause screen and the pause button take turns: one is active while the other is hidden,
    /// and both are checked along with the time scale.
    /// </summary>
    private static void Pause(PlayRun run)
    {
        run.Click("PauseButton");
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.State.SuspendUI!.ActiveSelf);
        Assert.False(run.State.Suspend_Btn!.ActiveSelf);
    }

    private static void Continue(PlayRun run)
    {
        run.Click("ContinueButton");
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void pausing_freezes_a_shot_in_flight_and_continuing_lets_it_go_on()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        // Twenty held frames aim at about 17 degrees (20 * 50 / 60), and five more leave the shot
        // in mid-air when the pause comes.
        run.Shoot(20).Step(5);
        var shot = run.World.FindComponent<Bullet2>()!.SceneObject;
        Pause(run);
        Assert.Contains("click", run.World.Audio.PlayingClips);
        var at = shot.Position;
        run.Step(120);
        Assert.Equal(at, shot.Position);
        Continue(run);
        run.Step(2);
        Assert.True(shot.Position.X > at.X);
    }

    [Fact]
    public void pausing_freezes_the_swing()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        // The button stays held to the end of the test. Click would move the single pointer away
        // and release it, ending the swing, so pause and continue are called on their components
        // instead.
        run.Press().Step(20);
        var angle = run.State.JiaoDU;
        // The pause screen covers the fire button; the hold that began before goes on.
        run.Component<Suspend_Btn>().Susp_ButInfo();
        run.Step(60);
        Assert.Equal(angle, run.State.JiaoDU);
        run.Component<SuspendUI>().ContinueToInfo();
        run.Step(10);
        Assert.True(run.State.JiaoDU > angle);
    }

    [Fact]
    public void pausing_freezes_the_travel_and_the_monsters_wait()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        var state = run.State;
        run.ShootMonster();
        // MonsterDie stays true while the next tower is carried in, so it marks the stretch in
        // which the holder moves.
        Assert.True(run.StepUntil(() => state.MonsterDie, 300));
        run.Step(30);
        var holder = run.Find("MonsterPostion");
        Pause(run);
        var x = holder.Position.X;
        run.Step(200);
        Assert.Equal(x, holder.Position.X);
        Assert.True(state.MonsterDie);
        Continue(run);
        // The travel has to finish first, because the miss below needs a new turn for the player.
        Assert.True(run.StepUntil(() => !state.MonsterDie, 700));

        // A miss, then a pause half way through the monster's second of waiting.
        run.Shoot(1);
        Assert.True(run.StepUntil(() => state.GameOver, 300));
        run.Step(30);
        Pause(run);
        run.Step(300);
        Assert.Equal(0, run.Count<BulletMnster>());
        Continue(run);
        var resumed = run.Frame;
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 200));
        // The answer comes about 60 frames after the turn is given. Some 30 passed before the
        // pause, so about 30 remain; the 300 paused frames must not count, and the wait must not
        // start over.
        Assert.InRange(run.Frame - resumed, 25, 35);
    }

    [Fact]
    public void x_under_the_pause_screen_is_continue_so_time_never_runs_behind_it()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        Pause(run);
        // X has to do all that Continue does: were it only to set the time scale, the game would
        // run on behind a screen still showing.
        run.Tap(Key.X);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.State.SuspendUI!.ActiveSelf);
        Assert.True(run.State.Suspend_Btn!.ActiveSelf);

        // Without the pause screen X still sets time running.
        run.World.Time.TimeScale = 0f;
        run.Tap(Key.X);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void pausing_and_continuing_again_and_again_by_pointer_or_escape_ends_running_with_the_pause_button_back()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        // Each round pauses and continues by pointer and then by Escape, so each way starts from
        // the state the other left behind; the rounds repeat to show that nothing builds up.
        for (var i = 0; i < 3; i++)
        {
            Pause(run);
            Continue(run);
            run.Tap(Key.Escape);
            Assert.Equal(0f, run.World.Time.TimeScale);
            run.Tap(Key.Escape);
            Assert.Equal(1f, run.World.Time.TimeScale);
        }
        Assert.True(run.State.Suspend_Btn!.ActiveSelf);
        Assert.False(run.State.SuspendUI!.ActiveSelf);
    }

    [Fact]
    public void space_does_not_fire_under_the_pause_screen()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        Pause(run);
        run.KeyDown(Key.Space).Step(30);
        // A shot leaves on release, not on press, so the key is let go and two more frames run
        // before the bullets are counted.
        run.KeyUp(Key.Space).Step(2);
        Assert.Equal(0, run.Count<Bullet2>());
        Assert.False(run.State.PlayerAttack);
    }
}
