using SkiaSharp;
using Testing;

namespace Engine.Tests;

/// <summary>The template an author starts from: the built-in content, written out, reads back as the same game.</summary>
[Trait("Runs", GameProcess.Trait)]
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
        // The scenes the report opens to see which screen shows a file log lines of their own; none reach the report.
        Assert.DoesNotContain("Warning: ", r.Out);
        Assert.Contains("| `Play/monsterNoWeapon.png` | 96x96 px | centre | play screen", File.ReadAllText(Path.Combine(pack, "README.md")));
    }

    [ScreenFact]
    public void the_game_with_an_exported_folder_looks_as_it_does_with_its_own_content()
    {
        var pack = Export();
        // Three files change the look by how the scenes read them, as the exported README says: the
        // map picture takes the place of both hill layers, the map backdrop's still that of the sky
        // and the far hills, and a still player picture moves the health bar to its top. Without
        // them, the rest must look as the game's own content does.
        File.Delete(Path.Combine(pack, "Map/map.png"));
        File.Delete(Path.Combine(pack, "AppResource/mapGen.png"));
        File.Delete(Path.Combine(pack, "AppResource/playNoWeapon.png"));
        // Six game processes, side by side (each is mostly its own start-up), each on a screen of its
        // own: on a shared one only the newest window has the focus, and the play screen pauses in
        // the others.
        (string Scene, string? Content, string Name)[] runs =
            [("1", null, "own"), ("1", null, "again"), ("1", pack, "exported"), ("2", null, "own"), ("2", null, "again"), ("2", pack, "exported")];
        var shots = runs.Select(r => Task.Run(() => Shot(r.Scene, r.Content, r.Name))).ToArray();
        Task.WaitAll(shots);
        for (var n = 0; n < 2; n++)
        {
            var scene = n == 0 ? "1" : "2";
            using var own = shots[3 * n].Result;
            using var again = shots[3 * n + 1].Result;
            using var exported = shots[3 * n + 2].Result;

            // Every frame steps the same 1/60 s, so what turns with game time (the lanterns) stands
            // at the same angle in every run: two runs of the same content are the same picture.
            var unsteady = Differing(own, again);
            Assert.True(unsteady == 0, $"scene {scene}: two runs of the game's own content differ in {unsteady} pixels");
            // The exported content may differ by a few edge pixels of the padded weapon, nothing more.
            var differing = Differing(own, exported);
            Assert.True(differing <= own.Width * own.Height / 10000, $"scene {scene}: {differing} pixels differ from the game's own content");
        }
    }

    private static int Differing(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }

    private SKBitmap Shot(string scene, string? content, string name)
    {
        var file = Path.Combine(_dir, $"shot-{scene}-{name}.png");
        string[] args = ["--start-scene", scene, "--seed", "3", "--window", "1280x720", "--data-dir", Path.Combine(_dir, "data-" + Path.GetFileName(file)),
            "--screenshot", "90", file, "--frames", "91", "--fixed-step"];
        using var screen = VirtualScreen.Start();
        var r = GameProcess.Run(content == null ? args : [.. args, "--content", content], info => info.Environment["DISPLAY"] = screen.Display);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        return SKBitmap.Decode(file);
    }
}
