using System.Buffers.Binary;

namespace Engine.Desktop.Media;

/// <summary>
/// Reads what a PNG says of itself before the codec sees it, so that a refusal names the real
/// fault (a damaged header is not a file cut short) and a picture of no pixels is told apart.
/// </summary>
internal static class PngHeader
{
    public static bool IsPng(byte[] d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G' && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    /// <summary>Why the header of a PNG cannot be used, or null when it is sound.</summary>
    public static string? Problem(byte[] d)
    {
        if (d.Length < 8 + 8 + 13 + 4) return "the file is truncated (inside its PNG header)";
        var length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(8, 4));
        if (length != 13 || !"IHDR"u8.SequenceEqual(d.AsSpan(12, 4))) return "damaged header: the PNG does not begin with its IHDR chunk";
        var crc = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(29, 4));
        if (Crc(d.AsSpan(12, 17)) != crc) return "damaged header: the PNG header's checksum does not match";
        var w = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(20, 4));
        if (w == 0 || h == 0) return $"the picture has a width or height of 0 ({w}x{h})";
        int depth = d[24], colour = d[25];
        if (!AllowedDepths.TryGetValue(colour, out var depths)) return $"damaged header: {colour} is not a PNG colour type";
        if (Array.IndexOf(depths.Bits, depth) < 0)
            return $"damaged header: a bit depth of {depth} is not allowed for {depths.Name} (only {string.Join(", ", depths.Bits)})";
        if (d[26] != 0 || d[27] != 0) return "damaged header: an unknown compression or filter method";
        if (d[28] > 1) return $"damaged header: {d[28]} is not a PNG interlace method";
        return null;
    }

    // The combinations of colour type and bit depth that PNG defines; the codec calls any other a file cut short.
    private static readonly Dictionary<int, (string Name, int[] Bits)> AllowedDepths = new()
    {
        [0] = ("grey", [1, 2, 4, 8, 16]),
        [2] = ("RGB", [8, 16]),
        [3] = ("a palette", [1, 2, 4, 8]),
        [4] = ("grey with alpha", [8, 16]),
        [6] = ("RGBA", [8, 16]),
    };

    /// <summary>The data of the first chunk of <paramref name="type"/> before the pixels, or null.</summary>
    public static ReadOnlySpan<byte> Chunk(byte[] d, ReadOnlySpan<byte> type)
    {
        var at = 8;
        while (at + 12 <= d.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
            var kind = d.AsSpan(at + 4, 4);
            if (length > d.Length - at - 12) return default;
            if (kind.SequenceEqual(type)) return d.AsSpan(at + 8, (int)length);
            if (kind.SequenceEqual("IDAT"u8) || kind.SequenceEqual("IEND"u8)) return default;
            at += 12 + (int)length;
        }
        return default;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 that PNG chunks carry.</summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
