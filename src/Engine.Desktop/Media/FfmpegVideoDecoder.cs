using System.Diagnostics;
using System.Globalization;

namespace Engine.Desktop.Media;

/// <summary>
/// Opens videos by running ffmpeg as a child process that streams raw RGBA frames; ffprobe tells
/// the size and frame rate first. The path is handed over as one argument with the "file:"
/// protocol, never through a shell, so no file name can become an option or another protocol.
/// Without ffmpeg on PATH, or for a file that does not decode, <see cref="Open"/> gives a clear error.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Uses "ffmpeg" and "ffprobe" from PATH.</summary>
    public FfmpegVideoDecoder()
        : this("ffmpeg", "ffprobe")
    {
    }

    /// <param name="ffmpeg">The ffmpeg program: a name looked up on PATH, or a path.</param>
    /// <param name="ffprobe">The ffprobe program, likewise.</param>
    public FfmpegVideoDecoder(string ffmpeg, string ffprobe)
    {
        Ffmpeg = ffmpeg;
        Ffprobe = ffprobe;
    }

    public string Ffmpeg { get; }
    public string Ffprobe { get; }

    public IVideoSource? Open(string path, out string why)
    {
        try
        {
            return OpenCore(path, out why);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            why = "ffmpeg could not be run: " + e.Message;
            return null;
        }
    }

    private FfmpegVideoStream? OpenCore(string path, out string error)
    {
        var ffmpeg = ExecutableLookup.Find(Ffmpeg);
        var ffprobe = ExecutableLookup.Find(Ffprobe);
        if (ffmpeg == null || ffprobe == null)
        {
            error = $"{(ffmpeg == null ? Ffmpeg : Ffprobe)} was not found on PATH (install the Debian package \"ffmpeg\")";
            return null;
        }
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full) || !File.Exists(full))
        {
            error = Directory.Exists(full) ? $"{full} is a directory" : $"file not found: {full}";
            return null;
        }
        // ffprobe would wait on a pipe for as long as nobody writes to it.
        if (LocalFile.SpecialKind(full) is { } special)
        {
            error = $"not a regular file ({special}): {full}";
            return null;
        }
        if (new FileInfo(full).Length == 0)
        {
            error = "the file is empty";
            return null;
        }
        var input = "file:" + full;
        if (!Probe(ffprobe, input, out var width, out var height, out var rate, out var scaled, out error)) return null;
        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The stream that was measured, not ffmpeg's own pick (the default or the largest, when a file holds several),
        // scaled to the size it is shown at when its pixels are not square.
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", input, "-map", "0:v:0", "-an" }) psi.ArgumentList.Add(a);
        if (scaled)
        {
            psi.ArgumentList.Add("-vf");
            psi.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height},setsar=1"));
        }
        foreach (var a in new[] { "-f", "rawvideo", "-pix_fmt", "rgba", "-" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi);
        if (process == null)
        {
            error = "ffmpeg did not start";
            return null;
        }
        error = "";
        return new FfmpegVideoStream(process, width, height, rate);
    }

    /// <summary>Reads the first video stream's size and frame rate.</summary>
    private static bool Probe(string ffprobe, string input, out int width, out int height, out double rate, out bool scaled, out string error)
    {
        width = height = 0;
        rate = 0;
        scaled = false;
        var psi = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,sample_aspect_ratio,avg_frame_rate,r_frame_rate:stream_side_data=rotation:stream_tags=rotate", "-of", "default=noprint_wrappers=1", "-i", input })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null)
        {
            error = "ffprobe did not start";
            return false;
        }
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ProbeTimeout))
        {
            try
            {
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended between the timeout and the kill: nothing is left to stop.
            }
            error = "ffprobe took too long to read the file";
            return false;
        }
        p.WaitForExit();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0) values[line[..eq]] = line[(eq + 1)..];
        }
        if (p.ExitCode != 0 || !values.TryGetValue("width", out var w) || !values.TryGetValue("height", out var h) ||
            !int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(h, NumberStyles.Integer, CultureInfo.InvariantCulture, out height))
        {
            var why = Plain(FirstLine(stderr.Result));
            error = why.Length > 0 ? "not a video that decodes: " + why : "the file holds no video stream";
            return false;
        }
        // Pixels that are not square are shown wider or narrower: the width is what a player shows.
        var sar = ParseRate(values.GetValueOrDefault("sample_aspect_ratio")?.Replace(':', '/'));
        if (sar > 0 && Math.Abs(sar - 1) > 1e-6 && width > 0 && height > 0)
        {
            width = Math.Max(1, (int)Math.Round(width * sar));
            scaled = true;
        }
        // ffmpeg turns a video recorded on its side upright, so its frames come with the sides swapped.
        if (IsQuarterTurn(values.GetValueOrDefault("rotation") ?? values.GetValueOrDefault("TAG:rotate"))) (width, height) = (height, width);
        if (width <= 0 || height <= 0)
        {
            error = "the video declares an empty size";
            return false;
        }
        if (width > MediaLimits.MaxPictureSide || height > MediaLimits.MaxPictureSide)
        {
            error = $"{MediaLimits.TooLargePrefix}{width}x{height} pixels (at most {MediaLimits.MaxPictureSide}x{MediaLimits.MaxPictureSide})";
            return false;
        }
        rate = ParseRate(values.GetValueOrDefault("avg_frame_rate"));
        if (rate <= 0) rate = ParseRate(values.GetValueOrDefault("r_frame_rate"));
        if (rate <= 0) rate = 25;
        error = "";
        return true;
    }

    /// <summary>Whether a rotation in degrees (as ffprobe prints it) is a quarter or three-quarter turn.</summary>
    internal static bool IsQuarterTurn(string? degrees)
    {
        if (!double.TryParse(degrees, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return false;
        var turn = ((Math.Round(d) % 360) + 360) % 360;
        return turn is 90 or 270;
    }

    internal static double ParseRate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0) return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (!double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ||
            !double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d == 0) return 0;
        return n / d;
    }

    /// <summary>
    /// ffmpeg's reason in an author's words: without the demuxer's name and address it prefixes
    /// ("[mov,mp4,m4a,3gp,3g2,mj2 @ 0x5613…]"), and an MP4 with no index said to be cut short.
    /// </summary>
    internal static string Plain(string line)
    {
        var text = System.Text.RegularExpressions.Regex.Replace(line, @"^\[[^\]]* @ 0x[0-9a-fA-F]+\]\s*", "");
        if (text.Contains("moov atom not found", StringComparison.Ordinal))
            return "cut short, no index (the MP4 has no moov atom: it was cut off or is still being written)";
        return text;
    }

    private static string FirstLine(string text)
    {
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            return line;
        return "";
    }
}
