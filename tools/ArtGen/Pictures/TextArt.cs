using SkiaSharp;

namespace ArtGen;

/// <summary>Bold outlined lettering for buttons, titles, pop-ups and the logo.</summary>
public static class TextArt
{
    /// <summary>The outline of <paramref name="text"/> with its baseline at y = 0, starting at x = 0.</summary>
    public static SKPath Path(SKTypeface typeface, string text, float size, float tracking = 0)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        if (tracking == 0)
        {
            return font.GetTextPath(text, new SKPoint(0, 0));
        }
        var path = new SKPath();
        float x = 0;
        foreach (var ch in text)
        {
            var s = ch.ToString();
            using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
            path.AddPath(glyph);
            x += font.MeasureText(s) + tracking;
        }
        return path;
    }

    /// <summary>
    /// Draws <paramref name="text"/> centred in <paramref name="box"/>, shrunk to fit it, with a drop
    /// shadow, a dark outline of <paramref name="outline"/> pixels, a vertical gradient fill and a
    /// glossy highlight over its upper half.
    /// </summary>
    public static void Label(SKCanvas canvas, ArtContext art, string text, SKRect box, float size,
        SKColor top, SKColor bottom, float outline, float tracking = 0, SKColor? outlineColor = null)
    {
        var dark = outlineColor ?? art.Theme.Outline;
        using var raw = Path(art.Bold, text, size, tracking);
        var b = raw.TightBounds;
        var room = Math.Min((box.Width - 2 * outline) / b.Width, (box.Height - 2 * outline) / b.Height);
        var scale = Math.Min(1f, room);
        using var path = new SKPath(raw);
        path.Transform(SKMatrix.CreateScale(scale, scale));
        b = path.TightBounds;
        path.Offset(box.MidX - b.MidX, box.MidY - b.MidY);
        b = path.TightBounds;

        Draw.Shadow(canvas, path, Colors.Alpha(SKColors.Black, 0.3f), outline * 0.6f + 1, 0, outline * 0.7f + 1);
        Draw.OutlineOnly(canvas, path, dark, outline);
        using var fill = Draw.Vertical(b.Top, b.Bottom, top, bottom);
        Draw.Shape(canvas, path, fill);
        using var gloss = new SKPath();
        gloss.AddRect(new SKRect(b.Left - 2, b.Top - 2, b.Right + 2, b.Top + b.Height * 0.42f));
        Draw.Clipped(canvas, path, gloss, Colors.Alpha(SKColors.White, 0.28f));
    }
}
