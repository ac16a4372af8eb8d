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
    private static int _stale = 1;
    private static int _reachability;
    private static bool _started;
    private static bool _canWatch;

    /// <summary>What the system says now, or said last if nothing changed since.</summary>
    public static NetworkReachability Reachability()
    {
        if (!Watching()) return Detect();
        // A change that comes while the system is asked marks the answer stale again.
        if (Interlocked.Exchange(ref _stale, 0) == 1) Volatile.Write(ref _reachability, (int)Detect());
        return (NetworkReachability)Volatile.Read(ref _reachability);
    }

    private static bool Watching()
    {
        if (Volatile.Read(ref _started)) return _canWatch;
        lock (Gate)
        {
            if (_started) return _canWatch;
            try
            {
                NetworkChange.NetworkAddressChanged += static (_, _) => MarkStale();
                NetworkChange.NetworkAvailabilityChanged += static (_, _) => MarkStale();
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

    /// <summary>The next call asks the system again (what a change report does).</summary>
    internal static void MarkStale() => Volatile.Write(ref _stale, 1);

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
