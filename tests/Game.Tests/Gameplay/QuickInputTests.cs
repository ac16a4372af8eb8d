/*
 * Drives the play scene through a seeded PlayRun with clicks and key taps that begin and end
 * between two steps, then reads the scene's flags, time scale and bullet count. How many steps
 * follow an input matters, because a quick fire click is spread over two of them.
 */
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>Presses that come and go between two frames still work the play scene's controls.</summary>
public class QuickInputTests
{
    [Fact]
    public void a_quick_click_on_the_fire_button_aims_for_a_frame_and_fires()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        run.QuickClick("FireButton").Step();
        var cannon = run.Component<CreatBullet>();
        Assert.True(cannon.ison);
        Assert.Equal(0, run.Count<Bullet2>());
        // The first step only aims, with no bullet in the scene; the shot leaves in this second
        // one.
        run.Step();
        Assert.Equal(1, run.Count<Bullet2>());
        Assert.True(run.State.PlayerAttack && run.State.IsOnColler);
        Assert.Equal(0, PlayCollerBtn.instance!.isEnter);
    }

    [Fact]
    public void quick_clicks_pause_and_continue_and_a_quick_space_tap_fires()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        run.QuickClick("PauseButton").Step(2);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.State.SuspendUI!.ActiveSelf);
        run.QuickClick("ContinueButton").Step(2);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.State.SuspendUI.ActiveSelf);
        run.QuickTap(Key.Space).Step(2);
        Assert.Equal(1, run.Count<Bullet2>());
    }
}
