using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// The machine's network reachability, asked of the system once and again only after the system
/// reports a change of addresses or availability. Every ad request asks, and the system's answer
/// walks every interface: tens of kilobytes of garbage and a file read each time, on the frame
/// that loads a scene. Where the system cannot report changes, every call asks it.
/// </summary>
public static class NetworkWatch
{
    private static readonly object Gate = new();
    private static readonly ReachabilityCache Machine = new(Detect);
    private static bool _started;
    private static bool _canWatch;

    /// <summary>What the system says now, or said last if nothing changed since.</summary>
    public static NetworkReachability Reachability() => Watching() ? Machine.Get() : Detect();

    private static bool Watching()
    {
        if (Volatile.Read(ref _started)) return _canWatch;
        lock (Gate)
        {
            if (_started) return _canWatch;
            try
            {
                NetworkChange.NetworkAddressChanged += static (_, _) => Machine.Changed();
                NetworkChange.NetworkAvailabilityChanged += static (_, _) => Machine.Changed();
                _canWatch = true;
            }
            catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
            {
                _canWatch = false;
            }
            Volatile.Write(ref _started, true);
            return _canWatch;
        }
    }

    private static NetworkReachability Detect()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}

/// <summary>
/// An answer kept until a change is reported, safe from any thread. The answer is kept with the
/// count of changes it was asked after, so a caller never reads one that is not there yet (several
/// first callers each ask), nor one asked before a change that came while it was being asked.
/// </summary>
internal sealed class ReachabilityCache(Func<NetworkReachability> detect)
{
    private const long None = -1;

    private long _changes;
    // The count of changes in the high bits, the answer in the low byte; None before the first.
    private long _kept = None;

    public NetworkReachability Get()
    {
        var changes = Volatile.Read(ref _changes);
        var kept = Volatile.Read(ref _kept);
        if (kept != None && kept >> 8 == changes) return (NetworkReachability)(kept & 0xff);
        var answer = detect();
        // An older answer written over a newer one only costs the next caller another ask.
        Volatile.Write(ref _kept, changes << 8 | (long)answer);
        return answer;
    }

    public void Changed() => Interlocked.Increment(ref _changes);
}
