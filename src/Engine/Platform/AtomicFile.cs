using System.Globalization;

namespace Engine;

/// <summary>
/// How the game's own files are written and set aside, so that a crash at any moment leaves either
/// the old file or the new one, never a torn one: a temporary file flushed to disk, then renamed
/// over the old. A file that cannot be read is moved to a name of its own, never over an earlier copy.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> (through <c>path.tmp</c>); throws what the disk throws.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = path + ".tmp";
        try
        {
            WriteFlushed(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> as <see cref="Replace(string, ReadOnlySpan{byte})"/> does, and first
    /// makes the old file's copy <paramref name="backupPath"/> by a rename of its own, so that one backup
    /// (the old or the new one) is there at every moment. The copy is made only of a regular file of at
    /// most <paramref name="maxBackupBytes"/>.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string backupPath, long maxBackupBytes)
    {
        var tmp = path + ".tmp";
        try
        {
            WriteFlushed(tmp, bytes);
            KeepBackup(path, backupPath, maxBackupBytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void KeepBackup(string path, string backupPath, long maxBytes)
    {
        if (RegularFile.TryRead(path, maxBytes, out var current, out _) != RegularFile.Outcome.Read) return;
        var next = backupPath + ".tmp";
        try
        {
            WriteFlushed(next, current);
            File.Move(next, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(next);
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> and flushes them to the disk.</summary>
    public static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Moves <paramref name="path"/> to <c>path.damaged-TIME</c> (a number after it when that is
    /// taken); the new name, or null with <paramref name="problem"/> saying why it could not.
    /// </summary>
    public static string? MoveAside(string path, out string problem)
    {
        problem = "";
        var stamp = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        for (var i = 0; i < 1000; i++)
        {
            var aside = i == 0 ? stamp : $"{stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
            try
            {
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken meanwhile by another start: the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        problem = "every name for a copy is taken";
        return null;
    }

    /// <summary>Deletes a file if it can; a leftover is overwritten by the next write.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to overwrite.
        }
    }
}
