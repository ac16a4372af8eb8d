/*
 * Paints a small helmeted figure onto a canvas from literal pixel coordinates, with colours from
 * the theme held by the art context. One method works from back to front: legs and boots, rear
 * arm, body, front arm and hand, head and face, then helmet. Later shapes cover the joins of
 * earlier ones, so the order of the drawing calls matters as much as the numbers.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The small round-headed gunner.</summary>
public static class GunnerArt
{
    /// <summary>
    /// The drawing below never reads these two sizes, so changing them alone does not rescale the
    /// figure.
    /// </summary>
    public const int Width = 80;
    public const int Height = 100;

    /// <summary>The gunner standing in its 80x100 box, facing right, feet on the bottom edge.</summary>
    public static void Gunner(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var line = ArtContext.Line;
        var outline = t.Outline;
        var trousers = Colors.Darker(t.TunicDark, 0.35f);
        var boots = Colors.Darker(t.TreeTrunk, 0.25f);

        // The legs start at y 78, inside the body that ends at 84, and the boots start at 91,
        // above the legs' end at 95. These overlaps leave no gaps at hip or ankle.
        using var legs = new SKPath();
        legs.AddRoundRect(new SKRect(29, 78, 39, 95), 3, 3);
        legs.AddRoundRect(new SKRect(42, 78, 52, 95), 3, 3);
        Draw.Outlined(canvas, legs, trousers, outline, line);
        using var feet = new SKPath();
        feet.AddRoundRect(new SKRect(27, 91, 41, 98), 3.5f, 3.5f);
        feet.AddRoundRect(new SKRect(41, 91, 56, 98), 3.5f, 3.5f);
        Draw.Outlined(canvas, feet, boots, outline, line);

        // Spans x 18 to 30 while the body starts at 23, so just a strip of this arm stays visible
        // behind it.
        using var back = Draw.Ellipse(24, 67, 6, 11);
        Draw.Outlined(canvas, back, t.TunicDark, outline, line);

        using var body = Draw.RoundRect(23, 54, 34, 30, 12);
        using var bodyFill = Draw.Vertical(54, 84, Colors.Lighter(t.Tunic, 0.1f), t.TunicDark);
        Draw.Outlined(canvas, body, bodyFill, outline, line);
        // One pixel wider than the body on each side; clipping to the body trims it to the
        // silhouette.
        using var belt = new SKPath();
        belt.AddRect(new SKRect(22, 72, 58, 77));
        Draw.Clipped(canvas, body, belt, Colors.Darker(t.TreeTrunk, 0.2f));
        using var buckle = Draw.RoundRect(36.5f, 71.5f, 7, 6, 1.5f);
        Draw.Outlined(canvas, buckle, t.Trim, outline, 1);
        using var bodyShine = Draw.Ellipse(31, 60, 5, 3);
        Draw.Clipped(canvas, body, bodyShine, Colors.Alpha(SKColors.White, 0.3f));

        using var arm = Draw.Ellipse(55, 67, 6, 10.5f);
        Draw.Outlined(canvas, arm, t.Tunic, outline, line);
        using var hand = Draw.Circle(57, 77, 4.5f);
        Draw.Outlined(canvas, hand, t.Skin, outline, line * 0.8f);

        // The round head, with a helmet.
        using var head = Draw.Circle(40, 34, 21);
        using var headFill = Draw.Radial(34, 28, 28, Colors.Lighter(t.Skin, 0.15f), t.Skin, Colors.Darker(t.Skin, 0.08f));
        Draw.Outlined(canvas, head, headFill, outline, line);
        // The eyes sit at 38 and 50, centred on 44 while the head is centred on 40, which turns
        // the face to the right.
        foreach (var ex in new[] { 38f, 50f })
        {
            using var eye = Draw.Ellipse(ex, 36, 2.8f, 3.6f);
            Draw.Shape(canvas, eye, t.Pupil);
            using var glint = Draw.Circle(ex + 0.8f, 34.8f, 1f);
            Draw.Shape(canvas, glint, SKColors.White);
        }
        using var cheeks = new SKPath();
        cheeks.AddOval(new SKRect(29, 40, 37, 45));
        cheeks.AddOval(new SKRect(52, 40, 59, 45));
        Draw.Shape(canvas, cheeks, Colors.Alpha(t.Cheek, 0.6f));
        using var smile = new SKPath();
        smile.MoveTo(40, 45);
        smile.QuadTo(45, 49, 50, 44.5f);
        Draw.StrokePath(canvas, smile, outline, 1.8f);

        // With ends at y 30 and control points at y 6, the dome peaks at (30 + 3 * 6 + 3 * 6 + 30)
        // / 8 = 12, where the gradient below starts.
        using var helmet = new SKPath();
        helmet.MoveTo(17, 30);
        helmet.CubicTo(17, 6, 63, 6, 63, 30);
        helmet.LineTo(67, 31);
        helmet.QuadTo(67, 35, 62, 34);
        helmet.LineTo(18, 33);
        helmet.Close();
        using var helmetFill = Draw.Vertical(12, 34, Colors.Lighter(t.Helmet, 0.15f), Colors.Darker(t.Helmet, 0.1f));
        Draw.Outlined(canvas, helmet, helmetFill, outline, line);
        using var band = new SKPath();
        band.AddRect(new SKRect(15, 27, 70, 31));
        Draw.Clipped(canvas, helmet, band, t.Trim);
        using var helmetShine = Draw.Ellipse(30, 17, 7, 3.5f);
        // Turning about the highlight's own centre tilts it without moving it; the restore keeps
        // the knob unrotated.
        canvas.Save();
        canvas.RotateDegrees(-25, 30, 17);
        Draw.Clipped(canvas, helmet, helmetShine, Colors.Alpha(SKColors.White, 0.4f));
        canvas.Restore();
        using var knob = Draw.Circle(40, 11, 3.5f);
        Draw.Outlined(canvas, knob, t.Trim, outline, 1.4f);
    }
}
