using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Standard output and standard error as the process was given them. When a shell closed one
/// (<c>&gt;&amp;-</c>), the runtime's own files take its number before the program starts (the
/// read end of a pipe of its own, say), and writing to it fails, or worse, feeds that pipe. A
/// descriptor inherited across the start never has close-on-exec set and is open for writing;
/// one that is not so is taken as closed, and its writes go nowhere.
/// </summary>
public static partial class StandardStreams
{
    private const int FGetFd = 1, FGetFl = 3, FdCloExec = 1, AccessMode = 3, ReadOnly = 0;

    /// <summary>Sends the console's writes to a closed standard output or error nowhere. Call first thing in Main.</summary>
    public static void Guard()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            if (!Inherited(1)) Console.SetOut(TextWriter.Null);
            if (!Inherited(2)) Console.SetError(TextWriter.Null);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // No C library to ask: the log's writes take the failures as they come.
        }
    }

    /// <summary>Whether descriptor <paramref name="fd"/> is open for writing and came from the parent.</summary>
    internal static bool Inherited(int fd)
    {
        var flags = Fcntl(fd, FGetFd);
        if (flags < 0 || (flags & FdCloExec) != 0) return false;
        var status = Fcntl(fd, FGetFl);
        return status >= 0 && (status & AccessMode) != ReadOnly;
    }

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int fd, int command);
}
