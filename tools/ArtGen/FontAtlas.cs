using System.Globalization;
using System.Text;
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// A bitmap font: printable ASCII rendered white with a dark outline baked in, packed in rows into
/// one atlas, with a JSON index of where each glyph is and how to place it.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    public const int First = 32;
    public const int Last = 126;
    public const int AtlasWidth = 1024;
    private const int Gap = 2;

    private FontAtlas(SKBitmap bitmap, string json)
    {
        Bitmap = bitmap;
        Json = json;
    }

    public SKBitmap Bitmap { get; }

    public string Json { get; }

    /// <summary>Renders the atlas at <paramref name="size"/> pixels with an outline <paramref name="outline"/> pixels wide.</summary>
    public static FontAtlas Build(SKTypeface typeface, int size, int outline, SKColor outlineColor)
    {
        using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = false };
        var metrics = font.Metrics;
        var ascent = (int)MathF.Ceiling(-metrics.Ascent);
        var descent = (int)MathF.Ceiling(metrics.Descent);
        // The line is tall enough for outlined ascenders and descenders.
        var baseline = ascent + outline;
        var lineHeight = ascent + descent + 2 * outline;
        var pad = outline + 1;

        var glyphs = new List<AtlasGlyph>();
        for (var code = First; code <= Last; code++)
        {
            var s = ((char)code).ToString();
            var path = font.GetTextPath(s, new SKPoint(0, 0));
            var advance = (int)MathF.Round(font.MeasureText(s) + outline);
            if (path.IsEmpty)
            {
                path.Dispose();
                glyphs.Add(new AtlasGlyph(code, null, 0, 0, 0, 0, advance));
                continue;
            }
            var b = path.TightBounds;
            var x0 = (int)MathF.Floor(b.Left) - pad;
            var y0 = (int)MathF.Floor(b.Top) - pad;
            var x1 = (int)MathF.Ceiling(b.Right) + pad;
            var y1 = (int)MathF.Ceiling(b.Bottom) + pad;
            glyphs.Add(new AtlasGlyph(code, path, x0, y0, x1 - x0, y1 - y0, advance));
        }

        // Shelf packing in code order keeps the atlas easy to read by eye.
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var g in glyphs.Where(g => g.Path is not null))
        {
            if (x + g.W + Gap > AtlasWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            g.AtlasX = x;
            g.AtlasY = y;
            x += g.W + Gap;
            rowHeight = Math.Max(rowHeight, g.H);
        }
        var used = y + rowHeight + Gap;
        var height = 1;
        while (height < used)
        {
            height *= 2;
        }

        var bitmap = Surface.Render(AtlasWidth, height, canvas =>
        {
            using var stroke = Draw.Stroke(outlineColor, outline * 2f);
            using var fill = Draw.Fill(SKColors.White);
            foreach (var g in glyphs.Where(g => g.Path is not null))
            {
                canvas.Save();
                canvas.Translate(g.AtlasX - g.OffsetX, g.AtlasY - g.OffsetY);
                canvas.DrawPath(g.Path!, stroke);
                canvas.DrawPath(g.Path!, fill);
                canvas.Restore();
            }
        });

        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"size\":{size},\"lineHeight\":{lineHeight},\"base\":{baseline},");
        json.Append(CultureInfo.InvariantCulture, $"\"outline\":{outline},\"width\":{AtlasWidth},\"height\":{height},\"font\":\"{Escape(typeface.FamilyName)} Bold\",");
        json.Append("\"glyphs\":{\n");
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // yoff is measured from the top of the line: the baseline lies base pixels below it.
            var xoff = g.Path is null ? 0 : g.OffsetX;
            var yoff = g.Path is null ? 0 : baseline + g.OffsetY;
            json.Append(CultureInfo.InvariantCulture,
                $"\"{g.Code}\":{{\"x\":{g.AtlasX},\"y\":{g.AtlasY},\"w\":{g.W},\"h\":{g.H},\"xoff\":{xoff},\"yoff\":{yoff},\"advance\":{g.Advance}}}");
            json.Append(i + 1 < glyphs.Count ? ",\n" : "\n");
            g.Path?.Dispose();
        }
        json.Append("}}\n");
        return new FontAtlas(bitmap, json.ToString());
    }

    public void Dispose() => Bitmap.Dispose();

    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
}
