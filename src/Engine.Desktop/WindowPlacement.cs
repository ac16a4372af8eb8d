namespace Engine.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where and how big the window opens, and what is remembered of it between runs. The window's
/// own size and position are kept (not the fullscreen size), so leaving fullscreen next time comes
/// back to the window the player had.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Below this the buttons and texts get too small to use.</summary>
    public const int MinWidth = WindowBounds.MinWidth, MinHeight = WindowBounds.MinHeight;

    public const int MaxSide = WindowBounds.MaxSide;

    // Dotted names: the game's own keys are plain words, so these can never clash with them.
    public const string WidthKey = "desktop.window.width";
    public const string HeightKey = "desktop.window.height";
    public const string XKey = "desktop.window.x";
    public const string YKey = "desktop.window.y";
    public const string FullscreenKey = "desktop.window.fullscreen";
    public const string MaximizedKey = "desktop.window.maximized";

    /// <summary>
    /// The placement brought inside <paramref name="area"/>: at most its size, and a remembered
    /// place moved so that the window lies in it (a window dragged half off the screen comes back
    /// whole, its title bar reachable). The area is what a window's own area can have of a monitor:
    /// its work area (less the panels) less the window manager's frame.
    /// </summary>
    public static WindowPlacement FitInto(WindowPlacement p, MonitorArea area)
    {
        var (w, h) = WindowBounds.Clamp(p.Width, p.Height, area.Width, area.Height);
        if ((w, h) != (p.Width, p.Height)) Log.Info($"The window of {p.Width}x{p.Height} is more than the screen's work area holds; it opens at {w}x{h}.");
        int? x = p.X, y = p.Y;
        if (x is { } px && y is { } py)
        {
            x = Math.Max(area.X, Math.Min(px, area.X + area.Width - w));
            y = Math.Max(area.Y, Math.Min(py, area.Y + area.Height - h));
        }
        return p with { Width = w, Height = h, X = x, Y = y };
    }

    public static WindowPlacement Default { get; } = new(DefaultWidth, DefaultHeight, null, null, false);

    /// <summary>
    /// The placement to open with: the command line first, then what was remembered, else the
    /// default. A remembered window that does not fit on any monitor now, or on the monitor it was
    /// on, or whose values are damaged, gives the default window (fullscreen is still honoured).
    /// </summary>
    public static WindowPlacement Resolve(SettingsStore settings, int? width, int? height, bool fullscreen, IReadOnlyList<MonitorArea> monitors)
    {
        var full = fullscreen || settings.GetInt(FullscreenKey, 0) == 1;
        if (width is { } w && height is { } h)
        {
            // At most what the largest monitor shows, as a window the player drags can be.
            var (mw, mh) = (0, 0);
            foreach (var m in monitors) (mw, mh) = (Math.Max(mw, m.Width), Math.Max(mh, m.Height));
            var (cw, ch) = WindowBounds.Clamp(w, h, mw, mh);
            if ((cw, ch) != (w, h)) Log.Info($"The window of {w}x{h} is more than the monitor shows; it opens at {cw}x{ch}.");
            return new WindowPlacement(cw, ch, null, null, full);
        }
        var remembered = Remembered(settings, monitors);
        return (remembered ?? Default) with { Fullscreen = full };
    }

    private static WindowPlacement? Remembered(SettingsStore settings, IReadOnlyList<MonitorArea> monitors)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return null;
        var w = settings.GetInt(WidthKey);
        var h = settings.GetInt(HeightKey);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        int? x = settings.HasKey(XKey) ? settings.GetInt(XKey) : null;
        int? y = settings.HasKey(YKey) ? settings.GetInt(YKey) : null;
        if (x == null || y == null) return Fits(w, h, monitors.Count > 0 ? monitors[0] : null) ? new WindowPlacement(w, h, null, null, false) : null;
        // The monitor the window was on: the one holding its top left corner. Gone, or too small now: default.
        MonitorArea? on = null;
        foreach (var m in monitors)
            if (m.Contains(x.Value, y.Value)) { on = m; break; }
        if (on == null || !Fits(w, h, on)) return null;
        return new WindowPlacement(w, h, x, y, false);
    }

    private static bool Fits(int w, int h, MonitorArea? m) => m is not { } a || (w <= a.Width && h <= a.Height);

    /// <summary>Remembers the window (its windowed size and position) and the fullscreen flag, in one save off this thread.</summary>
    public void Save(SettingsStore settings)
    {
        settings.HoldSaves();
        try { SetAll(settings); }
        finally { settings.ReleaseSaves(); }
    }

    private void SetAll(SettingsStore settings)
    {
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            settings.SetInt(XKey, x);
            settings.SetInt(YKey, y);
        }
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>Reads "WIDTHxHEIGHT"; null with the reason when it is not a usable window size.</summary>
    public static (int Width, int Height)? ParseSize(string text, out string? problem)
    {
        problem = null;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h))
        {
            problem = $"'{TextEscape.Printable(text)}' is not WIDTHxHEIGHT (for example 1280x720)";
            return null;
        }
        if (w < MinWidth || h < MinHeight)
        {
            problem = $"'{TextEscape.Printable(text)}' is smaller than the smallest window, {MinWidth}x{MinHeight}";
            return null;
        }
        if (w > MaxSide || h > MaxSide)
        {
            problem = $"'{TextEscape.Printable(text)}' is larger than {MaxSide} pixels a side";
            return null;
        }
        return (w, h);
    }
}
