using Engine;

namespace Util;

/// <summary>
/// Says why a local file could not be read when that is worth a content author's attention: a
/// file or folder that is there but cannot be read, or a name that differs only in letter case.
/// A plainly missing file gives no line, since every content file is optional.
/// </summary>
public static class ContentHints
{
    /// <summary>The line to log for a failed read of <paramref name="read"/>, or null.</summary>
    public static string? ForFailedRead(string what, UrlRead read, string contentRoot)
    {
        var path = UrlRead.LocalPath(read.Url, contentRoot);
        if (path == null) return null;
        try
        {
            if (Directory.Exists(path) || File.Exists(path)) return $"{what} {path} cannot be read: {read.Error}.";
            var other = OtherCase(path, contentRoot);
            return other == null ? null : $"{what} {path} is not there, but {other} is: names are case-sensitive.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// An existing file whose path differs from <paramref name="path"/> only in letter case, or null.
    /// Inside <paramref name="under"/> (the content folder) only the part below it is looked at: the
    /// folders above it are the player's, and listing them (all of /tmp, say) costs without end.
    /// </summary>
    public static string? OtherCase(string path, string? under = null)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        if (under != null && Path.GetFullPath(under).TrimEnd(Path.DirectorySeparatorChar) is { Length: > 0 } top &&
            full.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Directory.Exists(top))
            root = top + Path.DirectorySeparatorChar;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var found = Search(root, parts, 0);
        return found == full ? null : found;
    }

    // Every folder level may hold several names that match but for case ("Audio" and "audio").
    private static string? Search(string dir, string[] parts, int i)
    {
        var last = i == parts.Length - 1;
        var entries = last ? Directory.GetFiles(dir) : Directory.GetDirectories(dir);
        var matches = entries.Where(e => string.Equals(Path.GetFileName(e), parts[i], StringComparison.OrdinalIgnoreCase))
            .OrderBy(e => Path.GetFileName(e) == parts[i] ? 0 : 1);
        foreach (var match in matches)
        {
            if (last) return match;
            var deeper = Search(match, parts, i + 1);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
