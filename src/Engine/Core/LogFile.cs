using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The log on disk: each start begins a new file and the previous ones move down a numbered line
/// (<c>NAME.log</c>, <c>NAME.1.log</c> … <c>NAME.4.log</c>), so the log never grows without bound.
/// Every line carries a timestamp. A write that fails (full disk, file made read-only) is dropped:
/// the game must never die of its log. The first failure is reported once through
/// the callback given to <see cref="Open"/>; later lines are tried again, so the log resumes when the disk frees up.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>How many files are kept: the current one and four older ones.</summary>
    public const int Kept = 5;

    private readonly FileStream _stream;
    private readonly Action<string> _failed;
    private bool _reported;

    // "2026-01-31T12:00:00.000Z ", with room to spare.
    private const int TimestampLength = 32;
    private char[] _chars = new char[256];
    private byte[] _bytes = new byte[1024];

    private LogFile(string path, FileStream stream, Action<string> failed)
    {
        Path = path;
        _stream = stream;
        _failed = failed;
    }

    public string Path { get; }

    /// <summary>
    /// Moves the older files down and opens a new <paramref name="path"/>. Null, with <paramref name="problem"/>
    /// set, when the file cannot be opened. <paramref name="failed"/> hears of the first write that fails.
    /// </summary>
    public static LogFile? Open(string path, Action<string> failed, out string problem)
    {
        problem = "";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rotate(path);
            if (LocalFile.SpecialKind(path) is { } special)
            {
                // A pipe, a device or a socket (or a link to one) is opened without waiting: a pipe
                // that nobody reads would hold the game before its first frame.
                var piped = LocalFile.OpenSpecialForAppend(path, out var why);
                if (piped == null) problem = $"it is {special} and {why}";
                return piped == null ? null : new LogFile(path, piped, failed);
            }
            // Unbuffered: a failed write leaves nothing behind to fail again at the next line.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            return new LogFile(path, stream, failed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The name of the file <paramref name="age"/> starts back (0 is the current one).</summary>
    public static string Older(string path, int age)
    {
        if (age == 0) return path;
        var ext = System.IO.Path.GetExtension(path);
        return path[..^ext.Length] + "." + age.ToString(CultureInfo.InvariantCulture) + ext;
    }

    private static void Rotate(string path)
    {
        // Only files the game wrote move: a log that is a link to a device stays where it is.
        if (RegularFile.KindOf(path) != RegularFile.FileKind.Regular) return;
        try
        {
            for (var age = Kept - 1; age >= 1; age--)
            {
                var from = Older(path, age - 1);
                if (RegularFile.KindOf(from) != RegularFile.FileKind.Regular) continue;
                // A folder at an older name would stop every rotation from here on, and the log grow without end.
                var to = Older(path, age);
                if (LocalFile.EntryOf(to) == LocalFile.EntryKind.Folder) AtomicFile.MoveAside(to, "leftover", out _);
                File.Move(from, to, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses the renames: the open below appends to the current file, and
            // says why when it cannot.
        }
    }

    /// <summary>Writes one line with its timestamp; a failure is dropped (reported the first time).</summary>
    public void WriteLine(string line) => WriteLine("", line);

    /// <summary>Writes <paramref name="prefix"/> and <paramref name="line"/> as one line, through buffers kept for the next one.</summary>
    internal void WriteLine(string prefix, ReadOnlySpan<char> line)
    {
        lock (_stream)
        {
            var need = TimestampLength + prefix.Length + line.Length + 1;
            if (_chars.Length < need) _chars = new char[Math.Max(need, _chars.Length * 2)];
            var chars = _chars.AsSpan();
            DateTime.UtcNow.TryFormat(chars, out var n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z '", CultureInfo.InvariantCulture);
            prefix.CopyTo(chars[n..]);
            n += prefix.Length;
            line.CopyTo(chars[n..]);
            n += line.Length;
            chars[n++] = '\n';
            var bytes = Encoding.UTF8.GetMaxByteCount(n);
            if (_bytes.Length < bytes) _bytes = new byte[Math.Max(bytes, _bytes.Length * 2)];
            Write(_bytes.AsSpan(0, Encoding.UTF8.GetBytes(chars[..n], _bytes)));
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (_reported) return;
            _reported = true;
            _failed($"cannot write the log file {Path} ({e.Message}); its lines are dropped until it can be written again");
        }
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a close that fails loses nothing.
        }
    }
}
