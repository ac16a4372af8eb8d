using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Frames per second and managed bytes per frame of a world stepped with no window.</summary>
internal static class HeadlessBench
{
    /// <summary>
    /// Speed and allocation. <see cref="SteadyShare"/> is the share of frames that allocated nothing;
    /// event frames (a clone made, an object destroyed) allocate, steady ones must not.
    /// </summary>
    public sealed record Result(double FramesPerSecond, double BytesPerFrame, long Frames, double SteadyShare, long MedianBytes);

    public static Result Run(World world, int warmup, int frames, HostOptions? options = null)
    {
        var driver = options == null ? null : new FrameDriver(world, options);
        for (var i = 0; i < warmup; i++) Step(world, driver);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var perFrame = new long[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var n = 0;
        var last = before;
        for (; n < frames && driver?.ExitCode == null; n++)
        {
            Step(world, driver);
            var now = GC.GetAllocatedBytesForCurrentThread();
            perFrame[n] = now - last;
            last = now;
        }
        clock.Stop();
        var bytes = last - before;
        var measured = perFrame.AsSpan(0, n).ToArray();
        Array.Sort(measured);
        var zero = measured.Count(b => b == 0);
        return new Result(
            n / clock.Elapsed.TotalSeconds,
            n == 0 ? 0 : bytes / (double)n,
            n,
            n == 0 ? 1 : zero / (double)n,
            n == 0 ? 0 : measured[n / 2]);
    }

    private static void Step(World world, FrameDriver? driver)
    {
        if (driver != null) driver.Step(HeadlessHost.FrameDelta, default);
        else world.Step(HeadlessHost.FrameDelta, default);
    }
}
