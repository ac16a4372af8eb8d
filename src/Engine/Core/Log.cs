using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, object? Context);

/// <summary>
/// The engine's log: plain lines, warnings and errors, to standard output and a UTF-8 log file.
/// Static because game code with no scene at hand (pools, ad data) logs too.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogEntry>> Listeners = [];

    /// <summary>Whether lines go to standard output (the default).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    /// <summary>Opens (appends to) the log file; lines go there from now on.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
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

    /// <summary>Records every line until the returned object is disposed (tests, diagnostics).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Listeners.Add(capture.Add);
        return capture;
    }

    internal static void RemoveListener(Action<LogEntry> listener)
    {
        lock (Gate) Listeners.Remove(listener);
    }

    private static void Write(LogLevel level, string text, object? context)
    {
        var line = level switch
        {
            LogLevel.Warning => "Warning: " + text,
            LogLevel.Error => "Error: " + text,
            _ => text,
        };
        lock (Gate)
        {
            if (ToConsole) Console.Out.WriteLine(line);
            _file?.WriteLine(line);
            var entry = new LogEntry(level, text, context);
            for (var i = 0; i < Listeners.Count; i++) Listeners[i](entry);
        }
    }
}

/// <summary>The lines logged while it was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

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

    public void Dispose() => Log.RemoveListener(Add);
}
