using System.Diagnostics;
using Engine.Desktop.Media;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Records the window to an MP4 through ffmpeg: one video frame for every game frame, at the
/// game's 60 frames a second, at the window's size when recording began (a resized window is
/// scaled to it). Call <see cref="Capture"/> after drawing and before EndDrawing.
/// </summary>
internal sealed class Recorder : IDisposable
{
    public const int Fps = 60;

    private readonly Process _ffmpeg;
    private readonly Stream _input;
    private readonly string _file;
    private readonly int _width, _height;
    private readonly Task<string> _errors;
    private string? _failure;

    private Recorder(Process ffmpeg, string file, int width, int height)
    {
        _ffmpeg = ffmpeg;
        _input = ffmpeg.StandardInput.BaseStream;
        _errors = ffmpeg.StandardError.ReadToEndAsync();
        _file = file;
        _width = width;
        _height = height;
    }

    /// <summary>Starts ffmpeg; null with the reason when it cannot record.</summary>
    public static Recorder? Start(string file, int width, int height, out string? error)
    {
        error = null;
        var ffmpeg = ExecutableLookup.Find("ffmpeg");
        if (ffmpeg == null)
        {
            error = "--record needs ffmpeg (Debian package ffmpeg), which is not on PATH";
            return null;
        }
        if (OutputFile.Prepare(file, "recording", out error) is not { } full) return null;
        // Even sizes: the H.264 colour format halves both.
        width &= ~1;
        height &= ~1;
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y",
                     "-f", "rawvideo", "-pixel_format", "rgba", "-video_size", $"{width}x{height}", "-framerate", Fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "-i", "-", "-an", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-movflags", "+faststart", full,
                 })
            info.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(info)!;
            p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new Recorder(p, full, width, height);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = "ffmpeg could not be run: " + e.Message;
            return null;
        }
    }

    public int Frames { get; private set; }

    /// <summary>Adds what has been drawn this frame. False once ffmpeg has stopped taking frames.</summary>
    public unsafe bool Capture()
    {
        if (_failure != null) return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width != _width || image.Height != _height) Raylib.ImageResize(ref image, _width, _height);
            _input.Write(new ReadOnlySpan<byte>(image.Data, _width * _height * 4));
            Frames++;
            return true;
        }
        catch (IOException e)
        {
            _failure = $"the recording {TextEscape.Printable(_file)} stopped: ffmpeg no longer takes frames ({TextEscape.Printable(e.Message)})";
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Ends the file; null when it was written, else why not.</summary>
    public string? Finish()
    {
        try { _input.Close(); }
        catch (IOException) { }
        if (!_ffmpeg.WaitForExit(60_000))
        {
            _ffmpeg.Kill(entireProcessTree: true);
            return $"ffmpeg did not finish the recording {TextEscape.Printable(_file)} within a minute";
        }
        if (_ffmpeg.ExitCode != 0)
            return $"ffmpeg could not write the recording {TextEscape.Printable(_file)}: {TextEscape.Printable(_errors.Result.Trim())}";
        return _failure;
    }

    public void Dispose() => _ffmpeg.Dispose();
}
