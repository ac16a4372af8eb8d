using System.Buffers.Binary;

namespace Fuzz;

/// <summary>
/// Makes a damaged copy of a real file, as a fuzzer does: flipped bits, bytes set to the values
/// that break parsers (0, 0xFF, the edges of signed ranges), length fields made huge, pieces cut,
/// repeated or moved, the file cut short. Seeded, so a case can be made again from its number.
/// </summary>
internal static class Mutator
{
    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF, 0x10, 0x40];
    private static readonly uint[] InterestingWords = [0, 1, 0x7FFF, 0x8000, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x10000, 4097, 16385];

    public static byte[] Mutate(byte[] seed, Random random)
    {
        var data = new List<byte>(seed);
        var steps = 1 + random.Next(random.Next(2) == 0 ? 4 : 16);
        for (var s = 0; s < steps && data.Count > 0; s++)
        {
            // Most steps touch the first bytes, where headers and their length fields are.
            var at = random.Next(3) == 0 ? random.Next(Math.Min(data.Count, 64)) : random.Next(data.Count);
            switch (random.Next(9))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 2:
                    data[at] = (byte)random.Next(256);
                    break;
                case 3 when at + 4 <= data.Count:
                    var word = new byte[4];
                    var value = InterestingWords[random.Next(InterestingWords.Length)];
                    if (random.Next(2) == 0) BinaryPrimitives.WriteUInt32BigEndian(word, value);
                    else BinaryPrimitives.WriteUInt32LittleEndian(word, value);
                    for (var i = 0; i < 4; i++) data[at + i] = word[i];
                    break;
                case 4 when at + 2 <= data.Count:
                    var half = (ushort)InterestingWords[random.Next(InterestingWords.Length)];
                    data[at] = (byte)(half >> 8);
                    data[at + 1] = (byte)half;
                    break;
                case 5:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(64)));
                    break;
                case 6:
                    var length = Math.Min(data.Count - at, 1 + random.Next(256));
                    var piece = data.GetRange(at, length);
                    data.InsertRange(random.Next(data.Count + 1), piece);
                    break;
                case 7:
                    data.RemoveRange(at, data.Count - at); // cut short
                    break;
                default:
                    var run = 1 + random.Next(32);
                    for (var i = 0; i < run && at + i < data.Count; i++) data[at + i] = Interesting[random.Next(Interesting.Length)];
                    break;
            }
        }
        return [.. data];
    }

    /// <summary>
    /// Makes the chunk checksums of a damaged PNG right again, where its chunks can still be walked:
    /// a decoder refuses a bad checksum before it reads the chunk, so without this every damage
    /// would end at the first check.
    /// </summary>
    public static void FixPngChecksums(byte[] png)
    {
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > (uint)(png.Length - at - 12)) return;
            var crc = Crc32(png.AsSpan(at + 4, 4 + (int)length));
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + (int)length), crc);
            at += 12 + (int)length;
        }
    }

    /// <summary>Makes the checksums of a damaged Ogg file's pages right again, where its pages can still be walked.</summary>
    public static void FixOggChecksums(byte[] ogg)
    {
        var at = 0;
        while (at + 27 <= ogg.Length && ogg.AsSpan(at).StartsWith("OggS"u8))
        {
            var segments = ogg[at + 26];
            if (at + 27 + segments > ogg.Length) return;
            var body = 0;
            for (var i = 0; i < segments; i++) body += ogg[at + 27 + i];
            var end = at + 27 + segments + body;
            if (end > ogg.Length) return;
            ogg.AsSpan(at + 22, 4).Clear();
            var crc = 0u;
            foreach (var b in ogg.AsSpan(at, end - at)) crc = (crc << 8) ^ OggCrcTable[((crc >> 24) ^ b) & 0xFF];
            BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22), crc);
            at = end;
        }
    }

    private static readonly uint[] OggCrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n << 24;
        for (var k = 0; k < 8; k++) c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7u : c << 1;
        return c;
    }).ToArray();

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
