namespace Engine;

/// <summary>Runs frames with no window and no sound device, at a fixed 1/60 s, as fast as it can.</summary>
public static class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Runs until the frame count is reached (or, without one, until the script's last line has run).</summary>
    public static int Run(World world, HostOptions options)
    {
        if (options.Frames == null && options.Script == null)
        {
            Console.Error.WriteLine("--headless needs --frames N or a --script to know when to stop");
            return 2;
        }
        if (options.Screenshots.Count > 0)
            Log.Warning("Screenshots need the window; --headless takes none.");
        var driver = new FrameDriver(world, options);
        // Without a frame count the run lasts past the script's last line and the last dump asked for.
        var lastFrame = options.Script?.LastFrame ?? -1;
        foreach (var (frame, _) in options.Dumps) lastFrame = Math.Max(lastFrame, frame - 1);
        while (driver.ExitCode == null)
        {
            driver.Step(FrameDelta, default);
            if (options.Frames == null && driver.Frame > lastFrame + 1) break;
        }
        driver.WarnUnreached(screenshots: false);
        return driver.ExitCode ?? 0;
    }

    /// <summary>Runs <paramref name="frames"/> frames with no input (tests).</summary>
    public static void Step(World world, int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Step(FrameDelta, default);
    }
}
