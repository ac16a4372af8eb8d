using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's size and fullscreen mode: opened as remembered, toggled by keys, remembered at the end.</summary>
internal sealed class WindowModes(SettingsStore settings, WindowOptions options)
{
    private WindowPlacement _windowed = WindowPlacement.Default;

    /// <summary>The size of a window that fills the work area: maximised, or on its way there.</summary>
    private (int Width, int Height) _fills = (int.MaxValue, int.MaxValue);
    private bool _wasMaximized;
    private (int Width, int Height)? _scriptSize;

    public bool Fullscreen { get; private set; }

    public void Open()
    {
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // What each monitor holds of a window: its work area (less the panels), less the frame.
        // One question to the window manager for all the monitors.
        var (frame, workArea) = FrameAndWorkArea();
        var monitors = Monitors();
        var areas = new List<MonitorArea>(monitors.Count);
        foreach (var m in monitors) areas.Add(Inside(WorkAreaOf(m, workArea), frame));
        // A size asked for is held to what a window can have; a remembered one is checked against
        // the monitors it was on, so that a place a little beside the work area still counts.
        var placement = WindowPlacement.Resolve(settings, options.Width, options.Height, options.Fullscreen, options.Width != null ? areas : monitors);
        var area = areas.Count > 0 ? areas[On(placement, monitors)] : new MonitorArea(0, 0, WindowPlacement.MaxSide, WindowPlacement.MaxSide);
        _fills = (area.Width, area.Height);
        placement = WindowPlacement.FitInto(placement, area);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        if (placement.X is { } x && placement.Y is { } y) Raylib.SetWindowPosition(x, y);
        else
        {
            // Centred in the work area, the frame counted.
            Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - placement.Width) / 2), area.Y + Math.Max(0, (area.Height - placement.Height) / 2));
        }
        _windowed = placement with { Fullscreen = false };
        // Maximised when it was left so (its own size and place kept for when it is restored).
        if (options.Width == null && options.Remember && settings.GetInt(WindowPlacement.MaximizedKey, 0) == 1 && !placement.Fullscreen)
        {
            Raylib.MaximizeWindow();
            _wasMaximized = true;
        }
        if (placement.Fullscreen) Toggle();
    }

    /// <summary>The index of the monitor holding the placement's top left corner, or of the current one.</summary>
    private static int On(WindowPlacement placement, List<MonitorArea> monitors)
    {
        if (placement.X is { } x && placement.Y is { } y)
            for (var m = 0; m < monitors.Count; m++)
                if (monitors[m].Contains(x, y)) return m;
        var i = Raylib.GetCurrentMonitor();
        return i >= 0 && i < monitors.Count ? i : 0;
    }

    // A window's place and size are its own area's, inside the frame.
    private static MonitorArea Inside(MonitorArea area, X11Desktop.Frame frame) =>
        new(area.X + frame.Left, area.Y + frame.Top, area.Width - frame.Left - frame.Right, area.Height - frame.Top - frame.Bottom);

    /// <summary>The monitor less what the window manager keeps for its panels.</summary>
    private static MonitorArea WorkAreaOf(MonitorArea monitor, X11Desktop.Area? workArea)
    {
        if (workArea is not { } wa) return monitor;
        var left = Math.Max(monitor.X, wa.X);
        var top = Math.Max(monitor.Y, wa.Y);
        var right = Math.Min(monitor.X + monitor.Width, wa.X + wa.Width);
        var bottom = Math.Min(monitor.Y + monitor.Height, wa.Y + wa.Height);
        return right - left >= WindowPlacement.MinWidth && bottom - top >= WindowPlacement.MinHeight
            ? new MonitorArea(left, top, right - left, bottom - top)
            : monitor;
    }

    /// <summary>
    /// The frame the window manager draws round the window (it sets it a moment after the window
    /// shows), and the work area; each question on one connection.
    /// </summary>
    private static (X11Desktop.Frame Frame, X11Desktop.Area? WorkArea) FrameAndWorkArea()
    {
        for (var i = 0; ; i++)
        {
            var (frame, workArea) = X11Desktop.FrameAndWorkArea();
            // Without a work area there is no window manager to ask.
            if (frame != null || workArea == null || i == 9) return (frame ?? default, workArea);
            Thread.Sleep(10);
        }
    }

    /// <summary>F11, or Enter with Alt held, switches between the window and borderless fullscreen.</summary>
    /// <returns>Whether the keys switched the mode.</returns>
    public bool HandleKeys(in InputSnapshot devices)
    {
        // From the reader's edges: the window's own went-down flags do not survive its polls between frames.
        if (WentDown(devices, Key.F11) || (AltHeld && WentDown(devices, Key.Enter)))
        {
            Toggle();
            return true;
        }
        if (!Fullscreen) Track();
        return false;
    }

    public static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>The devices' input without the Enter key, in the scratch collections given (no allocation a frame).</summary>
    internal static InputSnapshot WithoutEnter(in InputSnapshot devices, HashSet<Key> keys, List<InputEdge> edges)
    {
        var s = devices;
        if (devices.KeysHeld is { } held && held.Contains(Key.Enter))
        {
            keys.Clear();
            keys.UnionWith(held);
            keys.Remove(Key.Enter);
            s.KeysHeld = keys;
        }
        if (devices.Edges is { } all)
        {
            edges.Clear();
            for (var i = 0; i < all.Count; i++)
                if (all[i].Key != Key.Enter) edges.Add(all[i]);
            s.Edges = edges;
        }
        return s;
    }

    private static bool WentDown(in InputSnapshot devices, Key key)
    {
        if (devices.Edges is not { } edges) return false;
        for (var i = 0; i < edges.Count; i++)
            if (edges[i].Kind == InputEdgeKind.KeyDown && edges[i].Key == key) return true;
        return false;
    }

    public void Toggle()
    {
        if (!Fullscreen) Track();
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        if (!options.Remember) return;
        // Saved off the frame, as the world's own changes are.
        settings.HoldSaves();
        settings.SetInt(WindowPlacement.FullscreenKey, Fullscreen ? 1 : 0);
        settings.ReleaseSaves();
    }

    /// <summary>Before a frame: a script's window is held to what the current monitor shows.</summary>
    public static void LimitScript(ScriptPlayer? script)
    {
        if (script == null) return;
        var m = Raylib.GetCurrentMonitor();
        script.LimitWindow(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    /// <summary>A script's resize becomes the real window's size.</summary>
    public void FollowScript(ScriptPlayer? script)
    {
        if (script?.WindowSize is not { } size || size == _scriptSize) return;
        _scriptSize = size;
        Raylib.SetWindowSize(size.Width, size.Height);
    }

    public void Remember()
    {
        if (!options.Remember) return;
        if (!Fullscreen) Track();
        // Maximised or fullscreen by the window manager's hand: it comes back so, over the window kept below.
        var state = Fullscreen ? null : X11Desktop.OwnWindowState();
        var managerFullscreen = state is { Fullscreen: true };
        var maximised = !Fullscreen && !managerFullscreen && (state?.Maximized ?? Raylib.IsWindowMaximized());
        settings.HoldSaves();
        try
        {
            (_windowed with { Fullscreen = Fullscreen || managerFullscreen }).Save(settings);
            settings.SetInt(WindowPlacement.MaximizedKey, maximised ? 1 : 0);
        }
        finally { settings.ReleaseSaves(); }
    }

    /// <summary>The window as it is now, kept for when fullscreen ends or the game closes.</summary>
    private void Track()
    {
        // Minimised, maximised or held fullscreen by the window manager, it is not the window the player sized.
        if (Raylib.IsWindowMinimized()) return;
        if (Raylib.IsWindowMaximized())
        {
            _wasMaximized = true;
            return;
        }
        if (_wasMaximized)
        {
            // Restored: the player's window, whatever size the window manager kept from before
            // (one reopened maximised may have been maximised before it took the player's size).
            _wasMaximized = false;
            if (_windowed is { } own && (Raylib.GetScreenWidth() != own.Width || Raylib.GetScreenHeight() != own.Height))
            {
                Raylib.SetWindowSize(own.Width, own.Height);
                if (own.X is { } ox && own.Y is { } oy) Raylib.SetWindowPosition(ox, oy);
                return;
            }
        }
        var p = Raylib.GetWindowPosition();
        var (w, h, x, y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
        // Filling the work area or the monitor: maximised or fullscreen by the window manager, perhaps
        // a moment before it says so.
        if (w >= _fills.Width && h >= _fills.Height) return;
        var m = Raylib.GetCurrentMonitor();
        if (w >= Raylib.GetMonitorWidth(m) && h >= Raylib.GetMonitorHeight(m)) return;
        // Every frame: a new record only when the window really moved, so that a frame allocates nothing.
        if (_windowed is { Fullscreen: false } o && o.Width == w && o.Height == h && o.X == x && o.Y == y) return;
        _windowed = new WindowPlacement(w, h, x, y, false);
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
