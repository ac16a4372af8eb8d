using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells a regular file from a named pipe, a device or a socket before anything opens it: opening
/// a pipe blocks until someone writes, and a device such as /dev/zero never ends. .NET reports all
/// of them as plain files, so on Linux the file type comes from the system (statx, which follows
/// links and has one layout on every architecture).
/// </summary>
public static partial class LocalFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int StatxModeOffset = 0x1C;

    /// <summary>
    /// What <paramref name="path"/> is when it is there but neither a regular file nor a folder
    /// ("a named pipe", "a character device", "a block device", "a socket"), else null.
    /// </summary>
    public static string? SpecialKind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (result != 0) return null;
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => null,
        };
    }

    /// <summary>What a path names itself, a link not followed.</summary>
    public enum EntryKind { Missing, Regular, Folder, Link, Special }

    /// <summary>
    /// What <paramref name="path"/> itself is, without following a symbolic link: a name the game
    /// writes through must be a regular file of its own, never a link to somewhere else.
    /// </summary>
    public static EntryKind EntryOf(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal)) return EntryKind.Missing;
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return EntryKind.Missing;
                return (BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000) switch
                {
                    0x8000 => EntryKind.Regular,
                    0x4000 => EntryKind.Folder,
                    0xA000 => EntryKind.Link,
                    _ => EntryKind.Special,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // Below: what .NET can tell.
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return EntryKind.Link;
        if (Directory.Exists(path)) return EntryKind.Folder;
        return info.Exists ? EntryKind.Regular : EntryKind.Missing;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append to it without ever waiting in the open: a named pipe
    /// that nobody reads, a socket or a device that is not ready fails at once (null, with
    /// <paramref name="problem"/>). Writes to a pipe that is full then fail rather than wait.
    /// Only for what is not a regular file; elsewhere than on Linux, null.
    /// </summary>
    public static FileStream? OpenSpecialForAppend(string path, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "it is not a regular file";
            return null;
        }
        int fd;
        try
        {
            fd = Open(path, OWronly | OAppend | ONonBlock | ONoCtty | OCloExec);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            problem = "it is not a regular file";
            return null;
        }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENXIO: a pipe with nothing reading it, or a socket.
            problem = errno == 6 ? "nothing reads it" : Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        try
        {
            return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    private const int AtSymlinkNoFollow = 0x100;
    private const int OWronly = 0x1, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
