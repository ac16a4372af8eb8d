using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The calling thread's own CPU time, which a busy machine changes far less than wall time.</summary>
public static partial class ThreadCpu
{
    private const int RusageThread = 1;

    /// <summary>User and system milliseconds of the calling thread (Linux; zeros elsewhere).</summary>
    public static (double User, double Sys) Now()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        Span<long> usage = stackalloc long[18];
        if (getrusage(RusageThread, ref usage[0]) != 0) return (0, 0);
        // struct rusage starts with two timevals: user, then system (seconds, microseconds).
        return (usage[0] * 1e3 + usage[1] / 1e3, usage[2] * 1e3 + usage[3] / 1e3);
    }

    public static double TotalMs()
    {
        var (user, sys) = Now();
        return user + sys;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int getrusage(int who, ref long usage);
}
