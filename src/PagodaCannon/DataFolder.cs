using Engine;

namespace PagodaCannon;

/// <summary>
/// The folder of the settings store and the log. A folder the game cannot use costs it only what
/// it would have kept there: the log goes to standard output alone and the settings live in
/// memory for the session. Only a folder named on the command line that cannot be made at all
/// stops the game, since the player asked for that very folder.
/// </summary>
internal static class DataFolder
{
    public const string LogName = "pagoda-cannon.log";

    /// <summary>The folder and its store; null (after one line on standard error) when the game must stop.</summary>
    /// <param name="folderName">The folder's name in the user's data folder when none is given: the package's own.</param>
    public static (string Dir, SettingsStore Settings)? Open(string? given, string folderName)
    {
        // Kept even when unusable: the game reads nothing from a folder that is not there.
        var dir = "";
        try
        {
            dir = Path.GetFullPath(given ?? Platform.DefaultDataDir(folderName));
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var shown = TextEscape.Printable(given ?? dir);
            if (given != null)
            {
                Console.Error.WriteLine($"pagoda-cannon: --data-dir: cannot create the folder {shown}: {TextEscape.Printable(e.Message)}");
                return null;
            }
            Log.Alert($"cannot use the data folder {shown} ({TextEscape.Printable(e.Message)}); the settings are kept in memory for this session and no log file is written.");
            return (dir, SettingsStore.InMemory());
        }

        var logPath = Path.Combine(dir, LogName);
        if (Log.OpenFile(logPath) is { } problem)
            Log.Alert($"cannot open the log file {logPath} ({problem}); log lines go to standard output only.");
        try
        {
            return (dir, SettingsStore.Open(dir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Alert($"cannot use the data folder {dir} ({e.Message}); the settings are kept in memory for this session.");
            return (dir, SettingsStore.InMemory());
        }
    }
}
