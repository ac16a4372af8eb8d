using Testing;
using System.Text.Json;
using Engine.Desktop;
using SkiaSharp;

namespace Engine.Tests;

/// <summary>The real window's size and fullscreen mode, from the command line and as remembered between runs.</summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class WindowModeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-modes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Runs the demo for a few frames and returns the size of the window it drew.</summary>
    private (int Width, int Height) Open(params string[] options)
    {
        var shot = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".png");
        string[] args = ["--demo", "--frames", "8", "--screenshot", "6", shot, "--data-dir", _dir, .. options];
        var r = GameProcess.Run(args);
        // Now and then the virtual screen's GL driver faults inside the window's creation, before
        // any frame (SIGSEGV, 139): that is not what this test is about, so it gets one more try.
        if (r.ExitCode == 139 && !File.Exists(shot)) r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        using var image = SKBitmap.Decode(shot);
        return (image.Width, image.Height);
    }

    private Dictionary<string, int> Settings() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_dir, "settings.json")))!;

    [WindowFact]
    public void the_window_opens_as_asked_then_as_it_was_left_and_fullscreen_fills_the_monitor()
    {
        Assert.Equal((1280, 720), Open());
        Assert.Equal((1000, 700), Open("--window", "1000x700"));
        // Remembered: the next run without options opens the same window.
        Assert.Equal((1000, 700), Open());
        Assert.Equal(1000, Settings()[WindowPlacement.WidthKey]);

        var full = Open("--fullscreen");
        Assert.True(full.Width > 1000 && full.Height > 700, $"fullscreen drew {full}");
        Assert.Equal(1, Settings()[WindowPlacement.FullscreenKey]);
        Assert.Equal(full, Open());
        // The windowed size is what is kept, so leaving fullscreen comes back to it.
        Assert.Equal(1000, Settings()[WindowPlacement.WidthKey]);

        // A damaged or oversized remembered window falls back to the default one.
        File.WriteAllText(Path.Combine(_dir, "settings.json"),
            $$"""{"{{WindowPlacement.WidthKey}}": 50000, "{{WindowPlacement.HeightKey}}": 700, "{{WindowPlacement.FullscreenKey}}": 0}""");
        Assert.Equal((1280, 720), Open());
    }
}
