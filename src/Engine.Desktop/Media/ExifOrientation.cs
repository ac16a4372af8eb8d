using System.Buffers.Binary;

namespace Engine.Desktop.Media;

/// <summary>
/// The orientation a camera or an editor records in a picture (EXIF tag 0x0112, in a JPEG's APP1
/// segment or a PNG's eXIf chunk), and the turn that shows the picture upright as viewers do; also
/// the size a JPEG's frame header declares, read from the same walk over its segments.
/// </summary>
internal static class ExifOrientation
{
    /// <summary>The recorded orientation, 1 to 8; 1 (as stored) when none is recorded or it makes no sense.</summary>
    public static int Read(byte[] d)
    {
        var tiff = PngHeader.IsPng(d) ? PngHeader.Chunk(d, "eXIf"u8) : JpegExif(d);
        var o = FromTiff(tiff);
        return o is >= 1 and <= 8 ? o : 1;
    }

    private static ReadOnlySpan<byte> JpegExif(byte[] d)
    {
        foreach (var (marker, at, length) in JpegSegments(d))
        {
            var body = d.AsSpan(at + 4, length - 2);
            if (marker == 0xE1 && body.StartsWith("Exif\0\0"u8)) return body[6..];
        }
        return default;
    }

    /// <summary>
    /// The marker, offset and length of each whole segment of a JPEG before its pixels (the start of
    /// scan); none for data that is not a JPEG.
    /// </summary>
    private static IEnumerable<(byte Marker, int At, int Length)> JpegSegments(byte[] d)
    {
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8) yield break;
        var at = 2;
        while (at + 4 <= d.Length && d[at] == 0xFF)
        {
            var marker = d[at + 1];
            // Start of scan: the pixels follow, and no more metadata.
            if (marker == 0xDA) yield break;
            var length = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at + 2, 2));
            if (length < 2 || at + 2 + length > d.Length) yield break;
            yield return (marker, at, length);
            at += 2 + length;
        }
    }

    /// <summary>The width and height a JPEG's frame header declares, or null when none is found before the pixels.</summary>
    public static (int Width, int Height)? JpegSize(byte[] d)
    {
        foreach (var (marker, at, length) in JpegSegments(d))
        {
            // Start of frame: any of C0 to CF but C4 (Huffman tables), C8 (reserved) and CC (arithmetic coding).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC && length >= 7)
                return (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at + 7, 2)), BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at + 5, 2)));
        }
        return null;
    }

    private static int FromTiff(ReadOnlySpan<byte> t)
    {
        if (t.Length < 8) return 1;
        bool little;
        if (t[0] == 'I' && t[1] == 'I') little = true;
        else if (t[0] == 'M' && t[1] == 'M') little = false;
        else return 1;
        int U16(ReadOnlySpan<byte> s) => little ? BinaryPrimitives.ReadUInt16LittleEndian(s) : BinaryPrimitives.ReadUInt16BigEndian(s);
        uint U32(ReadOnlySpan<byte> s) => little ? BinaryPrimitives.ReadUInt32LittleEndian(s) : BinaryPrimitives.ReadUInt32BigEndian(s);
        if (U16(t[2..]) != 42) return 1;
        var ifd = U32(t[4..]);
        if (ifd > t.Length - 2) return 1;
        var count = U16(t[(int)ifd..]);
        for (var i = 0; i < count; i++)
        {
            var entry = (int)ifd + 2 + i * 12;
            if (entry + 12 > t.Length) break;
            if (U16(t[entry..]) == 0x0112 && U16(t[(entry + 2)..]) == 3) return U16(t[(entry + 8)..]);
        }
        return 1;
    }

    /// <summary>
    /// The RGBA pixels turned upright for <paramref name="orientation"/>: each shown pixel comes from
    /// the stored pixel the orientation places there. Orientations 5 to 8 swap width and height.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Apply(byte[] px, int w, int h, int orientation)
    {
        if (orientation is < 2 or > 8) return (px, w, h);
        var swap = orientation >= 5;
        int dw = swap ? h : w, dh = swap ? w : h;
        var output = new byte[px.Length];
        for (var y = 0; y < dh; y++)
        {
            for (var x = 0; x < dw; x++)
            {
                var (sx, sy) = orientation switch
                {
                    2 => (w - 1 - x, y),
                    3 => (w - 1 - x, h - 1 - y),
                    4 => (x, h - 1 - y),
                    5 => (y, x),
                    6 => (y, h - 1 - x),
                    7 => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x),
                };
                Buffer.BlockCopy(px, (sy * w + sx) * 4, output, (y * dw + x) * 4, 4);
            }
        }
        return (output, dw, dh);
    }
}
