/*
 * Resizes the window during a PlayRun and checks when and how the world takes the new shape. Until
 * the refit the camera stays letterboxed, so IsLetterboxed tells the tests which side of it they
 * are on. The cases cover a resize at rest, with a shot in flight, while aiming, and many in a
 * row. AssertFitted holds the layout rules, and the tests call it after the refit and again after
 * a further travel.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>A window resized during a run: once the size settles the world is laid out as a fresh run at that shape.</summary>
public class RefitTests
{
    /// <summary>
    /// Measures everything from the camera after the refit. The view is centred on x = 0, so its
    /// width is twice the right edge, and ground tiles, hills, travel distance, player and monster
    /// are compared with that.
    /// </summary>
    private static void AssertFitted(PlayRun run, int width, int height)
    {
        var cam = run.World.Camera;
        Assert.False(cam.IsLetterboxed, "the world still shows the old shape");
        Assert.Equal((width, height), (cam.ScreenWidth, cam.ScreenHeight));
        var right = PlaySceneValues.ScreenRight(cam);
        var bottom = cam.ScreenToWorldPoint(Vector3.Zero).Y;
        // Sorted by left edge, because travelling can put either tile in front.
        var tiles = new[] { run.Find("map/1/DiTu"), run.Find("map/2/DiTu") }.Select(o => o.GetComponent<SpriteRenderer>()!.Bounds).OrderBy(b => b.Min.X).ToList();
        Assert.All(tiles, b => Assert.Equal(2f * right, b.Size.X, 3));
        Assert.All(tiles, b => Assert.Equal(bottom, b.Min.Y, 3));
        Assert.Equal(tiles[0].Max.X, tiles[1].Min.X, 3);
        Assert.True(tiles[0].Min.X <= -right + 1e-3f && tiles[1].Max.X >= right - 1e-3f, "the ground covers the screen");
        var hills = new[] { run.Find("BackGround/1/Hills"), run.Find("BackGround/2/Hills") }.Select(o => o.GetComponent<SpriteRenderer>()!.Bounds).OrderBy(b => b.Min.X).ToList();
        // Unlike the ground tiles, which must meet exactly, the hills may overlap; only a gap
        // fails.
        Assert.True(hills[0].Min.X <= -right + 1e-3f && hills[0].Max.X >= hills[1].Min.X - 1e-3f && hills[1].Max.X >= right - 1e-3f, "the hills cover the screen");
        Assert.Equal(2f * right, run.State.Distance, 3);
        Assert.Equal(PlaySceneValues.PlayerX(cam), run.State.Player!.Position.X, 3);
        // The player's feet, the bottom of the picture, rest at the height of shipei.
        Assert.Equal(run.State.shipei!.Position.Y, run.State.Player.GetComponent<SpriteRenderer>()!.Bounds.Min.Y, 3);
        var monster = run.Monster!.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.InRange(monster.Center.X, 0f, right);
    }

    [Theory]
    [InlineData(1500, 500)]
    [InlineData(900, 800)]
    [InlineData(720, 1280)]
    [InlineData(2560, 720)]
    public void once_the_size_settles_the_world_is_laid_out_for_it_and_the_run_goes_on(int width, int height)
    {
        using var run = new PlayRun(31);
        run.Step(2);
        run.ShootMonster();
        // MonsterDie turns true on the kill and false again when the map has arrived, so these two
        // waits span one whole travel and the resize comes with the run at rest.
        Assert.True(run.StepUntil(() => run.State.MonsterDie, 300), "no kill");
        Assert.True(run.StepUntil(() => !run.State.MonsterDie, 900));
        var score = run.State.Score;
        run.Resize(width, height).Step(3);
        Assert.True(run.World.Camera.IsLetterboxed, "refitted before the size settled");
        // Steps run at 60 a second, so this is the settle time in steps, with two to spare.
        run.Step((int)(WorldRefit.SettleSeconds * 60f) + 2);
        AssertFitted(run, width, height);
        Assert.Equal(score, run.State.Score);

        // The next travel joins the tiles up at the new width and brings the next tower in view.
        run.ShootMonster();
        Assert.True(run.StepUntil(() => run.State.MonsterDie, 300), "no kill after the refit");
        // One screen width at two units a second: an ultrawide's travel is long.
        Assert.True(run.StepUntil(() => !run.State.MonsterDie, 1500), "the travel never arrived");
        // A second kill must add to the score kept across the refit, which shows the run went on
        // and was not restarted.
        Assert.True(run.State.Score > score);
        AssertFitted(run, width, height);
    }

    [Fact]
    public void a_shot_in_flight_keeps_its_path_and_the_world_refits_once_it_has_ended()
    {
        using var run = new PlayRun(32);
        run.Step(2);
        run.ShootMonster();
        run.Resize(1500, 500).Step(20);
        // Still flying, in the old shape.
        Assert.True(run.World.Camera.IsLetterboxed);
        Assert.True(run.StepUntil(() => run.State.MonsterDie, 300), "the shot no longer reaches the monster");
        // The refit waits for the shot and the travel that its kill starts, so the limit covers
        // both.
        Assert.True(run.StepUntil(() => !run.World.Camera.IsLetterboxed, 900), "no refit after the travel");
        run.Step(2);
        AssertFitted(run, 1500, 500);
    }

    [Fact]
    public void a_refit_while_aiming_keeps_the_aim_line_on_the_cannon_and_the_shot_leaves_from_it()
    {
        using var run = new PlayRun(33);
        run.Step(2);
        run.Press().Step(10);
        // The button stays pressed throughout, so the refit has to move the cannon, aim line and
        // charge bar together during a swing.
        run.Resize(1500, 500).Step((int)(WorldRefit.SettleSeconds * 60f) + 3);
        Assert.False(run.World.Camera.IsLetterboxed, "no refit while aiming");
        var trunnion = run.Trunnion;
        Assert.Equal(trunnion.X, run.Find("AimLine").Position.X, 3);
        Assert.Equal(trunnion.X, run.Find("ChargeBar/Charge").Position.X, 3);
        // Read before the release, since the shot is compared with where the muzzle was at that
        // moment.
        var muzzle = run.Find("Player/Cannon/Barrel/muzzle").Position;
        run.Release().Step();
        var shot = run.World.AllObjects().First(o => o.ActiveInHierarchy && o.GetComponent<Bullet2>() != null);
        Assert.True(Vector3.Distance(shot.Position, muzzle) < 0.5f, $"the shot left from {shot.Position}, the muzzle is at {muzzle}");
    }

    [Fact]
    public void a_window_dragged_through_many_sizes_keeps_the_pictures_of_the_last_one_only()
    {
        using var run = new PlayRun(34);
        run.Step(2);
        var kept = TiledArt.CachedCount(run.World);
        for (var i = 0; i < 12; i++)
        {
            // Widths run from 1300 to 1960 in steps of 60, each left long enough to settle, so all
            // twelve cause a refit of their own.
            run.Resize(1300 + 60 * i, 500).Step((int)(WorldRefit.SettleSeconds * 60f) + 3);
            Assert.False(run.World.Camera.IsLetterboxed, $"no refit at {1300 + 60 * i}x500");
        }
        // One picture more than before the resizes is allowed; keeping those of every size would
        // add up as the loop runs.
        Assert.InRange(TiledArt.CachedCount(run.World), 1, kept + 1);
    }
}
