/*
 * Checks how a camera fits a fixed screen shape into a window of another shape, and how a new
 * window size reaches that camera. The size arrives by SetWindowSize, by the input snapshot handed
 * to World.Step, or by a parsed script. The results are read back from the camera or from the UI
 * rectangles laid out for it. In the script tests Apply runs before the Step of the same frame,
 * because it may change the input that Step takes.
 */
using System.Numerics;

namespace Engine.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The tighter side sets the scale and the spare pixels are halved. At 1000x1000 the height is
    /// 1000 * 9 / 16 = 562.5, expected as 562, which leaves (1000 - 562) / 2 = 219 below. At
    /// 1600x600 the width is 1066.67, expected as 1067, and half of the 533 left over is cut down
    /// to 266.
    /// </summary>
    [Theory]
    // window after the fit at 1280x720: viewport size and offset
    [InlineData(1280, 720, 1280, 720, 0, 0)]
    [InlineData(2560, 1440, 2560, 1440, 0, 0)]
    [InlineData(1000, 1000, 1000, 562, 0, 219)]
    [InlineData(1600, 600, 1067, 600, 266, 0)]
    // A pixel off the shape is not worth a one-pixel bar.
    [InlineData(641, 360, 641, 360, 0, 0)]
    public void a_resized_window_keeps_the_fitted_shape_centred_with_bars(int w, int h, int vw, int vh, int vx, int vy)
    {
        var cam = new Camera();
        cam.SetScreenSize(1280, 720);
        cam.SetWindowSize(w, h);
        Assert.Equal((w, h), (cam.WindowWidth, cam.WindowHeight));
        Assert.Equal((vw, vh, vx, vy), (cam.ScreenWidth, cam.ScreenHeight, cam.ViewportX, cam.ViewportY));
        // The visible world is the same whatever the window: the fitted 16:9 of 10 units high.
        var topRight = cam.ScreenToWorldPoint(new Vector3(cam.ScreenWidth, cam.ScreenHeight, 0f));
        Assert.Equal(5f, topRight.Y, 3);
        // Looser than the height check, because whole-pixel viewports bend the width a little:
        // 1000 / 562 * 5 is 8.897, while 5 * 16 / 9 is 8.889.
        Assert.Equal(5f * 16f / 9f, topRight.X, 1);

        // Fitting to the window takes its shape as the new screen shape, so no bars remain, even
        // in the rows that had them.
        cam.FitToWindow();
        Assert.False(cam.IsLetterboxed);
    }

    [Fact]
    public void screen_canvases_follow_the_window_and_world_canvases_the_world_viewport()
    {
        var world = new World();
        world.Camera.SetScreenSize(1280, 720);
        var screen = UiFixture.Button(world, "OnScreen", new Vector2(1280 - 50, 50), new Vector2(100, 100));
        var canvas = world.CreateObject("WorldCanvas");
        canvas.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f });
        var inWorld = world.CreateObject("Bar", canvas);
        inWorld.AddComponent(new UiRect { Size = new Vector2(100, 100) });

        // No call sets the window size here; it travels in the snapshot, so this step has to
        // resize the camera before the rectangles are read.
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { WindowWidth = 1600, WindowHeight = 600 });
        // Scaled by the geometric mean of 1.25 and 0.833, anchored at the window's bottom left.
        var r = world.Ui.GetScreenRect(screen)!.Value;
        var scale = MathF.Sqrt(1600f / 1280f * (600f / 720f));
        Assert.Equal((1280 - 50) * scale, r.Center.X, 2);
        Assert.Equal(100 * scale, r.Size.X, 2);
        // The world's origin is the viewport's centre, which is the window's centre; one world unit is 60 px now.
        var w = world.Ui.GetScreenRect(inWorld)!.Value;
        // The half pixel of tolerance is needed: the viewport starts at 266 and is 1067 wide, so
        // its centre is 799.5, not 800.
        Assert.Equal(800f, w.Center.X, 0.5f);
        Assert.Equal(300f, w.Center.Y, 0.5f);
        // The bar is 100 * 0.01 = 1 unit wide, and 600 pixels show 10 units.
        Assert.Equal(60f, w.Size.X, 2);

        // A scene load takes the window's new shape.
        world.RegisterScene(new SceneDefinition(0, "Empty", _ => { }));
        world.LoadSceneNow(0);
        Assert.Equal((1600, 600, 0), (world.Camera.ScreenWidth, world.Camera.ScreenHeight, world.Camera.ViewportX));
    }

    [Fact]
    public void a_script_resizes_the_window_from_its_frame_on_and_refuses_sizes_that_are_not_sizes()
    {
        var world = new World();
        var script = ScriptPlayer.Parse("2 resize 900 900\n");
        for (var frame = 0; frame < 4; frame++)
        {
            // The input starts blank on each pass, so frame 3 also proves that the size lasts
            // beyond the frame that set it.
            var input = default(InputSnapshot);
            script.Apply(world, frame, ref input);
            world.Step(HeadlessHost.FrameDelta, input);
            Assert.Equal(frame < 2 ? 1280 : 900, world.Camera.WindowWidth);
        }
        // Parsing itself must refuse these. The accepted range is 640 to 16384 wide and 360 to
        // 16384 high, ends included, so 639, 359 and 16385 each miss by one.
        foreach (var bad in new[] { "1 resize 900", "1 resize 0 900", "1 resize 900 -1", "1 resize 90000 900", "1 resize a b",
                     "1 resize 4903 1", "1 resize 639 360", "1 resize 640 359", "1 resize 16385 900" })
            Assert.Contains("script line 1", Assert.Throws<FormatException>(() => ScriptPlayer.Parse(bad)).Message, StringComparison.Ordinal);
        foreach (var good in new[] { "1 resize 640 360", "1 resize 16384 360", "1 resize 640 16384" }) ScriptPlayer.Parse(good);
    }

    [Theory]
    [InlineData(16384, 360, 1920, 360)]
    [InlineData(900, 4000, 900, 1080)]
    [InlineData(1000, 700, 1000, 700)]
    public void a_script_window_is_held_to_what_the_monitor_shows_as_the_real_window_is(int width, int height, int seenWidth, int seenHeight)
    {
        var world = new World();
        var script = ScriptPlayer.Parse($"1 resize {width} {height}\n");
        // The limit is set after parsing and before the first Apply. Each side is cut on its own
        // and the shape is not kept: 16384x360 becomes 1920x360.
        script.LimitWindow(1920, 1080);
        for (var frame = 0; frame < 3; frame++)
        {
            var input = default(InputSnapshot);
            script.Apply(world, frame, ref input);
            world.Step(HeadlessHost.FrameDelta, input);
        }
        Assert.Equal((seenWidth, seenHeight), (world.Camera.WindowWidth, world.Camera.WindowHeight));
        Assert.Equal((seenWidth, seenHeight), script.WindowSize);
    }
}
