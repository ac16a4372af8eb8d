using Raylib_cs;

namespace Engine.Desktop.Media;

/// <summary>
/// Sounds through raylib's decoders (no window or sound device needed). The format is found from
/// the data, not the name; WAV and MP3 headers are checked first, so that truncated, garbage or
/// oversized files are refused before raylib allocates anything for them.
/// </summary>
internal static class SoundDecoder
{
    public static (AudioClip? Value, string Error) Decode(byte[] data, string name)
    {
        if (data.Length == 0) return (null, "the file is empty");
        string fileType;
        string error;
        if (WavHeader.LooksLikeWav(data))
        {
            if (!WavHeader.Check(data, out error)) return (null, error);
            fileType = ".wav";
        }
        else if (IsOgg(data))
        {
            // Vorbis compresses about tenfold; bound the input so the decoded samples stay bounded.
            if (data.Length * 12L > MediaLimits.MaxSoundSamples * 4)
                return (null, MediaLimits.TooLargePrefix + $"{data.Length / (1024 * 1024)} MB of Ogg data");
            fileType = ".ogg";
        }
        else if (Mp3FrameScan.Check(data, out error))
        {
            fileType = ".mp3";
        }
        else
        {
            return (null, error);
        }
        return DecodeWith(data, fileType, name);
    }

    private static bool IsOgg(byte[] d) => d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S';

    private static readonly object Gate = new();

    // raylib tells of every sound it loads; the report and the tests want warnings only, as the host does.
    static SoundDecoder() => NativeQuiet.QuietRaylib();

    private static unsafe (AudioClip? Value, string Error) DecodeWith(byte[] data, string fileType, string name)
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
                wave = Raylib.LoadWaveFromMemory((sbyte*)t, p, data.Length);
            try
            {
                if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
                    return (null, $"the {fileType[1..].ToUpperInvariant()} data does not decode");
                if (wave.Channels is < 1 or > 2)
                    return (null, $"{wave.Channels} channels; only mono and stereo sounds can play");
                var total = (long)wave.SampleCount * wave.Channels;
                if (total > MediaLimits.MaxSoundSamples)
                    return (null, MediaLimits.TooLargePrefix + $"{total} samples decoded (at most {MediaLimits.MaxSoundSamples})");
                var samples = new float[total];
                var src = Raylib.LoadWaveSamples(wave);
                if (src == null) return (null, "the sound's samples could not be converted");
                try
                {
                    new ReadOnlySpan<float>(src, (int)total).CopyTo(samples);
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
