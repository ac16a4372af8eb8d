using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Holds the loop to a frame rate by waiting itself instead of inside the window's end of frame,
/// and polls the window's events every 2 ms while it waits, so that the input reader sees presses
/// and releases that come and go between two frames (no key is tapped shorter than that, and
/// mouse clicks are kept apart by the raw button watch). Between polls the
/// thread sleeps on a high-resolution timer to the exact moment: it never spins.
/// </summary>
internal sealed class FramePacer(int fps, Action poll) : IDisposable
{
    private static readonly long PollEvery = Stopwatch.Frequency / 500;
    private readonly long _period = fps > 0 ? Stopwatch.Frequency / fps : 0;
    private readonly PreciseSleep _sleep = new();
    private long _due;

    /// <summary>Returns when the next frame is due; at once when no rate is set or the frame ran late.</summary>
    /// <returns>Whether the frame that just ended took longer than its slot: it missed the budget.</returns>
    public bool Wait()
    {
        if (_period == 0) return false;
        var now = Stopwatch.GetTimestamp();
        var first = _due == 0;
        _due = first ? now : _due + _period;
        var missed = !first && now > _due;
        // Far behind (a stall, a dragged window): start afresh rather than race to catch up.
        if (now - _due > _period) _due = now;
        while (now < _due)
        {
            _sleep.Until(Math.Min(_due, now + PollEvery));
            now = Stopwatch.GetTimestamp();
            if (now >= _due) break;
            poll();
            now = Stopwatch.GetTimestamp();
        }
        return missed;
    }

    public void Dispose() => _sleep.Dispose();
}
