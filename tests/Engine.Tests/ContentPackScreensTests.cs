using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Testing;

namespace Engine.Tests;

/// <summary>
/// The example pack's home backdrop on the screen, as GIF, still and video. (The home screen, as
/// the play screen pauses itself when another test's window takes the focus.)
/// </summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class ContentPackScreensTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-pack-screens-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Pack([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return Path.Combine(dir.FullName, "examples", "content-pack");
        throw new DirectoryNotFoundException("the repository root is not above " + here);
    }

    /// <summary>A copy of the pack without the files named.</summary>
    private string PackWithout(string name, params string[] files)
    {
        var copy = Path.Combine(_dir, name);
        foreach (var file in Directory.GetFiles(Pack(), "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Pack(), file);
            if (files.Contains(rel)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, rel))!);
            File.Copy(file, Path.Combine(copy, rel));
        }
        return copy;
    }

    private SKBitmap Shot(int scene, string? content, string name)
    {
        var file = Path.Combine(_dir, $"{name}-{scene}.png");
        string[] args = ["--start-scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--window", "1280x720",
            "--data-dir", Path.Combine(_dir, "data-" + name + scene), "--screenshot", "45", file, "--frames", "46"];
        var r = GameProcess.Run(content == null ? args : [.. args, "--content", content]);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        return SKBitmap.Decode(file);
    }

    /// <summary>The mean colour of a rectangle of a picture, 0 to 255 a channel.</summary>
    private static Vector3 Mean(SKBitmap image, SKRectI r)
    {
        var sum = Vector3.Zero;
        for (var y = r.Top; y < r.Bottom; y++)
            for (var x = r.Left; x < r.Right; x++)
            {
                var c = image.GetPixel(x, y);
                sum += new Vector3(c.Red, c.Green, c.Blue);
            }
        return sum / (r.Width * r.Height);
    }

    // The sky of the home screen, clear of the logo, the tower and the banner.
    private static readonly SKRectI HomeSky = new(0, 240, 300, 340);

    [WindowFact]
    public void the_pack_replaces_the_home_backdrop_and_without_its_gifs_the_still_then_the_video_shows()
    {
        using var own = Shot(1, null, "own");
        using var pack = Shot(1, Pack(), "pack");
        var ownSky = Mean(own, HomeSky);
        Assert.True(Vector3.Distance(ownSky, Mean(pack, HomeSky)) > 40f, "the home backdrop is not the pack's");

        // Without the GIFs the still picture shows, and the same sky in the video without the stills.
        using var picture = SKBitmap.Decode(Path.Combine(Pack(), "AppResource", "begin.png"));
        var stillSky = Mean(picture, HomeSky);
        using var still = Shot(1, PackWithout("no-gifs", "AppResource/begin.gif", "AppResource/mapGen.gif", "AppResource/playNoWeapon.gif"), "still");
        Assert.True(Vector3.Distance(stillSky, Mean(still, HomeSky)) < 12f, $"the still backdrop {Mean(still, HomeSky)} is not the pack's {stillSky}");
        using var video = Shot(1, PackWithout("no-gifs-or-stills", "AppResource/begin.gif", "AppResource/mapGen.gif", "AppResource/playNoWeapon.gif",
            "AppResource/begin.png", "AppResource/mapGen.png", "AppResource/playNoWeapon.png"), "video");
        var videoSky = Mean(video, HomeSky);
        Assert.True(Vector3.Distance(stillSky, videoSky) < 30f, $"the video backdrop {videoSky} is not the pack's sky {stillSky}");
        Assert.True(Vector3.Distance(ownSky, videoSky) > 40f, "the video did not replace the built-in backdrop");
    }
}
