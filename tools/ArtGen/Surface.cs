using SkiaSharp;

namespace ArtGen;

/// <summary>Makes the RGBA bitmaps that pictures are drawn into.</summary>
public static class Surface
{
    /// <summary>A transparent bitmap of that size with <paramref name="draw"/> run on it.</summary>
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        return bitmap;
    }

    /// <summary>Runs <paramref name="draw"/> with the canvas moved, scaled and turned, then restores it.</summary>
    public static void Placed(SKCanvas canvas, float x, float y, float scale, float degrees, Action<SKCanvas> draw)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(degrees);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Restore();
    }

    /// <summary>Like <see cref="Placed"/> without turning, but flipped left to right: a picture
    /// <paramref name="width"/> pixels wide lands with its left edge at x.</summary>
    public static void Mirrored(SKCanvas canvas, float x, float y, float width, float scale, Action<SKCanvas> draw)
    {
        canvas.Save();
        canvas.Translate(x + width * scale, y);
        canvas.Scale(-scale, scale);
        draw(canvas);
        canvas.Restore();
    }
}
