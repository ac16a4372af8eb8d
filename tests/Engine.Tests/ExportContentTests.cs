using SkiaSharp;
using Testing;

namespace Engine.Tests;

/// <summary>The template an author starts from: the built-in content, written out, reads back as the same game.</summary>
public sealed class ExportContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-export-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Export()
    {
        var pack = Path.Combine(_dir, "pack");
        var r = GameProcess.Run(["--export-content", pack]);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        return pack;
    }

    [Fact]
    public void an_exported_folder_is_a_content_folder_whose_every_slot_is_used()
    {
        var pack = Export();

        var r = GameProcess.Run(["--check-content", pack]);

        Assert.True(r.ExitCode == 0, r.Out);
        Assert.DoesNotContain("refused", r.Out);
        Assert.DoesNotContain("WARNING", r.Out);
        Assert.DoesNotContain("-> nothing", r.Out);
        Assert.Contains("| `Play/monsterNoWeapon.png` | 96x96 px | centre | play screen", File.ReadAllText(Path.Combine(pack, "README.md")));
    }

    [WindowFact]
    public void the_game_with_an_exported_folder_looks_as_it_does_with_its_own_content()
    {
        var pack = Export();
        foreach (var scene in new[] { "1", "2" })
        {
            using var own = Shot(scene, null);
            using var exported = Shot(scene, pack);

            Assert.Equal((own.Width, own.Height), (exported.Width, exported.Height));
            // A weapon is padded so that it turns about its centre as the built-in one turns about its
            // grip: its edge row may blend differently, a handful of pixels, nothing more.
            var differing = 0;
            for (var y = 0; y < own.Height; y++)
                for (var x = 0; x < own.Width; x++)
                    if (own.GetPixel(x, y) != exported.GetPixel(x, y)) differing++;
            Assert.True(differing <= own.Width * own.Height / 10000, $"scene {scene}: {differing} pixels differ");
        }
    }

    private SKBitmap Shot(string scene, string? content)
    {
        var file = Path.Combine(_dir, $"shot-{scene}-{(content == null ? "own" : "exported")}.png");
        string[] args = ["--start-scene", scene, "--seed", "3", "--window", "1280x720", "--data-dir", Path.Combine(_dir, "data-" + Path.GetFileName(file)),
            "--screenshot", "90", file, "--frames", "91"];
        var r = GameProcess.Run(content == null ? args : [.. args, "--content", content]);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        return SKBitmap.Decode(file);
    }
}
