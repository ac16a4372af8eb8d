using System.Runtime.CompilerServices;

namespace Testing;

/// <summary>
/// Test classes run side by side and many of them decode pictures and read files on the thread
/// pool at once; the pool adds threads only slowly, so a read of one test could wait behind the
/// decodes of others longer than its frame budget. Start with enough threads for all of them.
/// </summary>
internal static class ThreadPoolWarmth
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "A test assembly sets up its own process.")]
    internal static void Warm()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
