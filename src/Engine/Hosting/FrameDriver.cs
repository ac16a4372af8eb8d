namespace Engine;

/// <summary>
/// The part of every host's loop that is not about devices: the script's input, the frame, the
/// dumps. Returns the exit code once the run should stop.
/// </summary>
public sealed class FrameDriver(World world, HostOptions options)
{
    public long Frame { get; private set; }

    /// <summary>The exit code when the run is over (frames done or the script failed), else null.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Runs one frame with the device input; after it, dumps due at this frame are written.</summary>
    public void Step(float realDelta, InputSnapshot input)
    {
        options.Script?.Apply(world, Frame, ref input);
        if (options.Script?.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            ExitCode = 2;
            return;
        }
        // A recording played back decides how many frames of its own each host frame shows.
        var steps = world.Playback?.StepsFor(world, input) ?? 1;
        for (var i = 0; i < steps; i++) world.Step(realDelta, input);
        foreach (var (f, file) in options.Dumps)
        {
            if (f != Frame) continue;
            try { SceneDump.Write(world, file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot write the dump {TextEscape.Printable(file)}: {TextEscape.Printable(e.Message)}");
                ExitCode = 2;
            }
        }
        Frame++;
        if (options.Frames is { } max && Frame >= max) ExitCode ??= 0;
        if (world.QuitRequested) ExitCode ??= world.QuitExitCode;
    }

    /// <summary>Says on the error stream which dumps and screenshots the run ended before.</summary>
    public void WarnUnreached(bool screenshots = true)
    {
        foreach (var (f, file) in options.Dumps)
            if (f >= Frame) Console.Error.WriteLine($"the run ended after {Frame} frames, before the dump at frame {f} ({TextEscape.Printable(file)})");
        if (!screenshots) return;
        foreach (var (f, file) in options.Screenshots)
            if (f >= Frame) Console.Error.WriteLine($"the run ended after {Frame} frames, before the screenshot at frame {f} ({TextEscape.Printable(file)})");
    }
}
