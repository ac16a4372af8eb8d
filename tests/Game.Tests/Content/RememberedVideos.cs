using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine;
using Engine.Desktop.Media;

namespace Game.Tests.Content;

/// <summary>
/// The video decoder for the report's many runs over copies of one pack: a video whose bytes were
/// opened before gives its size, its frame rate and its first frame again without starting ffprobe
/// and ffmpeg (about 0.4 s a file); later frames are decoded by ffmpeg as usual. Refusals, large
/// files and special files always go to ffmpeg.
/// </summary>
internal sealed class RememberedVideos : IVideoDecoder
{
    private const long MaxRemembered = 16 * 1024 * 1024;

    private sealed record Known(int Width, int Height, double Rate, byte[]? FirstFrame);

    private static readonly ConcurrentDictionary<string, Known> Seen = new();

    private readonly FfmpegVideoDecoder _ffmpeg = new();

    public IVideoSource? Open(string path, out string why)
    {
        if (LocalFile.SpecialKind(path) != null || !File.Exists(path) || new FileInfo(path).Length > MaxRemembered) return _ffmpeg.Open(path, out why);
        var key = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
        if (Seen.TryGetValue(key, out var known))
        {
            why = "";
            return new Replay(_ffmpeg, path, known);
        }
        var source = _ffmpeg.Open(path, out why);
        return source == null ? null : new Recording(source, first => Seen[key] = new Known(source.Width, source.Height, source.FrameRate, first));
    }

    /// <summary>The real stream; its first frame (or that it has none) is remembered.</summary>
    private sealed class Recording(IVideoSource inner, Action<byte[]?> remember) : IVideoSource
    {
        private bool _read;

        public int Width => inner.Width;
        public int Height => inner.Height;
        public double FrameRate => inner.FrameRate;

        public bool ReadFrame(byte[] rgba)
        {
            var ok = inner.ReadFrame(rgba);
            if (!_read) remember(ok ? (byte[])rgba.Clone() : null);
            _read = true;
            return ok;
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>The remembered first frame; the frames after it come from ffmpeg, opened when they are asked for.</summary>
    private sealed class Replay(FfmpegVideoDecoder ffmpeg, string path, Known known) : IVideoSource
    {
        private bool _first = true;
        private IVideoSource? _real;

        public int Width => known.Width;
        public int Height => known.Height;
        public double FrameRate => known.Rate;

        public bool ReadFrame(byte[] rgba)
        {
            if (_first)
            {
                _first = false;
                if (known.FirstFrame == null) return false;
                known.FirstFrame.CopyTo(rgba, 0);
                return true;
            }
            if (_real == null)
            {
                _real = ffmpeg.Open(path, out _);
                if (_real == null || !_real.ReadFrame(rgba)) return false; // the first again
            }
            return _real.ReadFrame(rgba);
        }

        public void Dispose() => _real?.Dispose();
    }
}
