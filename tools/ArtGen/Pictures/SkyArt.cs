using SkiaSharp;

namespace ArtGen;

/// <summary>Skies: the map backdrop and the splash backdrop, and the clouds and sun they share.</summary>
public static class SkyArt
{
    /// <summary>Gradient sky with a pale sun and a few soft clouds, filling the whole canvas.</summary>
    public static void Sky(SKCanvas canvas, ArtContext art, int width, int height, ulong seed, int clouds)
    {
        var t = art.Theme;
        using var gradient = Draw.Vertical(0, height, [t.SkyTop, t.SkyMiddle, t.SkyHorizon], [0f, 0.55f, 1f]);
        using var paint = Draw.Fill(gradient);
        canvas.DrawRect(0, 0, width, height, paint);

        Sun(canvas, art, width * 0.8f, height * 0.2f, height * 0.065f);

        var rng = new Rng(seed);
        for (var i = 0; i < clouds; i++)
        {
            // Spread clouds evenly across the width, jittered, in the upper half.
            var x = (i + 0.2f + 0.6f * rng.Next()) * width / clouds;
            var y = height * rng.Range(0.2f, 0.45f);
            var w = height * rng.Range(0.2f, 0.32f);
            Cloud(canvas, art, x, y, w, rng);
        }
    }

    public static void Sun(SKCanvas canvas, ArtContext art, float cx, float cy, float r)
    {
        var t = art.Theme;
        using var glow = Draw.Radial(cx, cy, r * 3.2f, [Colors.Alpha(t.SunGlow, 0.55f), Colors.Alpha(t.SunGlow, 0.18f),
            Colors.Alpha(t.SunGlow, 0f)], [0f, 0.4f, 1f]);
        using var glowPaint = Draw.Fill(glow);
        canvas.DrawCircle(cx, cy, r * 3.2f, glowPaint);
        using var disc = Draw.Circle(cx, cy, r);
        Draw.Shape(canvas, disc, Colors.Alpha(t.Sun, 0.95f));
    }

    /// <summary>A flat-bottomed cloud about <paramref name="width"/> wide whose base line is at cy.</summary>
    public static void Cloud(SKCanvas canvas, ArtContext art, float cx, float cy, float width, Rng rng)
    {
        var t = art.Theme;
        var puffs = 3 + rng.Between(0, 3);
        var baseH = width * 0.2f;
        var circles = new List<(float, float, float)>();
        for (var i = 0; i < puffs; i++)
        {
            var u = (i + 0.5f) / puffs;
            var bump = MathF.Sin(u * MathF.PI);
            var r = width * (0.1f + 0.12f * bump) * rng.Range(0.85f, 1.15f);
            var x = cx - width * 0.36f + u * width * 0.72f;
            circles.Add((x, cy - baseH * 0.6f - r * 0.35f * bump, r));
        }
        using var puffsPath = Draw.Blob(circles);
        using var basePath = Draw.RoundRect(cx - width * 0.5f, cy - baseH, width, baseH, baseH / 2);
        using var cloud = puffsPath.Op(basePath, SKPathOp.Union) ?? new SKPath(basePath);
        var b = cloud.Bounds;
        using var shade = Draw.Vertical(b.Top, b.Bottom, [Colors.Alpha(t.Cloud, 0.97f), Colors.Alpha(t.Cloud, 0.95f),
            Colors.Alpha(t.CloudShade, 0.95f)], [0f, 0.6f, 1f]);
        Draw.Shadow(canvas, cloud, Colors.Alpha(t.CloudShade, 0.25f), 6, 0, 4);
        Draw.Shape(canvas, cloud, shade);
    }

    /// <summary>The splash backdrop: dark at the top, warm at the bottom, with a faint wave pattern.</summary>
    public static void Splash(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        using var gradient = Draw.Vertical(0, height, [t.SplashTop, Colors.Mix(t.SplashTop, t.SplashBottom, 0.45f),
            t.SplashBottom], [0f, 0.55f, 1f]);
        using var paint = Draw.Fill(gradient);
        canvas.DrawRect(0, 0, width, height, paint);

        // Overlapping wave scales (rows of concentric arcs): a quiet pattern under the logo.
        const float r = 46f;
        using var ring = Draw.Stroke(Colors.Alpha(SKColors.White, 0.045f), 3f);
        for (var row = 0; row * r * 0.5f < height + r; row++)
        {
            var y = row * r * 0.5f;
            var shift = row % 2 == 0 ? 0 : r;
            for (var x = -r + shift; x < width + r; x += 2 * r)
            {
                for (var k = 1; k <= 3; k++)
                {
                    canvas.DrawArc(new SKRect(x - r * k / 3f, y - r * k / 3f, x + r * k / 3f, y + r * k / 3f), 180, 180, false, ring);
                }
            }
        }

        // A soft light behind where the logo sits, and darker corners.
        using var light = Draw.Radial(width / 2f, height * 0.45f, height * 0.6f,
            [Colors.Alpha(t.SunGlow, 0.22f), Colors.Alpha(t.SunGlow, 0f)], [0f, 1f]);
        using var lightPaint = Draw.Fill(light);
        canvas.DrawRect(0, 0, width, height, lightPaint);
        using var vignette = Draw.Radial(width / 2f, height / 2f, width * 0.62f,
            [Colors.Alpha(SKColors.Black, 0f), Colors.Alpha(SKColors.Black, 0f), Colors.Alpha(SKColors.Black, 0.35f)],
            [0f, 0.6f, 1f]);
        using var vignettePaint = Draw.Fill(vignette);
        canvas.DrawRect(0, 0, width, height, vignettePaint);
    }
}
