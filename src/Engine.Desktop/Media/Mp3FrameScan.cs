using System.Buffers.Binary;

namespace Engine.Desktop.Media;

/// <summary>
/// Walks the MPEG audio frames of an MP3 before it is decoded, as players read files that real
/// encoders and taggers write: tags at either end (ID3v2 of any version and size, ID3v1, APE) are
/// set aside, a Xing / Info / VBRI header frame is taken as the header it is (not as a frame of
/// silence), the encoder delay and padding of a LAME tag are read so that a loop plays without a gap,
/// free-format frames are measured, and a last frame cut short is dropped. Real frame data is told
/// from a lucky sync word in garbage by the frame that follows it. The decoded size is bounded from
/// the frames actually present, before anything is decoded.
/// </summary>
internal static class Mp3FrameScan
{
    private static readonly int[] BitrateV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] BitrateV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] BitrateV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] BitrateV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] BitrateV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];

    /// <summary>The delay of the decoder's own synthesis filter, in samples, which encoders count on.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Real sound starts within this many bytes after the leading tags.</summary>
    private const int SearchWindow = 64 * 1024;

    /// <summary>One parsed frame header. <see cref="Length"/> is 0 for a free-format frame not yet measured.</summary>
    internal readonly record struct Header(int Length, int Samples, int Channels, int SampleRate, bool FreeFormat, int Padding, int SlotBytes);

    /// <summary>
    /// What to decode and what to keep of it: the bytes from <see cref="Start"/> to <see cref="End"/>
    /// (whole audio frames, no tags, no header frame), then <see cref="SkipSamples"/> sample frames
    /// dropped from the start and at most <see cref="KeepSamples"/> kept (-1: all).
    /// </summary>
    internal readonly record struct Layout(int Start, int End, int Frames, long DecodedSamples, int SkipSamples, long KeepSamples);

    public static bool Check(byte[] d, out string error) => TryScan(d, out _, out error);

    public static bool TryScan(byte[] d, out Layout layout, out string error)
    {
        layout = default;
        if (!TagBounds(d, out var first, out var last, out error)) return false;

        var start = FindFrame(d, first, Math.Min(last, first + SearchWindow), last, out var freeSlot);
        if (start < 0)
        {
            error = LoneHeaderFrame(d, first, last) ?? "not sound in a known format (MP3, WAV, Ogg): no MPEG audio frames found";
            return false;
        }

        TryParse(d, start, last, freeSlot, out var h0);
        if (start + h0.Length >= last && HeaderFrame(d, start, h0) != null)
        {
            // Decoded, the header frame alone is a few milliseconds of silence: no sound to play.
            error = LoneHeaderFrame(d, start, last)!;
            return false;
        }
        var skip = 0;
        long keep = -1;
        if (start + h0.Length < last && HeaderFrame(d, start, h0) is { } info)
        {
            // The header frame holds no sound; its delay and padding say which samples are the encoder's.
            start += h0.Length;
            if (info.Delay >= 0)
            {
                skip = info.Delay + DecoderDelay;
                if (info.Frames > 0) keep = (long)info.Frames * h0.Samples - info.Delay - info.Padding;
            }
        }

        long samples = 0;
        var frames = 0;
        var at = start;
        var end = start;
        var channels = h0.Channels;
        while (at >= 0 && at + 4 <= last)
        {
            if (!TryParse(d, at, last, freeSlot, out var h) || h.Length <= 0)
            {
                // The decoder skips junk between frames and decodes on, so the frames after it count too.
                at = FindFrame(d, at + 1, last, last, out _);
                continue;
            }
            // A frame cut short at the end is dropped: the whole frames before it still play.
            if (at + h.Length > last) break;
            samples += (long)h.Samples * h.Channels;
            channels = h.Channels;
            frames++;
            at += h.Length;
            end = at;
        }
        if (frames == 0)
        {
            error = "the MP3 file holds no whole frame of sound";
            return false;
        }
        if (samples > MediaLimits.MaxSoundSamples)
        {
            error = MediaLimits.TooLargePrefix + $"{samples} samples decoded (at most {MediaLimits.MaxSoundSamples})";
            return false;
        }
        var decodedFrames = samples / channels;
        if (skip >= decodedFrames) skip = 0;
        layout = new Layout(start, end, frames, samples, skip, keep);
        error = "";
        return true;
    }

    /// <summary>
    /// Where the MPEG data lies between the tags: after any ID3v2 or APE tags at the start, and
    /// before any ID3v1, APE or appended ID3v2 tags at the end.
    /// </summary>
    private static bool TagBounds(byte[] d, out int first, out int last, out string error)
    {
        first = 0;
        last = d.Length;
        error = "";
        while (true)
        {
            if (first + 10 <= d.Length && d[first] == 'I' && d[first + 1] == 'D' && d[first + 2] == '3')
            {
                var end = first + 10L + SyncSafe(d, first + 6) + ((d[first + 5] & 0x10) != 0 ? 10 : 0);
                if (end > d.Length)
                {
                    error = "the MP3 file is truncated (inside its ID3 tag)";
                    return false;
                }
                first = (int)end;
                continue;
            }
            if (first + 32 <= d.Length && IsApe(d, first))
            {
                var end = first + 32L + BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(first + 12, 4));
                if (end > d.Length)
                {
                    error = "the MP3 file is truncated (inside its APE tag)";
                    return false;
                }
                first = (int)end;
                continue;
            }
            break;
        }
        while (last > first)
        {
            if (last - first >= 128 && d[last - 128] == 'T' && d[last - 127] == 'A' && d[last - 126] == 'G')
            {
                last -= 128;
                continue;
            }
            if (last - first >= 32 && IsApe(d, last - 32))
            {
                var size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(last - 32 + 12, 4));
                var hasHeader = (d[last - 32 + 23] & 0x80) != 0;
                var begin = last - (long)size - (hasHeader ? 32 : 0);
                if (begin < first) break;
                last = (int)begin;
                continue;
            }
            if (last - first >= 10 && d[last - 10] == '3' && d[last - 9] == 'D' && d[last - 8] == 'I')
            {
                var begin = last - 20L - SyncSafe(d, last - 4);
                if (begin < first) break;
                last = (int)begin;
                continue;
            }
            break;
        }
        return true;
    }

    private static bool IsApe(byte[] d, int i) => "APETAGEX"u8.SequenceEqual(d.AsSpan(i, 8));

    private static long SyncSafe(byte[] d, int i) =>
        ((d[i] & 0x7F) << 21) | ((d[i + 1] & 0x7F) << 14) | ((d[i + 2] & 0x7F) << 7) | (d[i + 3] & 0x7F);

    /// <summary>A Xing / Info / VBRI header frame: its frame count, and the LAME tag's delay and padding (-1 when not given).</summary>
    private readonly record struct HeaderInfo(int Frames, int Delay, int Padding);

    private static HeaderInfo? HeaderFrame(byte[] d, int at, Header h)
    {
        var mpeg1 = ((d[at + 1] >> 3) & 3) == 3;
        var sideInfo = mpeg1 ? (h.Channels == 1 ? 17 : 32) : (h.Channels == 1 ? 9 : 17);
        var x = at + 4 + sideInfo;
        var frameEnd = at + h.Length;
        if (x + 8 <= frameEnd && ("Xing"u8.SequenceEqual(d.AsSpan(x, 4)) || "Info"u8.SequenceEqual(d.AsSpan(x, 4))))
        {
            var flags = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(x + 4, 4));
            var p = x + 8;
            var frames = 0;
            if ((flags & 1) != 0)
            {
                if (p + 4 > frameEnd) return new HeaderInfo(0, -1, -1);
                frames = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p, 4)));
                p += 4;
            }
            if ((flags & 2) != 0) p += 4;
            if ((flags & 4) != 0) p += 100;
            if ((flags & 8) != 0) p += 4;
            // The LAME tag: a 9-byte encoder name, then 12 bits of delay and 12 of padding at offset 21.
            if (p + 24 <= frameEnd && IsLameEncoder(d.AsSpan(p, 4)))
            {
                var delay = (d[p + 21] << 4) | (d[p + 22] >> 4);
                var padding = ((d[p + 22] & 0x0F) << 8) | d[p + 23];
                return new HeaderInfo(frames, delay, padding);
            }
            return new HeaderInfo(frames, -1, -1);
        }
        var v = at + 4 + 32;
        if (v + 4 <= frameEnd && "VBRI"u8.SequenceEqual(d.AsSpan(v, 4))) return new HeaderInfo(0, -1, -1);
        return null;
    }

    private static bool IsLameEncoder(ReadOnlySpan<byte> name) =>
        name.SequenceEqual("LAME"u8) || name.SequenceEqual("Lavf"u8) || name.SequenceEqual("Lavc"u8);

    /// <summary>
    /// The first offset from <paramref name="from"/> (before <paramref name="end"/>) of a frame followed
    /// by another frame or by the end of the data; -1 when there is none. For free-format data it
    /// also measures the frames' size without padding.
    /// </summary>
    private static int FindFrame(byte[] d, int from, int end, int last, out int freeSlot)
    {
        for (var i = from; i + 4 <= last && i < end; i++)
        {
            freeSlot = 0;
            if (!TryParse(d, i, last, 0, out var h)) continue;
            if (h.FreeFormat)
            {
                freeSlot = MeasureFree(d, i, last, h);
                if (freeSlot <= 0) continue;
                TryParse(d, i, last, freeSlot, out h);
            }
            var next = i + h.Length;
            if (next == last || (next + 4 <= last && TryParse(d, next, last, freeSlot, out var following) && SameStream(d, i, next) && following.Length > 0))
                return i;
        }
        freeSlot = 0;
        return -1;
    }

    /// <summary>
    /// Why an MP3 whose data is a VBR header frame (Xing, Info or VBRI) and at most the start of a
    /// frame after it holds no sound, or null when that is not what lies at <paramref name="at"/>.
    /// </summary>
    private static string? LoneHeaderFrame(byte[] d, int at, int last)
    {
        if (!TryParse(d, at, last, 0, out var h) || h.Length <= 0 || at + h.Length > last || HeaderFrame(d, at, h) == null) return null;
        return at + h.Length == last
            ? "no sound: the MP3 holds only its VBR header frame (Xing, Info or VBRI), no frame of sound"
            : "no sound: the MP3 holds its VBR header frame (Xing, Info or VBRI) and then a frame cut off in its header";
    }

    /// <summary>Two headers of one stream agree on version, layer and sample rate.</summary>
    private static bool SameStream(byte[] d, int a, int b) => d[a + 1] == d[b + 1] && (d[a + 2] & 0x0C) == (d[b + 2] & 0x0C);

    /// <summary>The size without padding of free-format frames: the distance to the next header of the same stream.</summary>
    private static int MeasureFree(byte[] d, int at, int last, Header h)
    {
        // A free-format layer III frame is at most 640 kbit/s; at 8 kHz that is 11520 bytes.
        var limit = Math.Min(last - 4, at + 12000);
        for (var j = at + 24; j <= limit; j++)
        {
            if (d[j] != 0xFF || d[j + 1] != d[at + 1] || (d[j + 2] & 0xFC) != (d[at + 2] & 0xFC)) continue;
            var slot = j - at - h.Padding * h.SlotBytes;
            if (slot > 0) return slot;
        }
        return 0;
    }

    internal static bool TryParse(byte[] d, int i, int last, int freeSlot, out Header header)
    {
        header = default;
        if (i < 0 || i + 4 > last) return false;
        int b1 = d[i + 1], b2 = d[i + 2], b3 = d[i + 3];
        if (d[i] != 0xFF || (b1 & 0xE0) != 0xE0) return false;
        var version = (b1 >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        var layer = (b1 >> 1) & 3;   // 1: III, 2: II, 3: I
        var bitrateIndex = b2 >> 4;
        var rateIndex = (b2 >> 2) & 3;
        if (version == 1 || layer == 0 || bitrateIndex == 15 || rateIndex == 3) return false;
        var mpeg1 = version == 3;
        int[] baseRates = [44100, 48000, 32000];
        var rate = baseRates[rateIndex] >> (version switch { 3 => 0, 2 => 1, _ => 2 });
        var padding = (b2 >> 1) & 1;
        var channels = (b3 >> 6) == 3 ? 1 : 2;
        var samples = layer == 3 ? 384 : layer == 2 || mpeg1 ? 1152 : 576;
        var slotBytes = layer == 3 ? 4 : 1;
        if (bitrateIndex == 0)
        {
            var measured = freeSlot > 0 ? freeSlot + padding * slotBytes : 0;
            header = new Header(measured, samples, channels, rate, true, padding, slotBytes);
            return true;
        }
        var bitrate = 1000 * (layer switch
        {
            3 => mpeg1 ? BitrateV1L1 : BitrateV2L1,
            2 => mpeg1 ? BitrateV1L2 : BitrateV2L23,
            _ => mpeg1 ? BitrateV1L3 : BitrateV2L23,
        })[bitrateIndex];
        var length = layer == 3
            ? (12 * bitrate / rate + padding) * 4
            : (samples / 8) * bitrate / rate + padding;
        if (length < 4) return false;
        header = new Header(length, samples, channels, rate, false, padding, slotBytes);
        return true;
    }
}
