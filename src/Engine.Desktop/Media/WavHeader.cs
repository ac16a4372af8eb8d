/*
 * Walks the chunks of a WAV file in memory and refuses what cannot be decoded, reading only
 * headers and never the samples. SoundDecoder.Decode first asks LooksLikeWav whether to take this
 * path at all, then calls Check, whose error text becomes the reason given to its caller. Check
 * steps from chunk to chunk after the 12-byte RIFF header, remembers the format fields, and
 * reaches its verdict at the first data chunk.
 */
using System.Buffers.Binary;

namespace Engine.Desktop.Media;

/// <summary>Checks a RIFF WAVE file's chunks before it is decoded: a format raylib reads, and data that is all there.</summary>
internal static class WavHeader
{
    /// <summary>
    /// Wider than what Check accepts: RF64 and RIFX match here so that Check refuses them with a
    /// message about WAV, instead of the bytes falling through to the Ogg and MP3 tests.
    /// </summary>
    public static bool LooksLikeWav(byte[] d) =>
        d.Length >= 4 && ((d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F') ||
                          (d[0] == 'R' && d[1] == 'F' && d[2] == '6' && d[3] == '4') ||
                          (d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'X'));

    public static bool Check(byte[] d, out string error)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F')
        {
            error = d.Length < 12 ? "the WAV file is truncated" : "only little-endian RIFF WAV files are supported";
            return false;
        }
        if (d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E')
        {
            error = "a RIFF file, but not WAV sound";
            return false;
        }
        var pos = 12;
        int channels = 0, bits = 0, format = 0;
        var haveFormat = false;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4, 4));
            var body = pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > d.Length)
                {
                    error = "the WAV format chunk is truncated";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14, 2));
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat)
                {
                    error = "the WAV data comes before its format";
                    return false;
                }
                if (format is not (1 or 3 or 0xFFFE))
                {
                    error = $"WAV encoding {format} is not supported (only PCM and float)";
                    return false;
                }
                // Also guards the division below: bits / 8 can now only be 1 to 4.
                if (channels is < 1 or > 2 || bits is not (8 or 16 or 24 or 32))
                {
                    error = $"{channels} channels of {bits} bits is not supported (mono or stereo, 8 to 32 bits)";
                    return false;
                }
                // The loop condition keeps body within the file, so the difference is not negative
                // and the cast is exact.
                if (size > (uint)(d.Length - body))
                {
                    error = $"the WAV file is truncated ({d.Length - body} of {size} bytes of sound data)";
                    return false;
                }
                // Counted over all channels: 176400 bytes of 16-bit stereo give 88200 samples, or
                // 44100 per channel. A size smaller than one sample gives 0 and is refused below.
                var samples = size / (bits / 8);
                if (samples > MediaLimits.MaxSoundSamples)
                {
                    error = MediaLimits.TooLargePrefix + $"{samples} samples (at most {MediaLimits.MaxSoundSamples})";
                    return false;
                }
                if (samples == 0)
                {
                    error = "the WAV file holds no sound";
                    return false;
                }
                error = "";
                return true;
            }
            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            // The sum is a long because a chunk may claim up to 4 GB; past this test it fits an
            // int again.
            if (next > d.Length) break;
            pos = (int)next;
        }
        error = "the WAV file is truncated (no sound data found)";
        return false;
    }
}
