/*
 * Runs the ad showcase in a desktop window for 200 frames, with a scripted click on the
 * interstitial's close button between two screenshots. During the run a per-frame callback records
 * where the ads are and whether they are still there. Afterwards the screenshots are judged by
 * mean colour: a screen rectangle of a screenshot is averaged and compared with the average of the
 * packed picture that should fill it. The screenshots go to a temporary folder of the test's own,
 * which is deleted at the end.
 */
using System.Numerics;
using Ad.Tool;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Media;
using SkiaSharp;
using Testing;

namespace Game.Tests.Ads;

/// <summary>The house ads in the real window: a banner and an interstitial on screen, and a click that closes it.</summary>
[Collection(ProcessWide.Name)]
public sealed class AdWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-adwindow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Copies the screenshots out before the folder is deleted. The target folder must already
        // exist, since File.Copy doesn't create one.
        if (Environment.GetEnvironmentVariable("PC_KEEP_SCREENSHOTS") is { Length: > 0 } keep && Directory.Exists(_dir))
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The mean colour of a screen rectangle (origin bottom left, as the UI gives it) in a screenshot.</summary>
    private static Vector3 Mean(SKBitmap image, UiScreenRect r)
    {
        var sum = Vector3.Zero;
        var n = 0;
        // Leaves out a fifth of the rectangle at each edge, so borders and small offsets don't
        // count, and reads every second pixel.
        for (var y = (int)(r.Min.Y + r.Size.Y * 0.2f); y < r.Max.Y - r.Size.Y * 0.2f; y += 2)
        for (var x = (int)(r.Min.X + r.Size.X * 0.2f); x < r.Max.X - r.Size.X * 0.2f; x += 2)
        {
            // Bitmap rows count from the top and UI coordinates from the bottom: in a
            // 720-pixel-high image, y = 0 reads row 719.
            var c = image.GetPixel(x, image.Height - 1 - y);
            sum += new Vector3(c.Red, c.Green, c.Blue);
            n++;
        }
        // An empty rectangle gives black instead of a division by zero.
        return sum / Math.Max(n, 1);
    }

    /// <summary>The mean colour of the middle of a packed picture, to compare with what the window drew.</summary>
    private static Vector3 PictureMean(string name)
    {
        using var bmp = SKBitmap.Decode(BuiltinArt.Bytes(name + ".png"));
        var sum = Vector3.Zero;
        var n = 0;
        // The same one-fifth margin as for the screenshots, so both averages cover the same part
        // of the picture.
        for (var y = bmp.Height / 5; y < bmp.Height * 4 / 5; y += 2)
        for (var x = bmp.Width / 5; x < bmp.Width * 4 / 5; x += 2)
        {
            var c = bmp.GetPixel(x, y);
            sum += new Vector3(c.Red, c.Green, c.Blue);
            n++;
        }
        return sum / n;
    }

    [WindowFact]
    public void a_house_banner_and_interstitial_show_and_a_click_on_close_closes_the_interstitial()
    {
        var before = Path.Combine(_dir, "before.png");
        var after = Path.Combine(_dir, "after.png");
        var platform = new Platform { ContentRoot = AdWorld.RepoAssets(), DataDir = _dir, Decoder = new DesktopMediaDecoder() };
        var world = new World(new WorldOptions { Seed = 1, Platform = platform });
        AdShowcase.Add(world);

        // Both ads are up within about a second; the close is clicked at frame 150.
        var options = new HostOptions { Frames = 200, Script = ScriptPlayer.Parse("150 click AdCloseButton") };
        options.Screenshots.Add((140, before));
        options.Screenshots.Add((190, after));
        UiScreenRect? banner = null, full = null;
        var bannerAfter = true;
        // Starts as true, so the test fails if frame 190 is never shown.
        var fullAfter = true;
        var code = WindowHost.Run(world, options, new WindowOptions
        {
            Sound = false,
            FrameShown = f =>
            {
                if (f == 140)
                {
                    banner = Rect(world, "AdBanner");
                    // Has to be taken now: the element is gone by frame 190, yet the second
                    // screenshot is checked at this same place.
                    full = Rect(world, "AdPicture");
                }
                if (f == 190)
                {
                    bannerAfter = world.Ui.FindElement("AdBanner") != null;
                    fullAfter = world.Ui.FindElement("AdPicture") != null;
                }
            },
        });
        Assert.Equal(0, code);
        Assert.True(banner.HasValue, "the banner is on screen by frame 140");
        Assert.True(full.HasValue, "the interstitial is on screen by frame 140");
        Assert.True(bannerAfter, "the banner stays after the interstitial closes");
        Assert.False(fullAfter, "the interstitial is gone after the click on its close button");

        using var a = SKBitmap.Decode(before);
        using var b = SKBitmap.Decode(after);
        var bannerArt = PictureMean("ad_banner");
        var fullArt = PictureMean("ad_full");
        // The interstitial covers the whole window, the banner too, until it is closed.
        Assert.True(Vector3.Distance(Mean(b, banner!.Value), bannerArt) < 40, "the banner strip shows the banner picture");
        // Distances are in colour steps of 0 to 255: 20 off in all three channels is about 35 and
        // passes, 25 off is about 43 and fails.
        Assert.True(Vector3.Distance(Mean(a, full!.Value), fullArt) < 40, "the interstitial shows its picture");
        Assert.True(Vector3.Distance(Mean(b, full.Value), fullArt) > 40, "after closing, the interstitial's picture is gone");
    }

    private static UiScreenRect? Rect(World world, string name) =>
        world.Ui.FindElement(name) is { } o ? world.Ui.GetScreenRect(o) : null;
}
