namespace Engine;

/// <summary>Runs frames with no window and no sound device, at a fixed 1/60 s, as fast as it can.</summary>
public static class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>How long a frame waits for reads and decodes under way before it goes on without them.</summary>
    public static readonly TimeSpan BackgroundWait = TimeSpan.FromSeconds(10);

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
        var waitWarned = false;
        while (driver.ExitCode == null)
        {
            // Reads and decodes end between two frames, as fast as the disk allows: the frame in which
            // their results arrive is then the same in every run.
            if (!world.WaitForBackgroundWork(BackgroundWait) && !waitWarned)
            {
                waitWarned = true;
                Log.Warning($"Headless: background work still running after {BackgroundWait.TotalSeconds:0} s; frames go on without it.");
            }
            driver.Step(FrameDelta, default);
            if (options.Frames == null && driver.Frame > lastFrame + 1) break;
        }
        driver.WarnUnreached(screenshots: false);
        world.EndRun();
        return driver.ExitCode ?? 0;
    }

    /// <summary>Runs <paramref name="frames"/> frames with no input (tests).</summary>
    public static void Step(World world, int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Step(FrameDelta, default);
    }
}
