/*
 * Holds a picture as four bytes a pixel and brings SkiaSharp bitmaps into that form. From redraws
 * a bitmap onto an unpremultiplied one and takes its bytes; Render lets the caller draw on a
 * premultiplied bitmap, then passes it through From, so both give the same byte layout.
 */
using SkiaSharp;

namespace ContentPackGen;

/// <summary>A picture as straight-alpha RGBA bytes, rows from the top.</summary>
public sealed class Rgba
{
    public Rgba(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        // A given array is kept, not copied, so the caller and the picture share it.
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public static Rgba From(SKBitmap bitmap)
    {
        using var straight = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(straight))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(bitmap, 0, 0);
        }
        return new Rgba(bitmap.Width, bitmap.Height, straight.Bytes);
    }

    /// <summary>Draws a picture with SkiaSharp and returns its pixels.</summary>
    public static Rgba Render(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return From(bitmap);
    }
}
