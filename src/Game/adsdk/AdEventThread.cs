using System.Collections.Concurrent;
using Engine;

namespace AdSdk;

/// <summary>
/// The SDK's own thread: every ad event is raised here, in the order it was queued, never on the
/// game's main thread, as a real ad SDK delivers its callbacks. One thread serves the whole process.
/// </summary>
public static class AdEventThread
{
    private static readonly BlockingCollection<Action> Queue = [];
    private static readonly object StartGate = new();
    private static Thread? _thread;

    /// <summary>The managed id of the event thread, 0 before it has started.</summary>
    public static int ThreadId { get; private set; }

    /// <summary>Queues an event; it is raised on the event thread after everything queued before it.</summary>
    public static void Raise(Action raise)
    {
        EnsureStarted();
        Queue.Add(raise);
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
            t.Start();
            _thread = t;
        }
    }

    private static void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        foreach (var raise in Queue.GetConsumingEnumerable())
        {
            // A failing handler must not take the SDK's thread with it.
            try { raise(); }
            catch (Exception e) { Log.Error($"House ads: an ad event handler failed: {e}"); }
        }
    }
}
