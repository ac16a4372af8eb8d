/*
 * Mp3 and Mp4 only build an argument list; Run starts the process, feeds it if there is input,
 * waits, and turns a non-zero exit code into an InvalidOperationException carrying ffmpeg's error
 * text. Sound is read from a WAV file, while video frames go through standard input as raw RGBA
 * bytes, so no temporary images are needed.
 */
using System.Diagnostics;

namespace ContentPackGen;

/// <summary>Runs ffmpeg (arguments one by one, no shell) to encode the pack's MP3s and MP4s, reproducibly.</summary>
public static class Ffmpeg
{
    private static readonly string[] Quiet = ["-v", "error", "-nostdin", "-y"];
    /// <summary>
    /// Drops metadata and encoder version stamps, which would otherwise make the bytes differ
    /// between ffmpeg builds even for equal content.
    /// </summary>
    private static readonly string[] Exact = ["-map_metadata", "-1", "-fflags", "+bitexact", "-flags:a", "+bitexact", "-flags:v", "+bitexact"];

    /// <summary>Encodes a WAV file as an MP3 at <paramref name="kbps"/>.</summary>
    public static void Mp3(string wav, string mp3, int kbps)
    {
        Run(null, [.. Quiet, "-i", "file:" + Path.GetFullPath(wav), "-c:a", "libmp3lame", "-b:a", kbps + "k", "-id3v2_version", "0", "-write_xing", "1", .. Exact, "file:" + Path.GetFullPath(mp3)]);
    }

    /// <summary>Encodes frames, each shown <paramref name="frameMs"/>, repeated <paramref name="loops"/> times, as an H.264 MP4.</summary>
    public static void Mp4(IReadOnlyList<Rgba> frames, int frameMs, int loops, string mp4)
    {
        // Raw video carries no sizes, so the frames must all match the first one, and the list
        // must not be empty. Width and height must also be even, as yuv420p halves the colour
        // planes.
        var w = frames[0].Width;
        var h = frames[0].Height;
        // 120 ms becomes "8.333". The invariant culture keeps the decimal point whatever the
        // system's language.
        var rate = (1000.0 / frameMs).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        Run(p =>
        {
            for (var i = 0; i < loops; i++)
                foreach (var f in frames) p.Write(Opaque(f.Pixels));
        }, [.. Quiet, "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{w}x{h}", "-r", rate, "-i", "-",
            "-an", "-c:v", "libx264", "-preset", "medium", "-crf", "30", "-pix_fmt", "yuv420p", "-threads", "1",
            "-movflags", "+faststart", .. Exact, "file:" + Path.GetFullPath(mp4)]);
    }

    /// <summary>
    /// Works on a copy because the frames belong to the caller.
    /// </summary>
    private static byte[] Opaque(byte[] rgba)
    {
        var copy = (byte[])rgba.Clone();
        for (var i = 3; i < copy.Length; i += 4) copy[i] = 255;
        return copy;
    }

    private static void Run(Action<Stream>? feed, string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardInput = feed != null,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        // Both pipes are drained while input is still being written; a full pipe would block
        // ffmpeg, and then this process too.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (feed != null)
        {
            // Closing the stream marks the end of the input; without it ffmpeg would keep waiting
            // for frames and WaitForExit would not return.
            using (var stdin = p.StandardInput.BaseStream) feed(stdin);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed: {err.Result.Trim()}");
        _ = output.Result;
    }
}
