/*
 * Cuts the standard output of an already started ffmpeg into frames of a fixed size. The caller
 * pulls them one at a time with ReadFrame, while error lines arrive through an event on another
 * thread. Once a read falls short or Dispose runs, _ended stays true and no more frames come.
 */
using System.Diagnostics;

namespace Engine.Desktop.Media;

/// <summary>The raw RGBA frames of one running ffmpeg; disposing it ends the process.</summary>
internal sealed class FfmpegVideoStream : IVideoSource
{
    private readonly Process _process;
    private readonly Stream _frames;
    private bool _ended;

    public FfmpegVideoStream(Process process, int width, int height, double frameRate)
    {
        _process = process;
        _frames = process.StandardOutput.BaseStream;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        // Drain its complaints so that a full pipe never stalls it.
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) LastError = e.Data; };
        process.BeginErrorReadLine();
    }

    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }

    /// <summary>The last line ffmpeg wrote about a problem, or null.</summary>
    public string? LastError { get; private set; }

    public bool ReadFrame(byte[] rgba)
    {
        if (_ended) return false;
        var need = Width * Height * 4;
        if (rgba.Length < need) throw new ArgumentException($"A frame needs {need} bytes.", nameof(rgba));
        var got = 0;
        try
        {
            // A pipe may return fewer bytes than asked. Frames carry no header, so stopping midway
            // would shift every later one.
            while (got < need)
            {
                var n = _frames.Read(rgba, got, need - got);
                if (n <= 0) break;
                got += n;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            got = 0;
        }
        // A partial last frame is reported as the end, though its bytes may already be in the
        // buffer.
        if (got < need) _ended = true;
        return !_ended;
    }

    public void Dispose()
    {
        _ended = true;
        try
        {
            // Killed before the wait, because ffmpeg blocked on a full pipe would not exit by
            // itself.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}
