using System.Runtime.InteropServices;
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
        // A request to end the process is a close request: the window's place is kept, the exit
        // code is 0. Taken from the start, so that one that comes while the window opens counts too.
        WindowLoop? loop = null;
        var signalled = false;
        void Closing(PosixSignalContext context)
        {
            context.Cancel = true;
            signalled = true;
            loop?.RequestClose();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Closing);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Closing);

        // Initialization
        if (OpenWindow(window) is { } why)
        {
            Console.Error.WriteLine("pagoda-cannon: " + why);
            return 2;
        }
        var modes = new WindowModes(world.PlayerSettings, window);
        modes.Open();
        world.Display.CanSwitch = true;
        world.Display.Fullscreen = modes.Fullscreen;
        // A new window takes the focus (without a window manager nobody else hands it over).
        Raylib.SetWindowFocused();
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces itself, so that it can read the devices while it waits (FramePacer).
        Raylib.SetTargetFPS(0);
        loop = new WindowLoop(world, options, window, modes);
        if (signalled) loop.RequestClose();
        if (loop.StartRecording() is { } error)
        {
            Console.Error.WriteLine("pagoda-cannon: " + error);
            loop.Dispose();
            return 2;
        }
        loop.Begin();

        try
        {
            // Main game loop
            while (!loop.CloseRequested)
            {
                if (!loop.Update()) break; // the script stopped the run before this frame
                if (loop.HoldBack()) continue; // a scene's bare build: its first frame is drawn instead
                loop.Draw();
                if (loop.Finished) break;
                loop.Wait();
            }
        }
        finally
        {
            // De-Initialization
            loop.Close();
        }
        return loop.ExitCode;
    }

    /// <summary>Opens the window at the default size (fixed once the monitors can be asked), or says why it cannot.</summary>
    private static string? OpenWindow(WindowOptions window)
    {
        // The checked connection stays open until the window has its own (see DisplayCheck).
        using (var display = DisplayCheck.Hold(out var why))
        {
            if (why != null) return why;
            NativeQuiet.QuietRaylib();
            // Always run: minimised, raylib would otherwise stop the loop inside its event poll, and
            // the run could not pause for it (the loop slows itself down instead).
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            WindowGuard.InitWindow(WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight, window.Title);
        }
        return Raylib.IsWindowReady() ? null : "the window could not be opened (no usable display or graphics driver)";
    }

    /// <summary>Every size at once: a desktop takes the one nearest what it draws (a title bar, a task switcher).</summary>
    internal static unsafe void SetIcons(IReadOnlyList<Texture> icons)
    {
        if (icons.Count == 0) return;
        var images = new Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }
}
