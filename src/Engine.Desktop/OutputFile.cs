namespace Engine.Desktop;

/// <summary>Where the host writes a file the player asked for (a screenshot, a recording).</summary>
internal static class OutputFile
{
    /// <summary>
    /// The full path of <paramref name="file"/>, its folder made; null with <paramref name="why"/>
    /// ("cannot write the WHAT FILE: reason") when that cannot be done.
    /// </summary>
    public static string? Prepare(string file, string what, out string? why)
    {
        why = null;
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"cannot write the {what} {TextEscape.Printable(file)}: {TextEscape.Printable(e.Message)}";
            return null;
        }
    }
}
