using System.Collections.Concurrent;
using Engine;

namespace AdSdk;

/// <summary>
/// The SDK's own thread: every ad event is raised here, in the order it was queued, never on the
/// game's main thread, as a real ad SDK delivers its callbacks. One thread serves the whole process.
/// </summary>
public static class AdEventThread
{
    private static readonly BlockingCollection<(Action Raise, ExecutionContext? Context, World? World)> Queue = [];
    private static readonly object StartGate = new();
    private static Thread? _thread;

    /// <summary>The managed id of the event thread, 0 before it has started.</summary>
    public static int ThreadId { get; private set; }

    /// <summary>Queues an event; it is raised on the event thread after everything queued before it.</summary>
    public static void Raise(Action raise)
    {
        EnsureStarted();
        // An event queued by a world's frame counts as that world's background work until its
        // handlers have run (they post what they do to the world), so a headless run repeats.
        var world = World.Current;
        if (world != null && world.MainThreadId != Environment.CurrentManagedThreadId) world = null;
        world?.BeginBackgroundWork();
        // Raised in the context of the code that queued it, so its log lines land where that code's do.
        Queue.Add((raise, ExecutionContext.Capture(), world));
    }

    /// <summary>Waits until every event queued so far has been raised (tests and tools). False on a timeout.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        var done = new ManualResetEventSlim();
        Raise(done.Set);
        if (!done.Wait(timeout)) return false; // still queued: the event thread will set it later
        done.Dispose();
        return true;
    }

    private static void EnsureStarted()
    {
        if (_thread != null) return;
        lock (StartGate)
        {
            if (_thread != null) return;
            var t = new Thread(Run) { IsBackground = true, Name = "house-ad events" };
            // The thread serves every world: it takes no context of the one that happened to start it.
            t.UnsafeStart();
            _thread = t;
        }
    }

    private static void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        foreach (var (raise, context, world) in Queue.GetConsumingEnumerable())
        {
            if (context == null) RaiseSafely(raise);
            else ExecutionContext.Run(context, static r => RaiseSafely((Action)r!), raise);
            world?.EndBackgroundWork();
        }
    }

    private static void RaiseSafely(Action raise)
    {
        // A failing handler must not take the SDK's thread with it.
        try { raise(); }
        catch (Exception e) { Log.Error($"House ads: an ad event handler failed: {e}"); }
    }
}
