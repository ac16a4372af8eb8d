namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, object? Context);

/// <summary>
/// The engine's log: plain lines, warnings and errors, to standard output and a UTF-8 log file.
/// Static because the process has one console and one log file, and game code with no scene at
/// hand (pools, ad data) logs too. Logging never throws: a line that cannot be written is dropped.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static LogFile? _file;

    // Captures see the lines of the flow that opened them (its thread, and the tasks and threads it
    // starts), so that tests running side by side each read only their own.
    private static readonly AsyncLocal<LogCapture[]?> Captures = new();

    /// <summary>Whether lines go to standard output (the default).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>
    /// Where <see cref="Alert"/> lines and log failures are told besides the log (the executable
    /// sends them to standard error); null sends log failures to standard error and alerts nowhere else.
    /// </summary>
    public static Action<string>? Alerts { get; set; }

    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, text, context);
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, text, context);
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, text, context);

    /// <summary>A line put together in a buffer of the caller's (a number in it): logged without making a string of it.</summary>
    public static void Info(ReadOnlySpan<char> text) => Write(LogLevel.Info, text, null, null);

    /// <summary>
    /// Something the player should hear of although the game goes on (a data folder it cannot use):
    /// a warning in the log, and one line through <see cref="Alerts"/>.
    /// </summary>
    public static void Alert(string text, object? context = null)
    {
        Write(LogLevel.Warning, text, text, context);
        try
        {
            Alerts?.Invoke(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Standard error is gone; the log has the line.
        }
    }

    /// <summary>
    /// Starts a new log file at <paramref name="path"/> (the older ones are kept, see <see cref="LogFile"/>);
    /// lines go there from now on. Null when it opened, else why not (lines then go to standard output only).
    /// </summary>
    public static string? OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = LogFile.Open(path, FileFailed, out var problem);
            return _file == null ? problem : null;
        }
    }

    private static void FileFailed(string text)
    {
        try
        {
            if (Alerts is { } alerts) alerts(text);
            else Console.Error.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Standard error is gone too; there is nobody left to tell.
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>
    /// Records the lines logged from here on by this flow of execution (this thread and the tasks
    /// and threads started from it) until the returned object is disposed (tests, diagnostics).
    /// </summary>
    /// <param name="quiet">Also keep those lines off the console while it is open (work whose lines are its own, not the game's).</param>
    public static LogCapture Capture(bool quiet = false)
    {
        var capture = new LogCapture(quiet);
        var open = Captures.Value ?? [];
        Captures.Value = [.. Array.FindAll(open, static c => !c.IsDisposed), capture];
        return capture;
    }

    private static bool IsQuiet(LogCapture[]? captures)
    {
        if (captures == null) return false;
        foreach (var c in captures)
            if (c.IsQuiet && !c.IsDisposed) return true;
        return false;
    }

    // The prefix and the text are written one after the other, under the gate: a line allocates
    // nothing on its way to the console and the file.
    private static void Write(LogLevel level, ReadOnlySpan<char> text, string? whole, object? context)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "Warning: ",
            LogLevel.Error => "Error: ",
            _ => "",
        };
        var captures = Captures.Value;
        lock (Gate)
        {
            if (ToConsole && !IsQuiet(captures))
            {
                try
                {
                    var console = Console.Out;
                    if (prefix.Length > 0) console.Write(prefix);
                    console.WriteLine(text);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    // A closed or full standard output ("Bad file descriptor" comes as access denied);
                    // the file and the captures still get the line.
                }
            }
            _file?.WriteLine(prefix, text);
        }
        if (captures == null) return;
        var entry = new LogEntry(level, whole ?? new string(text), context);
        foreach (var c in captures)
            if (!c.IsDisposed) c.Add(entry);
    }
}

/// <summary>The lines logged while it was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private int _disposed;

    internal LogCapture(bool quiet) => IsQuiet = quiet;

    /// <summary>Lines of its flow stay off the console while it is open.</summary>
    internal bool IsQuiet { get; }

    internal bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>The texts of all lines, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_entries) return _entries.Select(e => e.Text).ToArray(); }
    }

    public void Dispose() => Volatile.Write(ref _disposed, 1);
}
