/*
 * Draws a single lit lantern from top to bottom around the line x = 32, with ribs and a highlight
 * clipped to its body and trim pieces covering the joints.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Decorations: the hanging paper lantern.</summary>
public static class DecorArt
{
    /// <summary>
    /// A lit paper lantern (64x96) on a short string. It is symmetric about its vertical centre line,
    /// because it is spun about that axis (which narrows it by the cosine).
    /// </summary>
    public static void Lantern(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var outline = t.Outline;
        Draw.Line(canvas, 32, 0, 32, 14, outline, 2);
        using var hook = Draw.Circle(32, 3, 2.5f);
        Draw.StrokePath(canvas, hook, outline, 1.5f);

        using var body = Draw.Ellipse(32, 47, 26, 29);
        // The gradient is centred on the body, and the highlight below is centred too; an
        // off-centre light would break the symmetry that the spin relies on.
        using var glow = Draw.Radial(32, 47, 30, Colors.Lighter(t.Lantern, 0.45f), t.Lantern, Colors.Darker(t.Lantern, 0.3f));
        Draw.Outlined(canvas, body, glow, outline, 2.2f);
        canvas.Save();
        // Keeps the rib strokes from spilling past the body's edge. The matching Restore has to
        // come before the cap, foot and tassel, which lie partly or wholly outside the body and
        // would otherwise be cut off.
        canvas.ClipPath(body, SKClipOperation.Intersect, true);
        foreach (var rx in new[] { 9f, 18f })
        {
            // Both ribs have the body's height of 29, so they meet at its top and bottom like
            // lines of longitude.
            using var rib = Draw.Ellipse(32, 47, rx, 29);
            Draw.StrokePath(canvas, rib, Colors.Alpha(Colors.Darker(t.Lantern, 0.45f), 0.6f), 1.5f);
        }
        Draw.Line(canvas, 32, 18, 32, 76, Colors.Alpha(Colors.Darker(t.Lantern, 0.45f), 0.6f), 1.5f);
        using var shine = Draw.Ellipse(32, 33, 14, 6);
        Draw.Shape(canvas, shine, Colors.Alpha(SKColors.White, 0.3f));
        canvas.Restore();

        // The body spans y = 18 to 76, so this cap (13 to 21) and the foot (73 to 81) hide the
        // points where the ribs converge.
        using var cap = Draw.RoundRect(20, 13, 24, 8, 3);
        Draw.Outlined(canvas, cap, t.Trim, outline, 1.6f);
        using var foot = Draw.RoundRect(20, 73, 24, 8, 3);
        Draw.Outlined(canvas, foot, t.Trim, outline, 1.6f);

        using var tassel = new SKPath();
        tassel.MoveTo(29, 81);
        tassel.LineTo(35, 81);
        tassel.LineTo(37, 95);
        tassel.LineTo(27, 95);
        tassel.Close();
        Draw.Outlined(canvas, tassel, Colors.Darker(t.Lantern, 0.1f), outline, 1.3f);
        using var knot = Draw.Circle(32, 83, 3);
        Draw.Outlined(canvas, knot, t.Trim, outline, 1.2f);
    }
}
