using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's size and fullscreen mode: opened as remembered, toggled by keys, remembered at the end.</summary>
internal sealed class WindowModes(SettingsStore settings, WindowOptions options)
{
    private WindowPlacement _windowed = WindowPlacement.Default;
    private (int Width, int Height)? _scriptSize;

    public bool Fullscreen { get; private set; }

    public void Open()
    {
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var placement = WindowPlacement.Resolve(settings, options.Width, options.Height, options.Fullscreen, Monitors());
        Raylib.SetWindowSize(placement.Width, placement.Height);
        if (placement.X is { } x && placement.Y is { } y) Raylib.SetWindowPosition(x, y);
        else Centre(placement.Width, placement.Height);
        _windowed = placement with { Fullscreen = false };
        if (placement.Fullscreen) Toggle();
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
        (_windowed with { Fullscreen = Fullscreen }).Save(settings);
    }

    /// <summary>The window as it is now, kept for when fullscreen ends or the game closes.</summary>
    private void Track()
    {
        if (Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        var (w, h, x, y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
        // Every frame: a new record only when the window really moved, so that a frame allocates nothing.
        if (_windowed is { Fullscreen: false } o && o.Width == w && o.Height == h && o.X == x && o.Y == y) return;
        _windowed = new WindowPlacement(w, h, x, y, false);
    }

    private static void Centre(int width, int height)
    {
        var m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        var x = (int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(m) - width) / 2);
        var y = (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - height) / 2);
        Raylib.SetWindowPosition(x, y);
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
