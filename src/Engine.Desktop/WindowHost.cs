using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a real window: resizable down to a usable minimum, borderless fullscreen on
/// F11 or Alt+Enter, 60 frames a second, real frame time, the mouse or a touch as the pointer,
/// the keyboard and gamepads, sound when a device is there. The window's size, position and
/// fullscreen flag are remembered in the settings store. Scripts, dumps and the frame limit come
/// from <see cref="FrameDriver"/>; screenshots are taken after the named frame is drawn.
/// </summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes or the options stop the run. Exit code 2 when no display can be opened.</summary>
    public static int Run(World world, HostOptions options, WindowOptions? window = null)
    {
        window ??= new WindowOptions();

        // ---- set-up ----
        // The checked connection stays open until the window has its own (see DisplayCheck).
        using (var display = DisplayCheck.Hold(out var why))
        {
            if (why != null)
            {
                Console.Error.WriteLine("pagoda-cannon: " + why);
                return 2;
            }
            NativeQuiet.QuietRaylib();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            // The size is fixed below, once the monitors can be asked.
            WindowGuard.InitWindow(WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight, window.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("pagoda-cannon: the window could not be opened (no usable display or graphics driver)");
            return 2;
        }
        var modes = new WindowModes(world.Settings, window);
        modes.Open();
        world.Display.CanSwitch = true;
        world.Display.Fullscreen = modes.Fullscreen;
        SetIcon(window.Icon);
        // A new window takes the focus (without a window manager nobody else hands it over).
        Raylib.SetWindowFocused();
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces itself, so that it can read the devices while it waits (FramePacer).
        Raylib.SetTargetFPS(0);
        // The sound device opens once the first frame is on screen: it is not needed to show it.
        AudioOutput? audio = null;
        var audioPending = window.Sound;
        var renderer = new FrameRenderer();
        // Raw button events keep a click whose press and release fall inside one poll.
        using var clicks = X11ClickWatch.TryOpen();
        var input = new InputReader(clicks);
        var pacer = new FramePacer(window.TargetFps, () =>
        {
            Raylib.PollInputEvents();
            input.Sample();
        });
        var driver = new FrameDriver(world, options);
        var altKeys = new HashSet<Key>();
        var altEdges = new List<InputEdge>();
        Recorder? recorder = null;
        if (window.RecordFile is { } record)
        {
            recorder = Recorder.Start(record, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out var error);
            if (recorder == null)
            {
                Console.Error.WriteLine("pagoda-cannon: " + error);
                renderer.Dispose();
                audio?.Dispose();
                Raylib.CloseWindow();
                return 2;
            }
        }
        world.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        window.Opened?.Invoke();
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        int? failed = null;

        try
        {
            // ---- loop ----
            while (!Raylib.WindowShouldClose())
            {
                // update
                var devices = input.Read();
                if (modes.HandleKeys(devices)) world.Display.Fullscreen = modes.Fullscreen;
                // Enter with Alt held is the window's (fullscreen): it must not also start or replay.
                if (WindowModes.AltHeld) devices = WindowModes.WithoutEnter(devices, altKeys, altEdges);
                var now = clock.Elapsed;
                var delta = recorder != null ? HeadlessHost.FrameDelta : (float)(now - last).TotalSeconds;
                last = now;
                var frame = driver.Frame;
                driver.Step(delta, devices);
                if (driver.Frame == frame) break; // the script stopped the run before this frame
                modes.FollowScript(options.Script);
                // The game's own switch (the options panel).
                if (world.Display.Fullscreen != modes.Fullscreen) modes.Toggle();
                audio?.Pump();

                // draw
                Raylib.BeginDrawing();
                renderer.Draw(world);
                foreach (var (at, file) in options.Screenshots)
                {
                    if (at != frame || Screenshot.Save(file) is not { } error) continue;
                    Console.Error.WriteLine("pagoda-cannon: " + error);
                    failed = 2;
                }
                if (recorder != null && !recorder.Capture()) failed = 2;
                Raylib.EndDrawing(); // also polls the window's events
                input.Sample();
                window.FrameShown?.Invoke(frame);
                if (audioPending)
                {
                    audioPending = false;
                    audio = AudioOutput.Open(world.Audio);
                    // The device's opening is not game time: the next frame steps as usual.
                    last = clock.Elapsed;
                }
                if (driver.ExitCode != null || failed != null) break;
                if (pacer.Wait()) window.FrameMissed?.Invoke(frame);
                // Nothing to show while minimised: a few frames a second, enough to see the window come back.
                if (Raylib.IsWindowMinimized() && window.MinimisedFps > 0) Thread.Sleep(1000 / window.MinimisedFps);
            }
        }
        finally
        {
            // ---- tear-down ----
            // Closing at any moment keeps the window as the player left it.
            modes.Remember();
            if (recorder != null)
            {
                if (recorder.Finish() is { } error)
                {
                    Console.Error.WriteLine("pagoda-cannon: " + error);
                    failed = 2;
                }
                else Log.Info($"Recorded {recorder.Frames} frames to {Path.GetFullPath(window.RecordFile!)}.");
                recorder.Dispose();
            }
            driver.WarnUnreached();
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return failed ?? driver.ExitCode ?? 0;
    }

    private static unsafe void SetIcon(Texture? icon)
    {
        if (icon == null) return;
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}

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
        if (options.Remember) settings.SetInt(WindowPlacement.FullscreenKey, Fullscreen ? 1 : 0);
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
