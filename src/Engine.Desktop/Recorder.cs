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
    /// <param name="sound">The world's voices, mixed into the video frame by frame (nothing else may pull them then).</param>
    public static Recorder? Start(string file, int width, int height, out string? error, AudioMixer? sound = null)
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
                     "-i", "-", "-an", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-movflags", "+faststart", sound == null ? full : full + VideoPart,
                 })
            info.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(info)!;
            p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            var recorder = new Recorder(p, full, width, height);
            if (sound != null) recorder.KeepSound(sound, ffmpeg);
            return recorder;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = "ffmpeg could not be run: " + e.Message;
            return null;
        }
    }

    public int Frames { get; private set; }

    private const int SampleRate = 44100;
    private const string VideoPart = ".video.mp4", SoundPart = ".sound.f32";
    private AudioMixer? _mixer;
    private FileStream? _sound;
    private string _ffmpegPath = "";
    private readonly float[] _mix = new float[2 * SampleRate / Fps];

    /// <summary>From now on each frame also takes 1/60 s of the mixed sound; the file gets it at the end.</summary>
    private void KeepSound(AudioMixer mixer, string ffmpeg)
    {
        _mixer = mixer;
        _ffmpegPath = ffmpeg;
        mixer.DeviceDriven = true;
        _sound = new FileStream(_file + SoundPart, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    private void CaptureSound()
    {
        if (_mixer == null || _sound == null) return;
        _mixer.Mix(_mix, SampleRate);
        _sound.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_mix.AsSpan()));
    }

    /// <summary>Puts the video and the sound together into the file asked for.</summary>
    private string? JoinSound()
    {
        _sound!.Dispose();
        var info = new ProcessStartInfo(_ffmpegPath) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y", "-i", _file + VideoPart,
                     "-f", "f32le", "-ar", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-ac", "2", "-i", _file + SoundPart,
                     "-map", "0:v", "-map", "1:a", "-c:v", "copy", "-c:a", "aac", "-b:a", "160k", "-shortest", "-movflags", "+faststart", _file,
                 })
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                return $"ffmpeg did not add the sound to {TextEscape.Printable(_file)} within two minutes";
            }
            return p.ExitCode == 0 ? null : $"ffmpeg could not add the sound to {TextEscape.Printable(_file)}: {TextEscape.Printable(errors.Result.Trim())}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "ffmpeg could not be run: " + e.Message;
        }
        finally
        {
            TryDelete(_file + VideoPart);
            TryDelete(_file + SoundPart);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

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
            CaptureSound();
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
        return _failure ?? (_sound != null ? JoinSound() : null);
    }

    public void Dispose()
    {
        _sound?.Dispose();
        _ffmpeg.Dispose();
    }
}
