/*
 * Runs the built game's demo scene in a real window and judges it by two screenshots, one from
 * frame 3 and one from frame 299. GameProcess starts the game and returns its exit code and error
 * text. The test then decodes each image, turns scene positions into pixels with Pixel and
 * compares colours there with Near. Both images lie in a folder unique to this instance, which
 * Dispose removes.
 */
using Engine;
using SkiaSharp;
using Testing;

namespace Engine.Tests;

/// <summary>The real window under a (virtual) screen: the demo scene's screenshots show it where the scene puts it.</summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class WindowScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may be missing if the game failed before it wrote anything, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The demo's camera: 10 units of height in 720 pixels, centred on the origin.
    private static (int X, int Y) Pixel(System.Numerics.Vector3 world, float dx = 0, float dy = 0) =>
        ((int)MathF.Round(640 + world.X * 72 + dx), (int)MathF.Round(360 - world.Y * 72 - dy));

    /// <summary>
    /// Channels from 0 to 1 are scaled to 255 and may differ by 12: red 0.53 becomes 135, so 123 to
    /// 147 passes.
    /// </summary>
    private static void Near(SKBitmap image, (int X, int Y) at, Color expected, string what)
    {
        var c = image.GetPixel(at.X, at.Y);
        var e = (R: (int)MathF.Round(expected.R * 255), G: (int)MathF.Round(expected.G * 255), B: (int)MathF.Round(expected.B * 255));
        var close = Math.Abs(c.Red - e.R) <= 12 && Math.Abs(c.Green - e.G) <= 12 && Math.Abs(c.Blue - e.B) <= 12;
        Assert.True(close, $"{what} at {at}: expected about {e}, found ({c.Red}, {c.Green}, {c.Blue})");
    }

    [WindowFact]
    public void the_demo_scene_shows_its_sprites_and_button_in_place_and_its_contact_changes_colour()
    {
        var early = Path.Combine(_dir, "early.png");
        var late = Path.Combine(_dir, "late.png");
        var r = GameProcess.Run(["--demo", "--frames", "300", "--screenshot", "3", early, "--screenshot", "299", late, "--data-dir", _dir]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");

        using var a = SKBitmap.Decode(early);
        Assert.Equal(1280, a.Width);
        Assert.Equal(720, a.Height);
        var sky = new Color(0.53f, 0.75f, 0.92f);
        Near(a, (100, 300), sky, "the camera's background");
        Near(a, (100, 700), DemoScene.BackdropColor, "the backdrop canvas behind the world");
        Near(a, Pixel(DemoScene.RedPosition), DemoScene.Red, "the red square");
        Near(a, Pixel(DemoScene.GreenPosition), DemoScene.Green, "the green square");
        Near(a, Pixel(DemoScene.GreenPosition, -30, -30), sky, "the corner of the green square, turned away by 45 degrees");
        // 40 pixels are about 0.56 units: a disc of radius 0.5 would miss this point, one of 0.75
        // covers it.
        Near(a, Pixel(DemoScene.BluePosition, 40), DemoScene.Blue, "the blue disc, scaled by 1.5");
        Near(a, Pixel(DemoScene.NarrowPosition), DemoScene.Yellow, "the yellow square");
        Near(a, Pixel(DemoScene.NarrowPosition, 27), sky, "beside the yellow square, narrowed by its turn about y");
        Near(a, Pixel(DemoScene.WallPosition), DemoScene.Idle, "the wall before the contact");

        // ButtonOffset counts from the bottom centre of the window with y upwards, hence 720 minus
        // Y.
        var button = (X: 640 + (int)DemoScene.ButtonOffset.X, Y: 720 - (int)DemoScene.ButtonOffset.Y);
        Near(a, (button.X - 140, button.Y), DemoScene.ButtonColor, "the button");
        Near(a, (button.X - 175, button.Y), DemoScene.BackdropColor, "left of the button");

        using var b = SKBitmap.Decode(late);
        Near(b, Pixel(DemoScene.WallPosition), DemoScene.Touching, "the wall after the contact");
        Near(b, Pixel(DemoScene.RedPosition), DemoScene.Red, "the red square, later");
    }
}
