/*
 * Checks the rules for a window's size and place as plain calculations, with no window opened.
 * Remembered fills an in-memory SettingsStore, and Resolve combines such a store with the command
 * line's wishes and a list of monitors. The other tests cover reading a size from text, saving a
 * placement and reading it back, and fitting a window into a work area.
 */
using Engine.Desktop;

namespace Engine.Tests;

public class WindowPlacementTests
{
    private static readonly MonitorArea[] OneMonitor = [new(0, 0, 1920, 1080)];
    /// <summary>
    /// The second monitor begins at x = 1920, where the first ends, so a window at x = 2000 is 80
    /// pixels into it.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    /// <summary>
    /// A null x or y leaves its key unset, which is not the same as a remembered 0.
    /// </summary>
    private static SettingsStore Remembered(int w, int h, int? x = null, int? y = null, int fullscreen = 0)
    {
        var s = SettingsStore.InMemory();
        s.SetInt(WindowPlacement.WidthKey, w);
        s.SetInt(WindowPlacement.HeightKey, h);
        if (x is { } xx) s.SetInt(WindowPlacement.XKey, xx);
        if (y is { } yy) s.SetInt(WindowPlacement.YKey, yy);
        s.SetInt(WindowPlacement.FullscreenKey, fullscreen);
        return s;
    }

    /// <summary>
    /// The first value only labels the case. A window of 2400x1300 at (2000, 20) ends at (4400,
    /// 1320), inside the second monitor's (4480, 1440), and is kept; at (100, 50) it lies on the
    /// first, only 1920 wide, and gives way to the default. The fullscreen flag survives that
    /// fallback.
    /// </summary>
    public static TheoryData<string, SettingsStore, MonitorArea[], WindowPlacement> Cases => new()
    {
        { "nothing remembered", SettingsStore.InMemory(), OneMonitor, WindowPlacement.Default },
        { "remembered window", Remembered(1600, 900, 100, 50), OneMonitor, new(1600, 900, 100, 50, false) },
        { "remembered on the second monitor", Remembered(2400, 1300, 2000, 20), TwoMonitors, new(2400, 1300, 2000, 20, false) },
        { "the second monitor is gone", Remembered(1600, 900, 2000, 20), OneMonitor, WindowPlacement.Default },
        { "larger than its monitor", Remembered(2400, 1300, 100, 50), TwoMonitors, WindowPlacement.Default },
        { "larger than the monitor, no position", Remembered(4000, 3000), OneMonitor, WindowPlacement.Default },
        { "damaged: zero", Remembered(0, 900, 10, 10), OneMonitor, WindowPlacement.Default },
        { "damaged: negative", Remembered(-5, -5, 10, 10), OneMonitor, WindowPlacement.Default },
        { "damaged: below the minimum", Remembered(200, 100, 10, 10), OneMonitor, WindowPlacement.Default },
        { "damaged: absurd", Remembered(int.MaxValue, 900, 10, 10), OneMonitor, WindowPlacement.Default },
        { "fullscreen kept though the size falls back", Remembered(9000, 9000, 0, 0, fullscreen: 1), OneMonitor, WindowPlacement.Default with { Fullscreen = true } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void the_remembered_window_opens_again_unless_it_no_longer_fits(string why, SettingsStore settings, MonitorArea[] monitors, WindowPlacement expected)
    {
        Assert.True(why.Length > 0);
        Assert.Equal(expected, WindowPlacement.Resolve(settings, null, null, false, monitors));
    }

    [Fact]
    public void the_command_line_wins_over_what_was_remembered_and_a_saved_placement_reads_back()
    {
        var s = Remembered(1600, 900, 100, 50);
        // A size from the command line drops the remembered position too: 100, 50 comes back as
        // null, null.
        Assert.Equal(new WindowPlacement(800, 600, null, null, false), WindowPlacement.Resolve(s, 800, 600, false, OneMonitor));
        Assert.True(WindowPlacement.Resolve(s, null, null, true, OneMonitor).Fullscreen);
        // At most what the largest monitor shows, as a dragged window is.
        Assert.Equal(new WindowPlacement(1920, 700, null, null, false), WindowPlacement.Resolve(s, 16000, 700, false, OneMonitor));
        Assert.Equal(new WindowPlacement(2560, 1440, null, null, false), WindowPlacement.Resolve(s, 9000, 9000, false, TwoMonitors));

        new WindowPlacement(1000, 700, 30, 40, true).Save(s);
        // The save replaced the 1600x900 window in the same store, and without command line
        // options all five values come back, fullscreen included.
        Assert.Equal(new WindowPlacement(1000, 700, 30, 40, true), WindowPlacement.Resolve(s, null, null, false, OneMonitor));
        // Keys of our own: nothing else in the store is touched.
        Assert.All(s.Snapshot().Keys, k => Assert.StartsWith("desktop.window.", k, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null problem marks text that must be accepted. 640X360 shows that a capital X will do and
    /// that the minimum itself is allowed. 99999999999 does not fit an int, so it is refused as
    /// malformed, not as too large.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720, null)]
    [InlineData("640X360", 640, 360, null)]
    [InlineData("1280", 0, 0, "is not WIDTHxHEIGHT")]
    [InlineData("axb", 0, 0, "is not WIDTHxHEIGHT")]
    [InlineData("-800x600", 0, 0, "is not WIDTHxHEIGHT")]
    [InlineData("1280x720x3", 0, 0, "is not WIDTHxHEIGHT")]
    [InlineData("99999999999x720", 0, 0, "is not WIDTHxHEIGHT")]
    [InlineData("320x200", 0, 0, "smaller than the smallest window, 640x360")]
    [InlineData("20000x720", 0, 0, "larger than 16384")]
    public void a_window_size_is_read_or_refused_with_the_reason(string text, int w, int h, string? problem)
    {
        var size = WindowPlacement.ParseSize(text, out var why);
        if (problem == null) Assert.Equal((w, h), size);
        else
        {
            Assert.Null(size);
            Assert.Contains(problem, why, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// In the second row the area ends at 1 + 1598 = 1599 and 20 + 855 = 875, so an 800x450 window
    /// can start no further than 799, 425. In the third it is moved to the area's own corner, 1,
    /// 20. In the first only the height shrinks, and a position that was not given stays null.
    /// </summary>
    [Theory]
    // requested w, h, x, y; the area a window's own part can have (work area less the frame); expected
    [InlineData(720, 1280, null, null, 1, 20, 1598, 855, 720, 855, null, null)]   // taller than the screen: as tall as the area
    [InlineData(800, 450, 1500, 700, 1, 20, 1598, 855, 800, 450, 799, 425)]      // dragged half off: back inside, whole
    [InlineData(800, 450, -300, -50, 1, 20, 1598, 855, 800, 450, 1, 20)]         // above and left: the title bar reachable again
    [InlineData(800, 450, 100, 100, 1, 20, 1598, 855, 800, 450, 100, 100)]       // inside: left as it is
    public void a_window_is_fitted_into_the_work_area_frame_and_all(int w, int h, int? x, int? y, int ax, int ay, int aw, int ah, int ew, int eh, int? ex, int? ey)
    {
        var fitted = WindowPlacement.FitInto(new WindowPlacement(w, h, x, y, false), new MonitorArea(ax, ay, aw, ah));
        Assert.Equal(new WindowPlacement(ew, eh, ex, ey, false), fitted);
    }
}
