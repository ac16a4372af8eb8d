using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>Which presses of the fire button fire: the stale press, and one-switch play beside holding.</summary>
public class FireControlTests
{
    private static readonly Vector2 Sky = new(640, 500);

    [Fact]
    public void a_press_made_while_firing_is_blocked_is_forgotten_and_fires_nothing_later()
    {
        using var run = new PlayRun(4);
        run.Step(2);
        var state = run.State;
        run.Shoot(1); // into the tower: the monster's turn
        Assert.True(state.IsOnColler);
        run.Click("FireButton");
        Assert.Equal(0, PlayCollerBtn.instance!.isEnter);
        Assert.True(run.StepUntil(() => !state.IsOnColler, 400), "the turn never came back");
        var shots = run.Count<Bullet2>();

        // A release anywhere (here on the sky) after the turn is back fires nothing.
        run.PressAt(Sky).Step(3);
        run.Release().Step(3);
        Assert.Equal(shots, run.Count<Bullet2>());
        Assert.False(state.PlayerAttack);
        Assert.Equal(1, state.Shield); // only the monster's one answer cost a shield
    }

    [Fact]
    public void a_press_held_through_the_block_starts_its_aim_when_firing_is_allowed_and_fires_at_release()
    {
        using var run = new PlayRun(4);
        run.Step(2);
        var state = run.State;
        state.IsOnColler = true;
        run.Press().Step(10);
        Assert.Equal(0f, state.JiaoDU);
        state.IsOnColler = false;
        run.Step(20);
        Assert.True(state.JiaoDU > 10f);
        run.Release().Step();
        Assert.Equal(1, run.Count<Bullet2>());
    }

    [Fact]
    public void one_switch_play_a_tap_starts_the_swing_and_the_next_tap_fires_at_the_swung_angle()
    {
        using var run = new PlayRun(1);
        PlayOptions.SetOneSwitch(run.World.Settings, true);
        run.Step(2);
        var state = run.State;
        run.Click("FireButton");
        run.Step(40);
        Assert.Equal(0, run.Count<Bullet2>());
        var angle = state.JiaoDU;
        Assert.True(angle is > 30f and < 45f, $"angle {angle}"); // swinging on its own, no hold
        run.Press().Step();
        Assert.Equal(1, run.Count<Bullet2>());
        var shot = run.World.FindComponent<Bullet2>()!.SceneObject;
        Assert.Equal(angle, shot.EulerAngles.Z, 0.05f);
        // The second tap's release is forgotten; nothing more fires once the turn is back.
        run.Release().Step();
        Assert.Equal(0, PlayCollerBtn.instance!.isEnter);

        // The keyboard works the same switch; a tap held a few frames, as most are, only starts the swing.
        state.PlayerAttack = false;
        state.IsOnColler = false;
        shot.Destroy();
        run.Step();
        run.KeyDown(Key.Space).Step(5).KeyUp(Key.Space).Step(20);
        Assert.Equal(0, run.Count<Bullet2>());
        run.Tap(Key.Space);
        Assert.Equal(1, run.Count<Bullet2>());
    }

    [Fact]
    public void holding_stays_the_default_a_tap_alone_fires_at_once()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        Assert.False(PlayOptions.IsOneSwitch(run.World.Settings));
        run.Click("FireButton");
        Assert.Equal(1, run.Count<Bullet2>());
    }
}
