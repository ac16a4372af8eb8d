using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a real window: resizable, 60 frames a second, real frame time, the mouse or a
/// touch as the pointer, the keyboard, sound when a device is there. Scripts, dumps and the frame
/// limit come from <see cref="FrameDriver"/>; screenshots are taken after the named frame is drawn.
/// </summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes or the options stop the run. Exit code 2 when no display can be opened.</summary>
    public static int Run(World world, HostOptions options, WindowOptions? window = null)
    {
        window ??= new WindowOptions();

        // ---- set-up ----
        if (DisplayCheck.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine("pagoda-cannon: " + why);
            return 2;
        }
        NativeQuiet.QuietRaylib();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("pagoda-cannon: the window could not be opened (no usable display or graphics driver)");
            return 2;
        }
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces itself, so that it can read the devices while it waits (FramePacer).
        Raylib.SetTargetFPS(0);
        var audio = window.Sound ? AudioOutput.Open(world.Audio) : null;
        var renderer = new FrameRenderer();
        var input = new InputReader();
        var pacer = new FramePacer(window.TargetFps, () =>
        {
            Raylib.PollInputEvents();
            input.Sample();
        });
        var driver = new FrameDriver(world, options);
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        int? failed = null;

        try
        {
            // ---- loop ----
            while (!Raylib.WindowShouldClose())
            {
                // update
                var now = clock.Elapsed;
                var delta = (float)(now - last).TotalSeconds;
                last = now;
                world.Camera.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.Camera.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                var frame = driver.Frame;
                driver.Step(delta, input.Read());
                if (driver.Frame == frame) break; // the script stopped the run before this frame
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
                Raylib.EndDrawing(); // also polls the window's events
                input.Sample();
                window.FrameShown?.Invoke(frame);
                if (driver.ExitCode != null || failed != null) break;
                pacer.Wait();
            }
        }
        finally
        {
            // ---- tear-down ----
            driver.WarnUnreached();
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return failed ?? driver.ExitCode ?? 0;
    }
}
