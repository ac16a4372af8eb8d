/*
 * Resolves a program name to a path: one containing a slash is checked as given, any other is
 * tried in each PATH directory in order, and the first executable match wins.
 */
namespace Engine.Desktop.Media;

/// <summary>Finds a program the way a shell would, on PATH, without running a shell.</summary>
internal static class ExecutableLookup
{
    public static string? Find(string program)
    {
        if (program.Contains('/', StringComparison.Ordinal)) return IsExecutable(program) ? Path.GetFullPath(program) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (IsExecutable(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && IsExecutable(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            if (OperatingSystem.IsWindows()) return true;
            var mode = File.GetUnixFileMode(file);
            // One execute bit for anybody is enough, so a hit can still be refused to this user.
            return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable entry counts as no match, so the search moves on.
            return false;
        }
    }
}
