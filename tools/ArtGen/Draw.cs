/*
 * Supplies paints, drawing calls, gradient shaders and path builders on top of SkiaSharp, without
 * any state of its own. The drawing methods create a paint, use it once and dispose it, and those
 * that move or clip the canvas restore it afterwards. Paints, shaders and paths that are returned
 * belong to the caller, who has to dispose them. Builders such as Circle or Star make the paths
 * that Shape, Outlined, Clipped and Shadow then draw.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The few drawing moves every picture is built from: a filled shape with a soft dark outline
/// outside it, a highlight clipped to a shape, a soft shadow, and gradient shaders.
/// </summary>
public static class Draw
{
    public static SKPaint Fill(SKColor color) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Fill(SKShader shader) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    /// <summary>
    /// Round joins and caps keep sharp corners from growing spikes when an outline is wide, and
    /// give lines rounded ends that reach half the width past their end points.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill)
    {
        using var paint = Fill(fill);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Only the paint made here is disposed; the shader stays with the caller and can be used for
    /// further shapes.
    /// </summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKShader fill)
    {
        using var paint = Fill(fill);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Outline of the given width lying outside the shape, then the fill.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, SKColor outline, float width)
    {
        // The outline must come first, because the fill then covers the half of the stroke that
        // falls inside the shape. With a translucent fill that inner half would show through.
        OutlineOnly(canvas, path, outline, width);
        Shape(canvas, path, fill);
    }

    public static void Outlined(SKCanvas canvas, SKPath path, SKShader fill, SKColor outline, float width)
    {
        OutlineOnly(canvas, path, outline, width);
        Shape(canvas, path, fill);
    }

    public static void OutlineOnly(SKCanvas canvas, SKPath path, SKColor outline, float width)
    {
        // Skia draws a stroke of width 0 as a hairline, not as nothing, so no outline has to mean
        // no draw call.
        if (width <= 0)
        {
            return;
        }
        // A stroke is centred on the path, so it is drawn twice as wide: a width of 4 becomes a
        // stroke of 8, with 4 outside the edge and 4 inside.
        using var paint = Stroke(outline, width * 2f);
        canvas.DrawPath(path, paint);
    }

    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    public static void StrokePath(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Draws <paramref name="light"/> only where it overlaps <paramref name="shape"/>.</summary>
    public static void Clipped(SKCanvas canvas, SKPath shape, SKPath light, SKColor color)
    {
        // A clip stays in force until the canvas state is restored, so without this pair it would
        // cut off everything drawn later. The true in the clip call asks for an antialiased edge.
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        Shape(canvas, light, color);
        canvas.Restore();
    }

    /// <summary>A blurred copy of the shape, offset, for a soft drop or contact shadow.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, SKColor color, float blur, float dx, float dy)
    {
        using var paint = Fill(color);
        // The blur value is the sigma of the Gaussian, so the softness reaches visibly further
        // than blur pixels from the edge. The path itself is untouched, as the offset is applied
        // to the canvas.
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        paint.MaskFilter = mask;
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A blurred glow of the shape, for light sources.</summary>
    public static void Glow(SKCanvas canvas, SKPath path, SKColor color, float blur) =>
        Shadow(canvas, path, color, blur, 0, 0);

    /// <summary>
    /// Null stops spread the colours evenly from y0 to y1: three colours sit at 0, 0.5 and 1. Clamp
    /// continues the end colours beyond the two limits. Coordinates are those of the canvas, not
    /// relative to the shape being filled.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp);

    /// <summary>
    /// Stops pair with colours by index, so both arrays need the same length, with stops rising
    /// from 0 at y0 to 1 at y1.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float x0, float x1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, stops, SKShaderTileMode.Clamp);

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, true);
        return p;
    }

    /// <summary>A heart whose bounding box is centred on (cx, cy) with the given width.</summary>
    public static SKPath Heart(float cx, float cy, float w)
    {
        // All offsets are fractions of half the width: for w = 40, s is 20, the lower tip lies 19
        // below cy and the notch 11 above it. The curves meet at cx - s and cx + s with vertical
        // tangents, which keeps the sides smooth and the width at exactly w.
        var s = w / 2f;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.35f, cy + s * 0.6f, cx - s, cy + s * 0.2f, cx - s, cy - s * 0.3f);
        p.CubicTo(cx - s, cy - s * 0.85f, cx - s * 0.3f, cy - s * 1.05f, cx, cy - s * 0.55f);
        p.CubicTo(cx + s * 0.3f, cy - s * 1.05f, cx + s, cy - s * 0.85f, cx + s, cy - s * 0.3f);
        p.CubicTo(cx + s, cy + s * 0.2f, cx + s * 0.35f, cy + s * 0.6f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>A star with <paramref name="points"/> tips, radii alternating outer and inner.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float turnDegrees)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // The y axis points down, so -90 degrees puts the first outer tip straight up when
            // turnDegrees is 0. Neighbouring vertices are 180 / points degrees apart: five points
            // give ten vertices, 36 degrees apart.
            var a = (turnDegrees - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>The union of circles, for clouds, puffs and tree crowns.</summary>
    public static SKPath Blob(IEnumerable<(float X, float Y, float R)> circles)
    {
        // Merging the circles into one outline, instead of adding them side by side, removes the
        // inner arcs that a stroke would otherwise show. An empty sequence gives an empty path.
        var result = new SKPath();
        foreach (var (x, y, r) in circles)
        {
            using var c = Circle(x, y, r);
            using var merged = result.Op(c, SKPathOp.Union);
            // Op gives null when the path operation fails; that circle is then skipped and the
            // union so far is kept. On success the result is copied back, since merged is disposed
            // at the end of the pass.
            if (merged is not null)
            {
                result.Reset();
                result.AddPath(merged);
            }
        }
        return result;
    }
}
