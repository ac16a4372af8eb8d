/*
 * Lays out and draws one UI text per call to Draw, which settles the pixel size, frame, colour and
 * font, then hands over to DrawBitmap or DrawFallback. Both work in the frame's coordinates, where
 * y grows upwards, and turn positions into window pixels through frame.Map only when drawing. Each
 * goes through the text line by line, measuring a line first so that LineStart can align it, then
 * placing its glyphs from left to right. Lines break only at '\n'; nothing is wrapped or clipped
 * to the rectangle.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// UI texts: the text's bitmap font (or the UI's), lines centred as a block in the element's
/// rectangle and aligned left, centre or right. A text with no font at all falls back to raylib's
/// built-in one, so that nothing written goes unseen.
/// </summary>
internal sealed class TextDrawer(GpuTextures gpu, Quads quads)
{
    public void Draw(World world, UiText text, UiScreenRect rect, float windowHeight)
    {
        var content = text.Text;
        if (string.IsNullOrEmpty(content)) return;
        var canvas = text.SceneObject.GetComponentInParent<Canvas>();
        // Without a canvas above it, the text keeps its font size unscaled.
        var px = text.FontSize * (canvas?.ScaleFactor ?? 1f);
        if (px <= 0f) return;
        var frame = new UiFrame(rect, windowHeight);
        var color = text.Color.ToRaylib();
        if ((text.Font ?? world.Ui.DefaultFont) is { } font) DrawBitmap(font, content, px, text.Align, frame, color);
        else DrawFallback(content, px, text.Align, frame, color);
    }

    private void DrawBitmap(BitmapFont font, string content, float px, TextAlign align, in UiFrame frame, Raylib_cs.Color color)
    {
        var scale = px / font.Size;
        var lineHeight = font.LineHeight * scale;
        var atlas = font.Atlas;
        var tex = gpu.Get(atlas);
        float aw = atlas.Width, ah = atlas.Height;
        var lines = CountLines(content);
        // Half the block lies above the centre: 3 lines of 20 pixels start 30 above it and end 30
        // below.
        var top = frame.Center.Y + lines * lineHeight * 0.5f;
        var start = 0;
        // The <= lets an empty last line through, in step with CountLines. The loop still ends:
        // the last line sets end to the length, so start becomes one more.
        while (start <= content.Length)
        {
            var end = content.IndexOf('\n', start);
            if (end < 0) end = content.Length;
            var width = 0f;
            // Characters without a glyph add no width here and are skipped when drawing too; the
            // two passes must agree or the alignment drifts.
            for (var i = start; i < end; i++)
                if (font.TryGetGlyph(content[i], out var g)) width += g.Advance * scale;
            var x = LineStart(frame, width, align);
            for (var i = start; i < end; i++)
            {
                if (!font.TryGetGlyph(content[i], out var g)) continue;
                // A glyph without area, such as a space may be, draws nothing but still moves x
                // on.
                if (g.W > 0 && g.H > 0)
                {
                    var left = x + g.XOffset * scale;
                    var gTop = top - g.YOffset * scale;
                    var right = left + g.W * scale;
                    var bottom = gTop - g.H * scale;
                    float u0 = g.X / aw, u1 = (g.X + g.W) / aw, v0 = g.Y / ah, v1 = (g.Y + g.H) / ah;
                    // Corners run top left, bottom left, bottom right, top right, and the texture
                    // corners must keep that same order.
                    quads.Draw(tex, frame.Map(left, gTop), frame.Map(left, bottom), frame.Map(right, bottom), frame.Map(right, gTop),
                        new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
                }
                x += g.Advance * scale;
            }
            top -= lineHeight;
            start = end + 1;
        }
    }

    private unsafe void DrawFallback(string content, float px, TextAlign align, in UiFrame frame, Raylib_cs.Color color)
    {
        var font = Raylib.GetFontDefault();
        if (font.BaseSize <= 0 || font.Glyphs == null) return;
        var scale = px / font.BaseSize;
        // At 20 pixels with a base size of 10, glyphs are doubled and stand 2 pixels apart.
        var spacing = px / 10f;
        var lines = CountLines(content);
        var top = frame.Center.Y + lines * px * 0.5f;
        var start = 0;
        while (start <= content.Length)
        {
            var end = content.IndexOf('\n', start);
            if (end < 0) end = content.Length;
            var width = 0f;
            for (var i = start; i < end; i++) width += Advance(font, content[i], scale) + spacing;
            // The measuring loop adds spacing after the last glyph as well; it is taken off so
            // that centred and right-aligned lines sit true.
            var x = LineStart(frame, width - spacing, align);
            for (var i = start; i < end; i++)
            {
                var at = frame.Map(x, top);
                if (content[i] != ' ')
                {
                    Raylib.DrawTextCodepoint(font, content[i], at, px, color);
                    // These glyphs bypass Quads.Draw, so the tap has to be told of them here.
                    quads.Tap?.Glyph(content[i], at, px, color);
                }
                x += Advance(font, content[i], scale) + spacing;
            }
            top -= px;
            start = end + 1;
        }
    }

    /// <summary>
    /// The built-in font may give an advance of 0, in which case the width of the glyph's rectangle
    /// stands in. Measuring and drawing both use this.
    /// </summary>
    private static unsafe float Advance(Font font, int codePoint, float scale)
    {
        var index = Raylib.GetGlyphIndex(font, codePoint);
        var advance = font.Glyphs[index].AdvanceX;
        return (advance == 0 ? font.Recs[index].Width : advance) * scale;
    }

    private static float LineStart(in UiFrame frame, float width, TextAlign align) => align switch
    {
        TextAlign.Left => frame.Min.X,
        TextAlign.Right => frame.Max.X - width,
        _ => frame.Center.X - width * 0.5f,
    };

    /// <summary>
    /// One more than the number of '\n', so "a\n" counts as 2 lines and the block is centred with
    /// its empty last line included.
    /// </summary>
    private static int CountLines(string s)
    {
        var n = 1;
        foreach (var ch in s) if (ch == '\n') n++;
        return n;
    }
}
