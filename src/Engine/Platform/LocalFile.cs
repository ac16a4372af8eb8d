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

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
