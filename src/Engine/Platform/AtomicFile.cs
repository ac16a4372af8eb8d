using System.Globalization;

namespace Engine;

/// <summary>
/// How the game's own files are written and set aside, so that a crash at any moment leaves either
/// the old file or the new one, never a torn one: a temporary file flushed to disk, then renamed
/// over the old. A file that cannot be read is moved to a name of its own, never over an earlier copy.
/// Whatever else than a regular file stands at a name written through (a folder, a pipe, a link) is
/// moved aside unopened: opening a pipe waits for a reader, and a folder would fail every write.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> (through <c>path.tmp</c>); throws what the disk throws.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = path + ".tmp";
        try
        {
            WriteNew(tmp, bytes);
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
            WriteNew(tmp, bytes);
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
            WriteNew(next, current);
            MakeWay(backupPath, keepFile: true);
            File.Move(next, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(next);
            throw;
        }
    }

    /// <summary>A temporary file of its own at <paramref name="path"/>: made new, never opened if something is there.</summary>
    private static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        MakeWay(path, keepFile: false);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Clears a name a replace writes: a regular file there is what an interrupted write left (gone,
    /// or, with <paramref name="keepFile"/>, left for the rename to replace); anything else is moved
    /// aside as <c>path.leftover-TIME</c>, with a warning.
    /// </summary>
    private static void MakeWay(string path, bool keepFile)
    {
        var kind = LocalFile.EntryOf(path);
        if (kind == LocalFile.EntryKind.Missing || (kind == LocalFile.EntryKind.Regular && keepFile)) return;
        if (kind == LocalFile.EntryKind.Regular)
        {
            File.Delete(path);
            return;
        }
        var what = Describe(kind, path);
        if (MoveAside(path, "leftover", out var problem) is not { } aside)
            throw new IOException($"{what} is in the way at {path} and cannot be moved aside: {problem}");
        Log.Warning($"{char.ToUpperInvariant(what[0])}{what[1..]} was in the way at {path}; moved it to {aside}.");
    }

    private static string Describe(LocalFile.EntryKind kind, string path) => kind switch
    {
        LocalFile.EntryKind.Folder => "a folder",
        LocalFile.EntryKind.Link => "a link",
        _ => LocalFile.SpecialKind(path) ?? "something that is not a regular file",
    };

    /// <summary>
    /// Moves <paramref name="path"/> to <c>path.damaged-TIME</c> (a number after it when that is
    /// taken); the new name, or null with <paramref name="problem"/> saying why it could not.
    /// </summary>
    public static string? MoveAside(string path, out string problem) => MoveAside(path, "damaged", out problem);

    /// <summary>
    /// Moves whatever <paramref name="path"/> names (a file, a folder, a pipe, a link: renamed, never
    /// opened) to <c>path.LABEL-TIME</c>, never over an earlier one; the new name, or null with
    /// <paramref name="problem"/> saying why it could not.
    /// </summary>
    public static string? MoveAside(string path, string label, out string problem)
    {
        problem = "";
        var stamp = $"{path}.{label}-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        for (var i = 0; i < 1000; i++)
        {
            var aside = i == 0 ? stamp : $"{stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
            if (LocalFile.EntryOf(aside) != LocalFile.EntryKind.Missing) continue;
            try
            {
                if (LocalFile.EntryOf(path) == LocalFile.EntryKind.Folder) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (LocalFile.EntryOf(aside) != LocalFile.EntryKind.Missing)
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
