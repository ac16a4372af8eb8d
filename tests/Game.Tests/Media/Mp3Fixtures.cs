using System.Buffers.Binary;

namespace Game.Tests.Media;

/// <summary>
/// MP3 files as encoders and taggers write them: ffmpeg's encoder for the sound, the tags and
/// header frames put together here, byte for byte, from their published layouts.
/// </summary>
internal static class Mp3Fixtures
{
    /// <summary>Five seconds of a 441 Hz sine at 44.1 kHz, a whole number of periods: a loop made for looping.</summary>
    public static byte[] Loop() => LoopLazy.Value;

    private static readonly Lazy<byte[]> LoopLazy = new(() => MediaFixtures.Ffmpeg(null, null, "loop.mp3",
        "-f", "lavfi", "-i", "sine=frequency=441:sample_rate=44100:duration=5", "-ac", "1", "-c:a", "libmp3lame", "-b:a", "128k"));

    /// <summary>The one-second sine of <see cref="MediaFixtures.Mp3"/>, encoded at a variable bitrate (a Xing header).</summary>
    public static byte[] Vbr() => VbrLazy.Value;

    private static readonly Lazy<byte[]> VbrLazy = new(() => MediaFixtures.Ffmpeg(MediaFixtures.Wav(44100, 44100), "in.wav", "out.mp3", "-c:a", "libmp3lame", "-q:a", "4"));

    /// <summary>One second of a sine as Ogg Vorbis.</summary>
    public static byte[] OggVorbis() => MediaFixtures.Ffmpeg(MediaFixtures.Wav(44100, 44100), "in.wav", "out.ogg", "-c:a", "libvorbis", "-q:a", "2");

    /// <summary>One second of a sine in an Ogg file of Opus sound, which is not Vorbis.</summary>
    public static byte[] OggOpus() => MediaFixtures.Ffmpeg(MediaFixtures.Wav(48000, 48000), "in.wav", "out.ogg", "-c:a", "libopus", "-b:a", "32k");

    /// <summary>An ID3v2 tag of the given version (2, 3 or 4) around <paramref name="body"/>, with a footer when asked (version 4 only).</summary>
    public static byte[] Id3v2(int version, byte[] body, bool footer = false)
    {
        var header = new byte[10];
        "ID3"u8.CopyTo(header);
        header[3] = (byte)version;
        header[5] = footer ? (byte)0x10 : (byte)0;
        SyncSafe(header.AsSpan(6), body.Length);
        if (!footer) return [.. header, .. body];
        var end = (byte[])header.Clone();
        "3DI"u8.CopyTo(end);
        return [.. header, .. body, .. end];
    }

    private static void SyncSafe(Span<byte> at, int size)
    {
        at[0] = (byte)((size >> 21) & 0x7F);
        at[1] = (byte)((size >> 14) & 0x7F);
        at[2] = (byte)((size >> 7) & 0x7F);
        at[3] = (byte)(size & 0x7F);
    }

    /// <summary>An ID3v1 tag: "TAG" and 125 bytes of title, artist and so on.</summary>
    public static byte[] Id3v1()
    {
        var tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        "A loop"u8.CopyTo(tag.AsSpan(3));
        return tag;
    }

    /// <summary>An APE tag (version 2) of one item holding <paramref name="value"/>, with its header and footer.</summary>
    public static byte[] Ape(byte[] value)
    {
        var item = new byte[8 + 6 + value.Length];
        BinaryPrimitives.WriteInt32LittleEndian(item, value.Length);
        "Cover\0"u8.CopyTo(item.AsSpan(8));
        value.CopyTo(item.AsSpan(14));
        byte[] Part(bool isHeader)
        {
            var p = new byte[32];
            "APETAGEX"u8.CopyTo(p);
            BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(8), 2000);
            BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), item.Length + 32);
            BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(16), 1);
            BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(20), 0x80000000u | (isHeader ? 0x20000000u : 0));
            return p;
        }
        return [.. Part(true), .. item, .. Part(false)];
    }

    /// <summary>The MP3 without the ID3v2 tag that ffmpeg writes at its start.</summary>
    public static byte[] Untagged(byte[] mp3)
    {
        if (mp3[0] != 'I' || mp3[1] != 'D' || mp3[2] != '3') return mp3;
        var size = (mp3[6] << 21) | (mp3[7] << 14) | (mp3[8] << 7) | mp3[9];
        return mp3[(10 + size)..];
    }

    /// <summary>The frames of an MP3 without tags, as (offset, length).</summary>
    public static List<(int At, int Length)> Frames(byte[] untagged)
    {
        var frames = new List<(int, int)>();
        for (var at = 0; at + 4 <= untagged.Length;)
        {
            var b2 = untagged[at + 2];
            var mpeg1 = ((untagged[at + 1] >> 3) & 3) == 3;
            int[] kbps = mpeg1 ? [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320] : [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
            int[] rates = mpeg1 ? [44100, 48000, 32000] : [22050, 24000, 16000];
            var length = (mpeg1 ? 144 : 72) * kbps[b2 >> 4] * 1000 / rates[(b2 >> 2) & 3] + ((b2 >> 1) & 1);
            frames.Add((at, length));
            at += length;
        }
        return frames;
    }

    /// <summary>The MP3 (layer III, no tags) with its first frame, the Info header frame, left out.</summary>
    public static byte[] WithoutHeaderFrame(byte[] untagged) => untagged[Frames(untagged)[0].Length..];

    /// <summary>The MP3 (no tags) with a VBRI header frame in place of its Info frame.</summary>
    public static byte[] WithVbri(byte[] untagged)
    {
        var first = Frames(untagged)[0];
        var copy = (byte[])untagged.Clone();
        Array.Clear(copy, first.At + 4, first.Length - 4);
        "VBRI"u8.CopyTo(copy.AsSpan(first.At + 36));
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(first.At + 40), 1);
        return copy;
    }

    /// <summary>The bare frames (no tags, no header frame) rewritten as free format: the same frames, no bitrate in their headers.</summary>
    public static byte[] FreeFormat(byte[] bare)
    {
        var copy = (byte[])bare.Clone();
        foreach (var (at, _) in Frames(bare)) copy[at + 2] &= 0x0F;
        return copy;
    }

    /// <summary>A header that looks like an MPEG frame's, and random bytes behind it.</summary>
    public static byte[] GarbageBehindAHeader() => [0xFF, 0xFB, 0x90, 0x64, .. PictureDecoderTests.RandomBytes(4000, 9)];
}
