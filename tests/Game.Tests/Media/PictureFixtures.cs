using System.Buffers.Binary;
using SkiaSharp;

namespace Game.Tests.Media;

/// <summary>Pictures with metadata that viewers honour: an EXIF orientation, a PNG gamma.</summary>
internal static class PictureFixtures
{
    public const int Block = 8;

    /// <summary>A 4 x 3 grid of blocks of <see cref="Block"/> pixels, each of its own colour (a lossy JPEG keeps their centres).</summary>
    public static SKColor BlockColour(int bx, int by) => new((byte)(bx * 80), (byte)(by * 120), (byte)(bx == by ? 255 : 0), 255);

    public static byte[] Blocks(SKEncodedImageFormat format)
    {
        using var bmp = new SKBitmap(new SKImageInfo(4 * Block, 3 * Block, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < 3 * Block; y++)
            for (var x = 0; x < 4 * Block; x++)
                bmp.SetPixel(x, y, BlockColour(x / Block, y / Block));
        using var data = bmp.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>A TIFF structure (big-endian) of one IFD holding the orientation tag.</summary>
    /// <summary>A TIFF block recording <paramref name="orientation"/>, in Motorola ("MM") or Intel ("II") byte order.</summary>
    private static byte[] Tiff(int orientation, bool intel)
    {
        var t = new byte[8 + 2 + 12 + 4];
        void U16(int at, int v)
        {
            if (intel) BinaryPrimitives.WriteUInt16LittleEndian(t.AsSpan(at), (ushort)v);
            else BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(at), (ushort)v);
        }
        void U32(int at, uint v)
        {
            if (intel) BinaryPrimitives.WriteUInt32LittleEndian(t.AsSpan(at), v);
            else BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(at), v);
        }
        (intel ? "II"u8 : "MM"u8).CopyTo(t);
        U16(2, 42);
        U32(4, 8);
        U16(8, 1);
        U16(10, 0x0112);
        U16(12, 3);
        U32(14, 1);
        U16(18, orientation);
        return t;
    }

    /// <summary>The picture with its orientation recorded: an APP1 segment after a JPEG's start, an eXIf chunk after a PNG's header.</summary>
    public static byte[] WithOrientation(byte[] picture, int orientation, bool intel)
    {
        var tiff = Tiff(orientation, intel);
        if (picture[0] == 0xFF)
        {
            var app1 = new byte[4 + 6 + tiff.Length];
            app1[0] = 0xFF;
            app1[1] = 0xE1;
            BinaryPrimitives.WriteUInt16BigEndian(app1.AsSpan(2), (ushort)(app1.Length - 2));
            "Exif\0\0"u8.CopyTo(app1.AsSpan(4));
            tiff.CopyTo(app1.AsSpan(10));
            return [.. picture[..2], .. app1, .. picture[2..]];
        }
        return WithChunk(picture, "eXIf", tiff);
    }

    /// <summary>The PNG with a chunk put right after its header.</summary>
    public static byte[] WithChunk(byte[] png, string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    /// <summary>A gAMA chunk's data: the gamma times 100000.</summary>
    public static byte[] Gamma(int times100000)
    {
        var g = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(g, times100000);
        return g;
    }

    /// <summary>A 4 x 4 PNG of one grey level.</summary>
    public static byte[] Grey(byte level)
    {
        using var bmp = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(new SKColor(level, level, level, 255));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
