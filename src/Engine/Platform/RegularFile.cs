using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Reads small files that must be ordinary files: opening a named pipe blocks until someone writes
/// to it, and a device such as /dev/zero never ends, so the kind of the file is checked before it
/// is opened and the read stops at a size cap.
/// </summary>
public static class RegularFile
{
    /// <summary>What a read found.</summary>
    public enum Outcome { Read, Missing, Refused }

    /// <summary>
    /// Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes. Refused (with <paramref name="problem"/> saying why) for a folder, a pipe, a device, a
    /// socket, a file over the cap or one that cannot be read; never throws for such a file.
    /// </summary>
    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        var kind = KindOf(path);
        if (kind == FileKind.Missing) return Outcome.Missing;
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Folder ? "it is a folder, not a file" : $"it is {Describe(kind)}, not a regular file";
            return Outcome.Refused;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            if (stream.Length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes ({stream.Length} bytes)";
                return Outcome.Refused;
            }
            // Bounded even when the length lied (a file that grows while it is read).
            using var buffer = new MemoryStream((int)stream.Length);
            var chunk = new byte[Math.Min(81920, maxBytes + 1)];
            int n;
            while ((n = stream.Read(chunk)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    problem = $"it is larger than {maxBytes} bytes";
                    return Outcome.Refused;
                }
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
            return Outcome.Read;
        }
        catch (FileNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "it cannot be read: " + e.Message;
            return Outcome.Refused;
        }
    }

    /// <summary>Bytes read as UTF-8 text, without a byte-order mark.</summary>
    public static string Utf8Text(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The kinds of file system entry a path can name.</summary>
    public enum FileKind { Missing, Regular, Folder, Pipe, Device, Socket, Other }

    /// <summary>What <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal)) return FileKind.Missing;
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        return UnixKind(path);
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    // The runtime's own native shim gives the file mode in a layout it fixes on every Unix; the
    // mode's type bits are the same everywhere (S_IFMT and friends).
    private const int TypeMask = 0xF000;
    private const int RegularBits = 0x8000;
    private const int FolderBits = 0x4000;
    private const int PipeBits = 0x1000;
    private const int CharDeviceBits = 0x2000;
    private const int BlockDeviceBits = 0x6000;
    private const int SocketBits = 0xC000;
    private const int ModeOffset = 4;

    private static bool _noShim;

    private static FileKind UnixKind(string path)
    {
        if (!_noShim)
        {
            try
            {
                // Larger than the runtime's status record of any version.
                var status = new byte[512];
                if (NativeMethods.Stat(path, status) != 0) return FileKind.Missing;
                return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
                {
                    RegularBits => FileKind.Regular,
                    FolderBits => FileKind.Folder,
                    PipeBits => FileKind.Pipe,
                    CharDeviceBits or BlockDeviceBits => FileKind.Device,
                    SocketBits => FileKind.Socket,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noShim = true;
            }
        }
        // Without the shim: every special file reports a length of 0, and an empty regular file
        // has nothing worth opening either.
        return new FileInfo(path).Length > 0 ? FileKind.Regular : FileKind.Other;
    }

    private static class NativeMethods
    {
#pragma warning disable SYSLIB1054, CA5392 // a runtime library, resolved by the runtime itself
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
#pragma warning restore SYSLIB1054, CA5392
    }
}
