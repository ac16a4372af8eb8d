/*
 * Opens play runs in windows of many sizes and checks that the scene fits each one. The edges are
 * read from the run's own camera, so most expected values are in world units and change with the
 * window; the checks take the view to span -right to right. The first two tests read the layout as
 * soon as the run is built, while the others step frames first, and one of those shoots monsters
 * to see that the two ground strips still join after the world has travelled.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class FittingTests
{
    [Theory]
    [MemberData(nameof(WindowShapes.ReferenceWideTall), MemberType = typeof(WindowShapes))]
    [InlineData(1281, 721)]  // odd width and height
    [InlineData(800, 600)]
    public void the_ground_sits_on_the_bottom_edge_centred_and_the_player_on_the_anchor(int width, int height)
    {
        using var run = new PlayRun(21, width, height);
        var cam = run.World.Camera;
        var bottom = cam.ScreenToWorldPoint(Vector3.Zero).Y;
        // Integer division: at 1281 wide this asks for pixel 640, not 640.5, so the ground is
        // expected to be centred on a whole pixel.
        var middle = cam.ScreenToWorldPoint(new Vector3(width / 2, 0f, 0f)).X;
        var right = PlaySceneValues.ScreenRight(cam);

        var ground1 = run.Find("map/1/DiTu").GetComponent<SpriteRenderer>()!.Bounds;
        var ground2 = run.Find("map/2/DiTu").GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(bottom, ground1.Min.Y, 4);
        Assert.Equal(middle, ground1.Center.X, 4);
        Assert.Equal(ground1.Min.Y, ground2.Min.Y, 4);
        // One screen wide, side by side: no gap, none drawn over the other.
        Assert.Equal(2f * right, ground1.Size.X, 3);
        Assert.Equal(ground1.Max.X, ground2.Min.X, 3);
        Assert.Equal(run.State.Distance, run.Find("map/2").Position.X, 4);

        var anchor = run.State.shipei!.Position;
        var player = run.State.Player!.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(anchor.X, run.State.Player.Position.X, 4);
        // The bottom of the picture stands on the anchor, so the bounds are compared here and not
        // the position.
        Assert.Equal(anchor.Y, player.Min.Y, 4);
        Assert.InRange(player.Min.X, -right, 0f);

        // Every frame of the play sits on screen: the muzzle, the fire button and the health bar.
        Assert.InRange(run.Find("Player/Cannon/Barrel/muzzle").Position.X, -right, right);
        var fire = run.World.Ui.GetScreenRect(run.World.Ui.FindElement("FireButton")!)!.Value;
        Assert.True(fire.Min.X >= 0 && fire.Max.X <= width && fire.Min.Y >= 0, "fire button on screen");
        var bar = run.World.Ui.GetScreenRect(run.Find("HealthBar/PlayerHp"))!.Value;
        // Turned into pixels, since the bar's rectangle is in screen pixels; only Y is read, so
        // the X of 0 does not matter.
        var head = cam.WorldToScreenPoint(new Vector3(0f, player.Max.Y, 0f)).Y;
        Assert.True(bar.Min.Y > head, "health bar above the player");
    }

    [Theory]
    [InlineData(WindowBounds.MaxSide, WindowBounds.MinHeight)]
    [InlineData(WindowBounds.MinWidth, WindowBounds.MaxSide)]
    public void at_the_widest_and_the_tallest_window_the_ground_covers_the_screen_with_a_picture_of_bounded_size(int width, int height)
    {
        using var run = new PlayRun(21, width, height);
        var right = PlaySceneValues.ScreenRight(run.World.Camera);
        foreach (var path in new[] { "map/1/DiTu", "map/2/DiTu" })
        {
            var ground = run.Find(path).GetComponent<SpriteRenderer>()!;
            Assert.Equal(2f * right, ground.Bounds.Size.X, 2);
            Assert.InRange(ground.Sprite!.Texture.Width, 1, TiledArt.MaxWidthPx);
        }
        // The limit holds for every sprite in the scene, not just the ground; objects without one
        // are passed over.
        foreach (var o in run.World.AllObjects())
            if (o.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
                Assert.True(sprite.Texture.Width <= TiledArt.MaxWidthPx, $"{o.Name}: a picture {sprite.Texture.Width} pixels wide");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1281, 721)]
    public void after_two_travels_the_ground_still_covers_the_screen_without_a_seam(int width, int height)
    {
        using var run = new PlayRun(22, width, height);
        run.Step(2);
        var right = PlaySceneValues.ScreenRight(run.World.Camera);
        for (var travel = 0; travel < 2; travel++)
        {
            run.ShootMonster();
            // Two waits are needed: MonsterDie is still false while the shot flies, so waiting
            // only for false would end before the kill and measure a ground that has not moved.
            Assert.True(run.StepUntil(() => run.State.MonsterDie, 300), $"travel {travel}: no kill");
            Assert.True(run.StepUntil(() => !run.State.MonsterDie, 900));
            var a = run.Find("map/1/DiTu").GetComponent<SpriteRenderer>()!.Bounds;
            var b = run.Find("map/2/DiTu").GetComponent<SpriteRenderer>()!.Bounds;
            // Either strip may be the left one after a travel, so they are ordered by their left
            // edges before the seam is measured.
            var (left, next) = a.Min.X < b.Min.X ? (a, b) : (b, a);
            Assert.Equal(left.Max.X, next.Min.X, 3);
            Assert.True(left.Min.X <= -right + 1e-3f && next.Max.X >= right - 1e-3f, "the screen is covered");
            // The new monster is in view.
            var monster = run.Monster!.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.InRange(monster.Center.X, 0f, right);
        }
    }

    [Theory]
    [MemberData(nameof(WindowShapes.Table), MemberType = typeof(WindowShapes))]
    public void the_world_in_view_is_never_narrower_than_at_16_9_a_taller_window_shows_more_sky(int width, int height)
    {
        using var run = new PlayRun(23, width, height);
        run.Step(2);
        var cam = run.World.Camera;
        var reference = 2f * cam.OrthographicSize * 16f / 9f;
        var wide = 2f * PlaySceneValues.ScreenRight(cam);
        // Compares the shape with 16:9 in whole numbers, free of rounding: 1280x720 gives 11520 on
        // both sides and counts as wide, 1281x721 gives 11529 against 11536 and counts as taller.
        if (width * 9 >= height * 16)
        {
            Assert.Equal(cam.OrthographicSize, cam.HalfHeight);
            Assert.True(wide >= reference - 1e-3f, $"{wide} units in view");
        }
        else
        {
            // In a taller window the width is pinned and the height grows instead: a 4:3 window
            // needs 4/3 of the orthographic size as its half height to keep the 16:9 width.
            Assert.Equal(reference, wide, 3);
            Assert.True(cam.HalfHeight > cam.OrthographicSize);
        }
        // So the first tower stands at least as far from the cannon as on the reference shape.
        var player = run.State.Player!.Position.X;
        var tower = run.Groups()[0].SceneObject.Position.X;
        Assert.True(tower - player >= 2f + 1.4f, $"the tower stands {tower - player} units from the player");
    }
}
