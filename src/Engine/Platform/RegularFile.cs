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
        var kind = KindOf(path, out var special);
        if (kind == FileKind.Missing) return Outcome.Missing;
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Folder ? "it is a folder, not a file" : $"it is {special}, not a regular file";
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
    public enum FileKind { Missing, Regular, Folder, Special }

    /// <summary>What <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind KindOf(string path) => KindOf(path, out _);

    private static FileKind KindOf(string path, out string? special)
    {
        special = null;
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal)) return FileKind.Missing;
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        special = LocalFile.SpecialKind(path);
        return special == null ? FileKind.Regular : FileKind.Special;
    }
}
