namespace Engine.Desktop.Media;

/// <summary>
/// Walks the MPEG audio frames of an MP3 before it is decoded: finds real frame data (not a lucky
/// sync word in garbage), notices a file cut short inside a frame, and bounds the decoded size.
/// </summary>
internal static class Mp3FrameScan
{
    private static readonly int[] BitrateV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] BitrateV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] BitrateV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] BitrateV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] BitrateV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];

    /// <summary>One parsed frame header.</summary>
    internal readonly record struct Header(int Length, int Samples, int Channels, int SampleRate);

    public static bool Check(byte[] d, out string error)
    {
        var pos = SkipId3(d);
        if (pos < 0)
        {
            error = "the MP3 file is truncated (inside its ID3 tag)";
            return false;
        }
        // Real sound starts within the first 64 KB, at a frame that is followed by another frame.
        var start = FindFrame(d, pos, Math.Min(d.Length, pos + 64 * 1024));
        if (start < 0)
        {
            error = "not sound in a known format (MP3, WAV, Ogg)";
            return false;
        }
        long samples = 0;
        var frames = 0;
        var at = start;
        var pastJunk = false;
        while (at >= 0 && at + 4 <= d.Length)
        {
            if (!TryParse(d, at, out var h))
            {
                // The decoder skips junk between frames and decodes on, so the frames after it count too.
                at = FindFrame(d, at + 1, d.Length);
                pastJunk = true;
                continue;
            }
            if (at + h.Length > d.Length)
            {
                // Past junk (tags, pictures) a frame header may be a chance match: only the sound itself is cut short.
                if (pastJunk) break;
                error = $"the MP3 file is truncated (inside frame {frames + 1})";
                return false;
            }
            samples += (long)h.Samples * h.Channels;
            frames++;
            at += h.Length;
        }
        if (samples > MediaLimits.MaxSoundSamples)
        {
            error = MediaLimits.TooLargePrefix + $"{samples} samples decoded (at most {MediaLimits.MaxSoundSamples})";
            return false;
        }
        error = "";
        return frames > 0;
    }

    /// <summary>The first offset from <paramref name="from"/> (before <paramref name="end"/>) of a frame followed by another frame or by the end of the data; -1 when there is none.</summary>
    private static int FindFrame(byte[] d, int from, int end)
    {
        for (var i = from; i + 4 <= d.Length && i < end; i++)
        {
            if (!TryParse(d, i, out var h)) continue;
            var next = i + h.Length;
            if (next == d.Length || (next + 4 <= d.Length && TryParse(d, next, out _))) return i;
        }
        return -1;
    }

    /// <summary>The offset after an ID3v2 tag at the start, 0 without one, -1 when the tag runs past the end.</summary>
    private static int SkipId3(byte[] d)
    {
        if (d.Length < 10 || d[0] != 'I' || d[1] != 'D' || d[2] != '3') return 0;
        var size = ((d[6] & 0x7F) << 21) | ((d[7] & 0x7F) << 14) | ((d[8] & 0x7F) << 7) | (d[9] & 0x7F);
        var end = 10L + size + ((d[5] & 0x10) != 0 ? 10 : 0);
        return end > d.Length ? -1 : (int)end;
    }

    internal static bool TryParse(byte[] d, int i, out Header header)
    {
        header = default;
        if (i < 0 || i + 4 > d.Length) return false;
        int b1 = d[i + 1], b2 = d[i + 2], b3 = d[i + 3];
        if (d[i] != 0xFF || (b1 & 0xE0) != 0xE0) return false;
        var version = (b1 >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        var layer = (b1 >> 1) & 3;   // 1: III, 2: II, 3: I
        var bitrateIndex = b2 >> 4;
        var rateIndex = (b2 >> 2) & 3;
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        var mpeg1 = version == 3;
        var bitrate = 1000 * (layer switch
        {
            3 => mpeg1 ? BitrateV1L1 : BitrateV2L1,
            2 => mpeg1 ? BitrateV1L2 : BitrateV2L23,
            _ => mpeg1 ? BitrateV1L3 : BitrateV2L23,
        })[bitrateIndex];
        int[] baseRates = [44100, 48000, 32000];
        var rate = baseRates[rateIndex] >> (version switch { 3 => 0, 2 => 1, _ => 2 });
        var padding = (b2 >> 1) & 1;
        int length, samples;
        if (layer == 3)
        {
            length = (12 * bitrate / rate + padding) * 4;
            samples = 384;
        }
        else if (layer == 2 || mpeg1)
        {
            length = 144 * bitrate / rate + padding;
            samples = 1152;
        }
        else
        {
            length = 72 * bitrate / rate + padding;
            samples = 576;
        }
        if (length < 4) return false;
        header = new Header(length, samples, (b3 >> 6) == 3 ? 1 : 2, rate);
        return true;
    }
}
