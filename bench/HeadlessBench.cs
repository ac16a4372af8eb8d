using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Frames per second and managed bytes per frame of a world stepped with no window.</summary>
internal static class HeadlessBench
{
    public sealed record Result(double FramesPerSecond, double BytesPerFrame, long Frames);

    public static Result Run(World world, int warmup, int frames, HostOptions? options = null)
    {
        var driver = options == null ? null : new FrameDriver(world, options);
        for (var i = 0; i < warmup; i++) Step(world, driver);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var n = 0;
        for (; n < frames && driver?.ExitCode == null; n++) Step(world, driver);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(n / clock.Elapsed.TotalSeconds, n == 0 ? 0 : bytes / (double)n, n);
    }

    private static void Step(World world, FrameDriver? driver)
    {
        if (driver != null) driver.Step(HeadlessHost.FrameDelta, default);
        else world.Step(HeadlessHost.FrameDelta, default);
    }
}
