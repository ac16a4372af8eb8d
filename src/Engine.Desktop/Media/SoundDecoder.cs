using Raylib_cs;

namespace Engine.Desktop.Media;

/// <summary>
/// Sounds through raylib's decoders (no window or sound device needed), Ogg Vorbis through ffmpeg. The format is found from the data, not the name; WAV and MP3 headers are checked first, so
/// that truncated, garbage or oversized files are refused before raylib allocates anything for them.
/// </summary>
internal static class SoundDecoder
{
    public static (AudioClip? Value, string Error) Decode(byte[] data, string name)
    {
        if (data.Length == 0) return (null, "the file is empty");
        string fileType;
        string error;
        var layout = new Mp3FrameScan.Layout(0, data.Length, 0, 0, 0, -1);
        if (WavHeader.LooksLikeWav(data))
        {
            if (!WavHeader.Check(data, out error)) return (null, error);
            fileType = ".wav";
        }
        else if (IsOgg(data))
        {
            if (OggCodec(data) is { } codec and not "Vorbis")
                return (null, $"an Ogg file of {codec} sound; only Ogg Vorbis is read");
            // Vorbis compresses about tenfold; bound the input so the decoded samples stay bounded.
            if (data.Length * 12L > MediaLimits.MaxSoundSamples * 4)
                return (null, MediaLimits.TooLargePrefix + $"{data.Length / (1024 * 1024)} MB of Ogg data");
            return OggVorbisDecoder.Decode(data, name);
        }
        else if (Mp3FrameScan.TryScan(data, out layout, out error))
        {
            fileType = ".mp3";
        }
        else
        {
            return (null, error);
        }
        return DecodeWith(data, layout, fileType, name);
    }

    /// <summary>The codec of an Ogg file's first stream, from its first packet; null when that page is cut short.</summary>
    private static string? OggCodec(byte[] d)
    {
        if (d.Length < 27) return null;
        var packet = 27 + d[26];
        if (packet + 8 > d.Length) return null;
        var head = d.AsSpan(packet);
        if (head.StartsWith("\u0001vorbis"u8)) return "Vorbis";
        if (head.StartsWith("OpusHead"u8)) return "Opus";
        if (head.StartsWith("\u007fFLAC"u8)) return "FLAC";
        if (head.StartsWith("Speex   "u8)) return "Speex";
        if (head[0] == 0x80 && head[1..].StartsWith("theora"u8)) return "Theora (video)";
        return "unknown";
    }

    private static bool IsOgg(byte[] d) => d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S';

    private static readonly object Gate = new();

    // raylib tells of every sound it loads; the report and the tests want warnings only, as the host does.
    static SoundDecoder() => NativeQuiet.QuietRaylib();

    /// <summary>Decodes the bytes <see cref="Mp3FrameScan.Layout.Start"/> to <see cref="Mp3FrameScan.Layout.End"/> and keeps the samples the layout names.</summary>
    private static unsafe (AudioClip? Value, string Error) DecodeWith(byte[] data, Mp3FrameScan.Layout layout, string fileType, string name)
    {
        // raylib's decoders share state of their own; one sound at a time.
        lock (Gate)
        {
            Wave wave;
            var typeBytes = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
            // The bytes stay pinned for as long as raylib reads them: it copies what it decodes
            // into memory of its own before it returns.
            fixed (byte* p = data)
            fixed (byte* t = typeBytes)
                wave = Raylib.LoadWaveFromMemory((sbyte*)t, p + layout.Start, layout.End - layout.Start);
            try
            {
                if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
                    return (null, $"the {fileType[1..].ToUpperInvariant()} data does not decode");
                if (wave.Channels is < 1 or > 2)
                    return (null, $"{wave.Channels} channels; only mono and stereo sounds can play");
                var decoded = (long)wave.SampleCount * wave.Channels;
                if (decoded > MediaLimits.MaxSoundSamples)
                    return (null, MediaLimits.TooLargePrefix + $"{decoded} samples decoded (at most {MediaLimits.MaxSoundSamples})");
                // The encoder's delay and padding are not part of the sound: a loop then has no gap at its seam.
                var from = Math.Min(layout.SkipSamples, wave.SampleCount);
                var to = layout.KeepSamples >= 0 ? Math.Min(wave.SampleCount, from + layout.KeepSamples) : wave.SampleCount;
                if (to <= from) (from, to) = (0, wave.SampleCount);
                var samples = new float[(to - from) * wave.Channels];
                var src = Raylib.LoadWaveSamples(wave);
                if (src == null) return (null, "the sound's samples could not be converted");
                try
                {
                    new ReadOnlySpan<float>(src + from * wave.Channels, samples.Length).CopyTo(samples);
                }
                finally
                {
                    Raylib.UnloadWaveSamples(src);
                }
                return (new AudioClip(name, samples, (int)wave.Channels, (int)wave.SampleRate), "");
            }
            finally
            {
                if (wave.Data != null) Raylib.UnloadWave(wave);
            }
        }
    }
}
