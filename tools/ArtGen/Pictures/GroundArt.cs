using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The ground strip: a grass lip, a sandy strip and a darker soil band. Seamless left to right for
/// the same reason as the hills: periodic edges and decorations drawn on both sides of the seam.
/// </summary>
public static class GroundArt
{
    /// <summary>Pixels from the top of the ground picture down to the walking surface.</summary>
    public const float Surface = 18;

    /// <summary>Pixels from the top down to where the soil band begins (its wavy edge averages here).</summary>
    public const float SoilTop = 122;

    public static void Ground(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        var rng = new Rng(31);
        var period = width / 50; // scallops of the grass lip, a whole number across

        // Sand fills everything below the surface; strata are faint darker lines.
        using var sandFill = Draw.Vertical(Surface, SoilTop, Colors.Lighter(t.Sand, 0.08f), t.Sand);
        using var sandPaint = Draw.Fill(sandFill);
        canvas.DrawRect(0, Surface, width, height - Surface, sandPaint);
        for (var i = 0; i < 3; i++)
        {
            float y0 = 60 + i * 20;
            var k = 3 + i * 2;
            using var stratum = HillArt.RidgePath(width, height, x => y0 + 3 * MathF.Sin(2 * MathF.PI * k * x / width + i), false);
            Draw.StrokePath(canvas, stratum, Colors.Alpha(t.SandDark, 0.35f), 2);
        }
        Scatter(canvas, width, rng, 140, 48, SoilTop - 8, 2, 5, Colors.Alpha(t.SandDark, 0.8f), null);

        // Soil band with a wavy top edge and embedded stones.
        float soilEdge(float x) => SoilTop + 5 * MathF.Sin(2 * MathF.PI * 9 * x / width) + 3 * MathF.Sin(2 * MathF.PI * 23 * x / width + 1);
        using var soil = HillArt.RidgePath(width, height, soilEdge, true);
        using var soilFill = Draw.Vertical(SoilTop, height, t.Soil, t.SoilDark);
        Draw.Shape(canvas, soil, soilFill);
        using var soilRim = HillArt.RidgePath(width, height, soilEdge, false);
        Draw.StrokePath(canvas, soilRim, Colors.Alpha(t.SoilDark, 0.9f), 3);
        Scatter(canvas, width, rng, 46, SoilTop + 14, height - 8, 4, 9, Colors.Lighter(t.SoilDark, 0.12f), Colors.Alpha(t.Outline, 0.5f));

        // Grass lip: a band whose lower edge hangs in rounded scallops over the sand.
        float lip(float x) => Surface + 16 + 6 * MathF.Abs(MathF.Sin(MathF.PI * period * x / width));
        using var grass = new SKPath();
        grass.MoveTo(-8, Surface);
        grass.LineTo(width + 8, Surface);
        for (float x = width + 8; x >= -8; x -= 3)
        {
            grass.LineTo(x, lip(x));
        }
        grass.Close();
        using var grassFill = Draw.Vertical(Surface, Surface + 22, t.Grass, t.GrassDark);
        Draw.OutlineOnly(canvas, grass, Colors.Alpha(t.Outline, 0.35f), 1.5f);
        Draw.Shape(canvas, grass, grassFill);
        Draw.Line(canvas, -8, Surface + 3, width + 8, Surface + 3, Colors.Alpha(Colors.Lighter(t.Grass, 0.5f), 0.6f), 3);

        // Tufts rise above the surface line; the picture is transparent above them.
        using var blades = Draw.Fill(t.Grass);
        using var bladesDark = Draw.Fill(t.GrassDark);
        for (var i = 0; i < 90; i++)
        {
            var x = rng.Range(0, width);
            var h = rng.Range(6, 14);
            var dark = rng.Next() < 0.4f;
            for (var wrap = -1; wrap <= 1; wrap++)
            {
                Tuft(canvas, x + wrap * width, Surface + 2, h, dark ? bladesDark : blades);
            }
        }
        using var top = new SKPath();
        top.MoveTo(-8, Surface);
        top.LineTo(width + 8, Surface);
        Draw.StrokePath(canvas, top, Colors.Alpha(t.Outline, 0.55f), 2);
    }

    private static void Tuft(SKCanvas canvas, float x, float y, float h, SKPaint paint)
    {
        using var p = new SKPath();
        p.MoveTo(x - 5, y);
        p.QuadTo(x - 5, y - h * 0.6f, x - 7, y - h * 0.8f);
        p.QuadTo(x - 2, y - h * 0.5f, x, y - h);
        p.QuadTo(x + 2, y - h * 0.5f, x + 7, y - h * 0.75f);
        p.QuadTo(x + 5, y - h * 0.5f, x + 5, y);
        p.Close();
        canvas.DrawPath(p, paint);
    }

    /// <summary>Small rounded pebbles in a horizontal band, wrapped across the seam.</summary>
    private static void Scatter(SKCanvas canvas, int width, Rng rng, int count, float y0, float y1, float r0, float r1,
        SKColor fill, SKColor? outline)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, width);
            var y = rng.Range(y0, y1);
            var r = rng.Range(r0, r1);
            var squash = rng.Range(0.55f, 0.8f);
            for (var wrap = -1; wrap <= 1; wrap++)
            {
                using var pebble = Draw.Ellipse(x + wrap * width, y, r, r * squash);
                if (outline is { } o)
                {
                    Draw.Outlined(canvas, pebble, fill, o, 1.2f);
                    using var shine = Draw.Ellipse(x + wrap * width - r * 0.3f, y - r * squash * 0.35f, r * 0.45f, r * squash * 0.3f);
                    Draw.Clipped(canvas, pebble, shine, Colors.Alpha(SKColors.White, 0.18f));
                }
                else
                {
                    Draw.Shape(canvas, pebble, fill);
                }
            }
        }
    }
}
