using System.Buffers.Binary;
using SkiaSharp;

namespace Packager;

/// <summary>The package's icon at every size a desktop asks for, from one picture: made square (transparent margins), then scaled.</summary>
public sealed class IconSet : IDisposable
{
    private readonly SKBitmap _square;

    private IconSet(SKBitmap square) => _square = square;

    /// <summary>The side of the square picture the icons are scaled from.</summary>
    public int Side => _square.Width;

    /// <summary>Reads a PNG or JPEG; null with <paramref name="problem"/> when it is no picture.</summary>
    public static IconSet? Load(byte[] bytes, out string problem)
    {
        using var picture = SKBitmap.Decode(bytes);
        if (picture == null || picture.Width <= 0 || picture.Height <= 0)
        {
            problem = "not a PNG or JPEG picture";
            return null;
        }
        if (picture.Width > 4096 || picture.Height > 4096)
        {
            problem = $"{picture.Width}x{picture.Height} pixels, larger than 4096x4096";
            return null;
        }
        var side = Math.Max(picture.Width, picture.Height);
        var square = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(square))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(picture, (side - picture.Width) / 2f, (side - picture.Height) / 2f);
        }
        problem = "";
        return new IconSet(square);
    }

    /// <summary>The icon at <paramref name="size"/> pixels square, as PNG.</summary>
    public byte[] Png(int size)
    {
        using var scaled = _square.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul),
            size < Side ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear) : new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var image = SKImage.FromBitmap(scaled);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The sizes of the freedesktop hicolor theme that a package fills.</summary>
    public static IReadOnlyList<int> HicolorSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes of a Windows program's icon group.</summary>
    public static IReadOnlyList<int> WindowsSizes { get; } = [16, 24, 32, 48, 64, 256];

    /// <summary>The icon as a macOS .icns: PNG images under their type codes, the retina ones included.</summary>
    public byte[] Icns()
    {
        (string Type, int Size)[] kinds =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        var parts = kinds.Select(k => (k.Type, Png: Png(k.Size))).ToList();
        var total = 8 + parts.Sum(p => 8 + p.Png.Length);
        var icns = new byte[total];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
        var at = 8;
        foreach (var (type, png) in parts)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(icns, at + 8);
            at += 8 + png.Length;
        }
        return icns;
    }

    public void Dispose() => _square.Dispose();
}
