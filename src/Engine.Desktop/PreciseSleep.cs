using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Sleeps until a moment of <see cref="Stopwatch"/> time on a high-resolution timer: an absolute
/// monotonic deadline on Linux, a relative nanosleep on macOS, a high-resolution waitable timer on
/// Windows. The thread is asleep the whole time, so a frame pacer built on it spins nowhere.
/// </summary>
internal sealed partial class PreciseSleep : IDisposable
{
    /// <summary>Returns at <paramref name="timestamp"/> or a little after it.</summary>
    public void Until(long timestamp)
    {
        var left = timestamp - Stopwatch.GetTimestamp();
        if (left <= 0) return;
        if (OperatingSystem.IsLinux()) Linux(timestamp);
        else if (OperatingSystem.IsWindows()) Windows(left);
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) Relative(left);
        else Thread.Sleep(TimeSpan.FromTicks(Math.Max(1, left * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
    }

    private const int ClockMonotonic = 1, TimerAbstime = 1, Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static void Linux(long timestamp)
    {
        // Stopwatch reads CLOCK_MONOTONIC in nanoseconds on Linux: the deadline is the timestamp itself.
        var ns = Stopwatch.Frequency == 1_000_000_000 ? timestamp : (long)(timestamp * (1e9 / Stopwatch.Frequency));
        var at = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
        // A signal (the runtime's own) cuts a sleep short; the deadline is absolute, so sleep again.
        while (clock_nanosleep(ClockMonotonic, TimerAbstime, in at, IntPtr.Zero) == Eintr) { }
    }

    private static void Relative(long left)
    {
        var ns = (long)(left * (1e9 / Stopwatch.Frequency));
        var span = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
        if (nanosleep(in span, IntPtr.Zero) != 0) Thread.Yield();
    }

    private IntPtr _timer;

    private void Windows(long left)
    {
        if (_timer == IntPtr.Zero)
        {
            _timer = CreateWaitableTimerExW(IntPtr.Zero, IntPtr.Zero, CreateWaitableTimerHighResolution, TimerAllAccess);
            // Before Windows 10 1803 there is no high-resolution timer: a plain sleep then.
            if (_timer == IntPtr.Zero) _timer = -1;
        }
        if (_timer == -1)
        {
            Thread.Sleep(1);
            return;
        }
        // Negative: relative, in 100 ns units.
        var due = -Math.Max(1, left * 10_000_000 / Stopwatch.Frequency);
        if (!SetWaitableTimer(_timer, in due, 0, IntPtr.Zero, IntPtr.Zero, false) || WaitForSingleObject(_timer, Infinite) != 0)
            Thread.Sleep(1);
    }

    public void Dispose()
    {
        if (_timer != IntPtr.Zero && _timer != -1) CloseHandle(_timer);
        _timer = IntPtr.Zero;
    }

    [LibraryImport("kernel32.dll", EntryPoint = "CloseHandle")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseHandle(IntPtr handle);

    private const uint CreateWaitableTimerHighResolution = 0x00000002, TimerAllAccess = 0x1F0003, Infinite = 0xFFFFFFFF;

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int clock_nanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int nanosleep(in TimeSpec request, IntPtr remain);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateWaitableTimerExW")]
    private static partial IntPtr CreateWaitableTimerExW(IntPtr attributes, IntPtr name, uint flags, uint access);

    [LibraryImport("kernel32.dll", EntryPoint = "SetWaitableTimer")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetWaitableTimer(IntPtr timer, in long dueTime, int period, IntPtr completion, IntPtr argument, [MarshalAs(UnmanagedType.Bool)] bool resume);

    [LibraryImport("kernel32.dll", EntryPoint = "WaitForSingleObject")]
    private static partial uint WaitForSingleObject(IntPtr handle, uint milliseconds);
}
