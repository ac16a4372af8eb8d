/*
 * Holds and releases the fire control in a PlayRun and follows the cannon's swing frame by frame.
 * JiaoDU is the angle and rot its signed rate in degrees a second; the barrel and aim line must
 * show the same angle, and releasing fires one shot along it. Steps are a sixtieth of a second,
 * from which the expected angles are worked out.
 */
using System.Numerics;

namespace Game.Tests.Gameplay;

public class SwingTests
{
    [Fact]
    public void a_held_fire_button_swings_between_0_and_90_overshooting_by_at_most_one_step()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        var state = run.State;
        var cannon = run.Component<CreatBullet>();
        var angles = new List<float>();
        var rates = new HashSet<int>();
        run.Press();
        for (var i = 0; i < 600; i++)
        {
            run.Step();
            angles.Add(state.JiaoDU);
            rates.Add(cannon.rot);
            // Compared as a difference around the circle, since a small negative angle may be read
            // back as nearly 360.
            Assert.InRange(AngleBetween(state.JiaoDU, state.Dapao!.EulerAngles.Z), 0f, 0.01f);
        }
        var step = PlayRun.DegreesPerFrame;
        // The rate turns only after a bound has been passed, so the angle may exceed it by one
        // step.
        Assert.InRange(angles.Max(), 90f, 90f + step + 1e-3f);
        Assert.InRange(angles.Min(), -step - 1e-3f, 0f + 1e-3f);
        // The swing starts at 0, which is itself a bound, so the opening rate of 100 never shows
        // here.
        Assert.Equal([-50, 50], rates.Order());
        // Up, down and up again: the swing turns at both ends.
        var turns = 0;
        // A turn is a change of sign between neighbouring differences. At 50 degrees a second one
        // sweep of 90 takes 108 frames, so 600 frames hold about five turns.
        for (var i = 2; i < angles.Count; i++)
            if (MathF.Sign(angles[i] - angles[i - 1]) != MathF.Sign(angles[i - 1] - angles[i - 2])) turns++;
        Assert.True(turns >= 4, $"{turns} turns");
        // The aim line follows the barrel; nothing was fired while held.
        Assert.InRange(AngleBetween(state.Dapao!.EulerAngles.Z, cannon.Weapon2TuoWei!.SceneObject.EulerAngles.Z), 0f, 0.01f);
        Assert.True(cannon.Weapon2TuoWei.SceneObject.ActiveSelf);
        Assert.Equal(0, run.Count<Bullet2>());
        Assert.Equal(0f, cannon.AttackTuoWei!.FillAmount);

        run.Release().Step();
        Assert.Equal(1, run.Count<Bullet2>());
        Assert.False(cannon.Weapon2TuoWei.SceneObject.ActiveSelf);
        var shot = run.World.FindComponent<Bullet2>()!.SceneObject;
        // The release step fires at the last held angle and does not swing further first.
        Assert.InRange(AngleBetween(angles[^1], shot.EulerAngles.Z), 0f, 0.01f);
        Assert.Equal(run.Find("Player/Cannon/Barrel/muzzle").Position, shot.Position);
        Assert.Contains(run.World.Audio.PlayingClips, c => c == "launch");
    }

    /// <summary>How far apart two angles are, in degrees, however each is written.</summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void the_rate_is_100_until_a_bound_is_met_and_then_50_either_way()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        var state = run.State;
        var cannon = run.Component<CreatBullet>();
        state.JiaoDU = 30f;
        // The angle is kept both in the state and in the barrel's rotation, so both are set to the
        // same start.
        state.Dapao!.EulerAngles = new Vector3(0f, 0f, 30f);
        run.Press().Step();
        Assert.Equal(100, cannon.rot);
        // One step at 100 a second adds 1.667 degrees, giving 31.667.
        Assert.Equal(30f + 100f / 60f, state.JiaoDU, 3);
        // The remaining 58.3 degrees take about 35 steps, well within the limit of 120.
        Assert.True(run.StepUntil(() => cannon.rot != 100, 120));
        Assert.Equal(-50, cannon.rot);
        Assert.InRange(state.JiaoDU, 90f - 100f / 60f, 90f + 100f / 60f);
        run.Release().Step();
        // The rate is kept between presses.
        Assert.Equal(-50, cannon.rot);
    }

    /// <summary>
    /// The press lands away from the button, so after a full second the angle is still 0 and the
    /// release finds nothing to fire.
    /// </summary>
    [Fact]
    public void a_pointer_held_anywhere_but_the_fire_button_neither_swings_nor_fires()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        run.PressAt(new Vector2(500, 400)).Step(60);
        run.Release().Step(5);
        Assert.Equal(0f, run.State.JiaoDU);
        Assert.Equal(0, run.Count<Bullet2>());
        Assert.False(run.State.PlayerAttack);
        Assert.Equal(0, PlayCollerBtn.instance!.isEnter);
    }

    [Fact]
    public void space_is_the_fire_button_held_and_released()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        run.KeyDown(Engine.Key.Space).Step(40);
        // Starting from the bound at 0 the rate is 50, so 40 steps give 40 × 50 / 60, about 33.3
        // degrees.
        Assert.InRange(run.State.JiaoDU, 30f, 35f);
        Assert.Equal(0, run.Count<Bullet2>());
        run.KeyUp(Engine.Key.Space).Step();
        Assert.Equal(1, run.Count<Bullet2>());
        Assert.True(run.State.PlayerAttack);
    }
}
