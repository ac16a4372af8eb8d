/*
 * Covers weapon kind 0, whose shell flies in an arc and whose charge bar follows the aiming angle.
 * KindZero prepares a run with that weapon; the tests then hold and release the button for a set
 * number of frames, which fixes the angle, and follow the BulletMoveUP component through its
 * flight. A shell that ends without a hit, by time or at the right edge, costs a shield and passes
 * the turn to the monster.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class BallisticTests
{
    /// <summary>
    /// The weapon is chosen after two frames, once the scene has set itself up. The caller owns the
    /// run and disposes it.
    /// </summary>
    private static PlayRun KindZero(int seed = 1)
    {
        var run = new PlayRun(seed);
        run.Step(2);
        run.State.WeaponNum = 0;
        return run;
    }

    [Fact]
    public void kind_0_charges_its_bar_with_the_angle_and_fires_a_falling_shell()
    {
        using var run = KindZero();
        var cannon = run.Component<CreatBullet>();
        var bar = cannon.AttackTuoWei!;
        Assert.Equal(run.Find("Player/Cannon/Weapon").Position, bar.SceneObject.Position);
        run.Press().Step(54); // 45 degrees
        // The bar shows the angle as a share of 90 degrees: 54 frames give about 45 degrees, so it
        // is about half full.
        Assert.Equal(run.State.JiaoDU / 90f, bar.FillAmount, 4);
        Assert.InRange(bar.FillAmount, 0.49f, 0.51f);
        Assert.False(cannon.Weapon2TuoWei!.SceneObject.ActiveSelf);
        run.Release().Step();
        Assert.Equal(0f, bar.FillAmount);
        var move = run.World.FindComponent<BulletMoveUP>()!;
        Assert.Equal(run.State.JiaoDU, move.Angle);
        var shell = move.SceneObject;
        Assert.NotNull(shell.Find("Impact")!.GetComponent<BulletTri>());

        var p0 = shell.Position;
        run.Step();
        var p1 = shell.Position;
        run.Step();
        var p2 = shell.Position;
        var dt = 1f / 60f;
        var a = move.Angle * MathF.PI / 180f;
        // Speed is 9 units a second along the angle and gravity takes 5 units a second off the
        // climb each second. Gravity is applied before the move, so the first frame already climbs
        // with one frame's loss. At 45 degrees that is 6.364 / 60 = 0.106 across and (6.364 -
        // 0.083) / 60 = 0.105 up.
        Assert.Equal(9f * MathF.Cos(a) * dt, p1.X - p0.X, 4);
        Assert.Equal((9f * MathF.Sin(a) - 5f * dt) * dt, p1.Y - p0.Y, 4);
        Assert.True(p2.Y - p1.Y < p1.Y - p0.Y, "gravity slows the climb");
        // The shell heads along its path.
        var heading = MathF.Atan2(9f * MathF.Sin(a) - 5f * 2f * dt, 9f * MathF.Cos(a)) * 180f / MathF.PI;
        // Two frames have passed, so the heading is computed from a climb that has lost 5 * 2 / 60
        // = 0.167.
        Assert.Equal(heading, shell.EulerAngles.Z, 1);
    }

    [Theory]
    [MemberData(nameof(WindowShapes.ReferenceWideTall), MemberType = typeof(WindowShapes))]
    public void the_charge_bar_shows_on_screen_clear_of_the_health_bar(int width, int height)
    {
        using var run = new PlayRun(1, width, height);
        run.Step(2);
        run.State.WeaponNum = 0;
        run.Press().Step(100);
        var ui = run.World.Ui;
        var charge = ui.GetScreenRect(run.Component<CreatBullet>().AttackTuoWei!.SceneObject)!.Value;
        var health = ui.GetScreenRect(run.State.PlayerUI!.SceneObject.Parent!)!.Value;
        Assert.True(charge.Size.X > 0 && charge.Size.Y > 0);
        Assert.True(charge.Min.X >= 0 && charge.Min.Y >= 0 && charge.Max.X <= width && charge.Max.Y <= height, $"charge bar {charge} off a {width}x{height} screen");
        // Two rectangles overlap only if they do so on both axes; the strict comparisons let them
        // share an edge.
        var overlap = charge.Min.X < health.Max.X && health.Min.X < charge.Max.X && charge.Min.Y < health.Max.Y && health.Min.Y < charge.Max.Y;
        Assert.False(overlap, $"charge bar {charge} under the health bar {health}");
    }

    [Fact]
    public void a_shell_that_flies_out_its_time_costs_a_shield_and_hands_the_turn_over()
    {
        using var run = KindZero();
        var state = run.State;
        run.Shoot(107); // about 89 degrees: up and down again beside the cannon
        Assert.Equal(1, run.Count<BulletMoveUP>());
        // A pause holds the shell and its removal.
        run.World.Time.TimeScale = 0f;
        run.Step(400);
        Assert.Equal(1, run.Count<BulletMoveUP>());
        run.World.Time.TimeScale = 1f;
        var flight = 0;
        Assert.True(run.StepUntil(() => { flight++; return run.Count<BulletMoveUP>() == 0; }, 400));
        // 3 seconds are 180 frames, and the range allows for the frames around the shot. The 400
        // paused frames must not count, or the shell would be gone at once.
        Assert.InRange(flight, 170, 185); // 3 s in all
        Assert.Equal(1, state.Shield);
        Assert.Equal(2, state.numHp);
        // The two flags differ only in case: GameOver marks the turn passing to the monster,
        // gameOver the end of the run. Swapping them would change what this checks.
        Assert.True(state.GameOver);
        Assert.False(state.gameOver);
        Assert.Equal(0, state.XianShiNowScore);
        Assert.Equal(0f, state.JiaoDU);
        // The shell went back to its pool, ready for the next shot.
        Assert.Contains(run.World.Roots, r => r.Name == "CRVN (PlayerShell)");
    }

    [Fact]
    public void a_shell_that_passes_the_right_edge_ends_at_once()
    {
        using var run = KindZero();
        run.Shoot(30);
        var shell = run.World.FindComponent<BulletMoveUP>()!.SceneObject;
        // Placed 0.01 short of the edge, the shell crosses it in the next frame, as it moves more
        // than 0.1 across per frame at this angle.
        shell.Position = new Vector3(PlaySceneValues.ScreenRight(run.World.Camera) - 0.01f, 3f, 0f);
        run.Step();
        Assert.Equal(0, run.Count<BulletMoveUP>());
        Assert.True(run.State.GameOver);
        Assert.Equal(1, run.State.Shield);
        Assert.True(run.State.NowScoreUI!.ActiveSelf);
    }
}
