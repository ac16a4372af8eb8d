using System.Diagnostics;
using System.Text;

namespace Engine;

/// <summary>
/// Reads one URL off the main thread: a file of the content folder (a relative path), a local file
/// (a plain absolute path, "file://" + path, or "file:///" + absolute path) or a web address. It
/// completes on a later frame; failures are an error text, never an exception.
/// </summary>
public sealed class UrlRead : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>The largest local file a read takes whole.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly World _world;
    private byte[]? _bytes;

    private UrlRead(World world, string url)
    {
        _world = world;
        Url = url;
    }

    public string Url { get; }

    /// <summary>Set on the main thread, in the first frame after the read finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Empty when the read succeeded.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The bytes read; empty on an error or after <see cref="Dispose"/>.</summary>
    public byte[] Bytes => _bytes ?? [];

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var b = Bytes;
            var start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(b, start, b.Length - start);
        }
    }

    /// <summary>A wait for a task: until this read is done.</summary>
    public Wait Done => Wait.Until(() => IsDone);

    public bool IsDisposed { get; private set; }

    private readonly TaskCompletionSource _fetched = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// When the worker began and ended fetching the bytes (<see cref="Stopwatch"/> timestamps);
    /// both are set before <see cref="IsDone"/> is.
    /// </summary>
    public long FetchStartedAt { get; private set; }

    /// <inheritdoc cref="FetchStartedAt"/>
    public long FetchEndedAt { get; private set; }

    public static UrlRead Start(string url) =>
        Start(World.Current ?? throw new InvalidOperationException("No world is running."), url);

    /// <summary>
    /// Starts reading <paramref name="url"/> on a worker; with <paramref name="after"/>, only once
    /// that read's fetch has ended, so that a queue of reads goes one at a time without waiting a
    /// frame between them.
    /// </summary>
    public static UrlRead Start(World world, string url, UrlRead? after = null)
    {
        var read = new UrlRead(world, url);
        var contentRoot = world.Platform.ContentRoot;
        var before = after?._fetched.Task;
        world.BeginBackgroundWork();
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            string error;
            try
            {
                if (before != null) await before.ConfigureAwait(false);
                read.FetchStartedAt = Stopwatch.GetTimestamp();
                (bytes, error) = await Fetch(url, contentRoot).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            read.FetchEndedAt = Stopwatch.GetTimestamp();
            read._fetched.TrySetResult();
            world.Post(() =>
            {
                if (!read.IsDisposed) read._bytes = error.Length == 0 ? bytes : null;
                read.Error = error;
                read.IsDone = true;
            });
            world.EndBackgroundWork();
        });
        return read;
    }

    /// <summary>The local file a URL names, or null for a web address or an unsupported scheme.</summary>
    public static string? LocalPath(string url, string contentRoot)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
            url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return null;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[5..];
            // file://path, file:///abs and file:////abs (as "file:///" + an absolute path) all name one file.
            if (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest[2..];
            if (rest.StartsWith('/')) rest = "/" + rest.TrimStart('/');
            return Uri.UnescapeDataString(rest);
        }
        if (url.Contains("://", StringComparison.Ordinal) || url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase)) return null;
        return Path.IsPathRooted(url) ? url : Path.Combine(contentRoot, url);
    }

    private static async Task<(byte[]? Bytes, string Error)> Fetch(string url, string contentRoot)
    {
        if (string.IsNullOrEmpty(url)) return (null, "empty URL");
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
            url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var response = await Http.GetAsync(new Uri(url)).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return (await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false), "");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
            {
                return (null, "Cannot connect to destination host: " + e.Message);
            }
        }
        var path = LocalPath(url, contentRoot);
        if (path == null) return (null, $"Unsupported URL: {url}");
        try
        {
            if (Directory.Exists(path)) return (null, $"Cannot read a directory: {path}");
            if (!File.Exists(path)) return (null, $"File not found: {path}");
            // Refused before it is opened: a pipe would block the read, a device would never end.
            if (LocalFile.SpecialKind(path) is { } kind) return (null, $"Not a regular file ({kind}): {path}");
            return await ReadBounded(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"Cannot read {path}: {e.Message}");
        }
    }

    /// <summary>Reads a local file whole, up to <see cref="MaxFileBytes"/>, also when it grows while it is read.</summary>
    private static async Task<(byte[]? Bytes, string Error)> ReadBounded(string path)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        if (stream.CanSeek && stream.Length > MaxFileBytes) return (null, $"File too large ({stream.Length} bytes; at most {MaxFileBytes}): {path}");
        using var buffer = new MemoryStream(stream.CanSeek ? (int)stream.Length : 0);
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxFileBytes) return (null, $"File too large (over {MaxFileBytes} bytes): {path}");
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), "");
    }

    /// <summary>A picture made from the bytes, or null (see <paramref name="error"/>).</summary>
    public Texture? GetTexture(out string error)
    {
        if (!IsDone || Error.Length > 0 || _bytes == null) { error = Error.Length > 0 ? Error : "nothing was read"; return null; }
        return _world.Platform.Decoder.DecodeImage(_bytes, Url, out error);
    }

    /// <summary>A sound made from the bytes (format from the data), or null (see <paramref name="error"/>).</summary>
    public AudioClip? GetAudioClip(out string error)
    {
        if (!IsDone || Error.Length > 0 || _bytes == null) { error = Error.Length > 0 ? Error : "nothing was read"; return null; }
        return _world.Platform.Decoder.DecodeAudio(_bytes, Url, out error);
    }

    /// <summary>Releases the bytes.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        _bytes = null;
    }
}
