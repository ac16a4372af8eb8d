/*
 * Paints two layers of rolling hills, with small trees and a tower silhouette that can also be
 * drawn on their own. A table of sine waves becomes a height function through Ridge, and RidgePath
 * samples such a function into a path for filling or stroking. Far and Near build their scenes on
 * these two, painting from back to front. Random placement comes from generators with fixed seeds,
 * so adding, removing or reordering a draw from one shifts what is placed after it.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The two hill layers. Each ridge is a sum of sine waves with a whole number of periods across the
/// picture, and every decoration is also drawn one picture width to the left and right, so the
/// layers tile seamlessly left to right.
/// </summary>
public static class HillArt
{
    /// <summary>
    /// K is the number of full waves across the picture and must stay whole, or the two side edges
    /// no longer meet. Amp is in pixels and does not scale with the picture: these four can lift or
    /// lower the ridge by at most 38 + 22 + 9 + 4 = 73. Phase is in radians.
    /// </summary>
    private static readonly (int K, float Amp, float Phase)[] FarBackWaves = [(2, 38, 0.3f), (3, 22, 1.9f), (7, 9, 0.5f), (11, 4, 2.2f)];
    private static readonly (int K, float Amp, float Phase)[] FarWaves = [(3, 30, 1.1f), (5, 18, 0.2f), (9, 7, 2.7f), (13, 3, 1.3f)];
    private static readonly (int K, float Amp, float Phase)[] NearWaves = [(2, 26, 0.8f), (3, 30, 2.4f), (5, 12, 0.9f), (8, 5, 1.7f)];

    /// <summary>Height of a periodic ridge at x, in pixels from the top.</summary>
    public static float Ridge(float x, float width, float baseY, (int K, float Amp, float Phase)[] waves)
    {
        // Canvas y grows downwards, so subtracting makes a positive sine raise the hill. From x =
        // 0 to x = width each angle grows by k whole turns, which brings the height back to its
        // starting value.
        var y = baseY;
        foreach (var (k, amp, phase) in waves)
        {
            y -= amp * MathF.Sin(2 * MathF.PI * k * x / width + phase);
        }
        return y;
    }

    /// <summary>
    /// Samples the ridge every 4 pixels from 8 left of the picture to about 8 right of it, so line
    /// ends and side edges fall outside the view. Closed adds two corners below the picture for
    /// filling; open gives the bare ridge line for stroking. The caller owns the returned path and
    /// must dispose it.
    /// </summary>
    public static SKPath RidgePath(float width, float height, Func<float, float> ridge, bool closed)
    {
        var p = new SKPath();
        const float margin = 8;
        p.MoveTo(-margin, ridge(-margin));
        for (var x = -margin + 4; x <= width + margin; x += 4)
        {
            p.LineTo(x, ridge(x));
        }
        if (closed)
        {
            p.LineTo(width + margin, height + margin);
            p.LineTo(-margin, height + margin);
            p.Close();
        }
        return p;
    }

    /// <summary>Far, hazy, bluish-green hills in two ridges, no outline: distance softens edges.</summary>
    public static void Far(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        float back(float x) => Ridge(x, width, height * 0.42f, FarBackWaves);
        float front(float x) => Ridge(x, width, height * 0.62f, FarWaves);
        var haze = t.SkyHorizon;

        using var backPath = RidgePath(width, height, back, true);
        using var backFill = Draw.Vertical(height * 0.2f, height, Colors.Mix(t.HillFarBack, haze, 0.1f), Colors.Mix(t.HillFarBack, haze, 0.45f));
        Draw.Shape(canvas, backPath, backFill);
        using var backRim = RidgePath(width, height, back, false);
        Draw.StrokePath(canvas, backRim, Colors.Alpha(Colors.Lighter(t.HillFarBack, 0.45f), 0.7f), 3);

        // Clumps of far trees make the front ridge's outline knobbly.
        var rng = new Rng(11);
        var crowns = new List<(float, float, float)>();
        for (var i = 0; i < 14; i++)
        {
            // Each clump gets its own fourteenth of the width and starts within the middle 80% of
            // it, which spreads the clumps out. At width 1400, clump 3 starts between 310 and 390.
            var x = (i + rng.Range(0.1f, 0.9f)) * width / 14f;
            var n = rng.Between(2, 5);
            for (var j = 0; j < n; j++)
            {
                var xx = x + j * rng.Range(9, 14);
                var r = rng.Range(8, 13);
                for (var wrap = -1; wrap <= 1; wrap++)
                {
                    // The height is taken at the unshifted xx for all three copies, which works
                    // because the ridge repeats every width.
                    crowns.Add((xx + wrap * width, front(xx) + r * 0.35f, r));
                }
            }
        }
        using var ridgeOnly = RidgePath(width, height, front, true);
        using var crownPath = Draw.Blob(crowns);
        // Op gives null when the union fails; the plain ridge is then copied, so each variable
        // disposes a path of its own.
        using var frontPath = ridgeOnly.Op(crownPath, SKPathOp.Union) ?? new SKPath(ridgeOnly);
        using var frontFill = Draw.Vertical(height * 0.4f, height, t.HillFar, Colors.Mix(t.HillFar, haze, 0.4f));
        Draw.Shape(canvas, frontPath, frontFill);
        using var frontRim = new SKPath(frontPath);
        // The clip is set before the shift, so it stays on the true outline while the stroke moves
        // 3 pixels down. The light line therefore shows just inside the upper edge. The stroked
        // sides and bottom lie outside the picture.
        canvas.Save();
        canvas.ClipPath(frontPath, SKClipOperation.Intersect, true);
        canvas.Translate(0, 3);
        Draw.StrokePath(canvas, frontRim, Colors.Alpha(Colors.Lighter(t.HillFar, 0.4f), 0.6f), 3);
        canvas.Restore();
    }

    /// <summary>Near green hills with a few small trees and one distant pagoda silhouette.</summary>
    public static void Near(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        float ridge(float x) => Ridge(x, width, height * 0.5f, NearWaves);

        // The silhouette stands behind the hill, on its highest point, so the hill hides its foot.
        float peakX = 0;
        // The highest point is the one with the smallest y. Steps of 2 pixels are fine enough
        // here, and on a tie the leftmost wins.
        for (float x = 0; x < width; x += 2)
        {
            if (ridge(x) < ridge(peakX))
            {
                peakX = x;
            }
        }
        // The tower stands 90 pixels right of the peak found above, its foot 14 pixels below the
        // ridge there. The hill must be filled afterwards to cover that foot.
        foreach (var wrap in new[] { -1, 0, 1 })
        {
            PagodaSilhouette(canvas, peakX + wrap * width + 90, ridge(peakX + 90) + 14, 96, Colors.Mix(t.Silhouette, t.SkyHorizon, 0.15f));
        }

        using var hill = RidgePath(width, height, ridge, true);
        using var fill = Draw.Vertical(height * 0.15f, height, Colors.Lighter(t.HillNear, 0.05f), t.HillNearShade);
        Draw.Shape(canvas, hill, fill);

        // One highlight: a light band just under the ridge.
        using var rim = RidgePath(width, height, x => ridge(x) + 7, false);
        // On level ground the 9 pixel stroke covers 2.5 to 11.5 pixels below the ridge; on steep
        // slopes it comes closer to the edge, and the clip stops it spilling into the sky.
        canvas.Save();
        canvas.ClipPath(hill, SKClipOperation.Intersect, true);
        Draw.StrokePath(canvas, rim, Colors.Alpha(Colors.Lighter(t.HillNear, 0.5f), 0.45f), 9);
        canvas.Restore();

        // Meadow patches, darker, low on the hill.
        var rng = new Rng(23);
        // The ovals share one path and are filled in one go, so overlapping patches do not add up
        // to a darker tone.
        using var patches = new SKPath();
        for (var i = 0; i < 18; i++)
        {
            var x = rng.Range(0, width);
            var y = ridge(x) + rng.Range(40, 120);
            var rx = rng.Range(40, 90);
            for (var wrap = -1; wrap <= 1; wrap++)
            {
                patches.AddOval(new SKRect(x + wrap * width - rx, y - rx * 0.22f, x + wrap * width + rx, y + rx * 0.22f));
            }
        }
        Draw.Clipped(canvas, hill, patches, Colors.Alpha(t.HillNearShade, 0.35f));

        using var edge = RidgePath(width, height, ridge, false);
        Draw.StrokePath(canvas, edge, Colors.Alpha(t.Outline, 0.45f), 3);

        // A few trees on the ridge, kept off the silhouette.
        float[] spots = [0.08f, 0.21f, 0.24f, 0.47f, 0.63f, 0.66f, 0.86f];
        for (var i = 0; i < spots.Length; i++)
        {
            var x = spots[i] * width;
            // Skips spots less than 90 pixels from the tower's centre at peakX + 90: with peakX =
            // 100, those between 100 and 280. A skipped spot draws no size, so the sizes of later
            // trees change with it.
            if (Math.Abs(x - peakX - 90) < 90)
            {
                continue;
            }
            var size = rng.Range(44, 66);
            for (var wrap = -1; wrap <= 1; wrap++)
            {
                // A fresh generator with the same seed for each copy gives all three the same
                // crown, so a tree cut by the seam matches on both sides.
                Tree(canvas, art, x + wrap * width, ridge(x) + 6, size, new Rng(500 + (ulong)i));
            }
        }
    }

    /// <summary>A small round tree of about <paramref name="size"/> pixels, trunk foot at (x, groundY).</summary>
    public static void Tree(SKCanvas canvas, ArtContext art, float x, float groundY, float size, Rng rng)
    {
        // The proportions are fractions of size, and the crown's top ends at 0.62 + 0.12 + 0.3 =
        // 1.04 times size above the foot. Two values are drawn from rng, for the side circles'
        // radii.
        var t = art.Theme;
        var line = ArtContext.Line * 0.8f;
        using var trunk = Draw.RoundRect(x - size * 0.07f, groundY - size * 0.45f, size * 0.14f, size * 0.45f, size * 0.04f);
        Draw.Outlined(canvas, trunk, t.TreeTrunk, Colors.Alpha(t.Outline, 0.8f), line);
        var cy = groundY - size * 0.62f;
        var circles = new List<(float, float, float)>
        {
            (x, cy - size * 0.12f, size * 0.3f),
            (x - size * 0.2f, cy + size * 0.06f, size * 0.24f * rng.Range(0.9f, 1.1f)),
            (x + size * 0.2f, cy + size * 0.06f, size * 0.24f * rng.Range(0.9f, 1.1f)),
        };
        using var crown = Draw.Blob(circles);
        Draw.Outlined(canvas, crown, t.TreeLeaf, Colors.Alpha(t.Outline, 0.8f), line);
        using var light = Draw.Circle(x - size * 0.12f, cy - size * 0.22f, size * 0.2f);
        Draw.Clipped(canvas, crown, light, Colors.Alpha(Colors.Lighter(t.TreeLeaf, 0.5f), 0.45f));
    }

    /// <summary>A flat distant pagoda of four tiers, foot centred at (cx, baseY).</summary>
    public static void PagodaSilhouette(SKCanvas canvas, float cx, float baseY, float height, SKColor color)
    {
        using var paint = Draw.Fill(color);
        const int tiers = 4;
        // Tiers take 80% of the height and the mast the rest: at height 96, four tiers of 19.2 and
        // a mast of 19.2.
        var tierH = height * 0.8f / tiers;
        var bodyW = height * 0.26f;
        var y = baseY;
        for (var i = 0; i < tiers; i++)
        {
            // Widths fall by 16% of the lowest tier's per step: 1, 0.84, 0.68, 0.52.
            var shrink = 1 - i * 0.16f;
            var bw = bodyW * shrink;
            var rw = bodyW * 2.3f * shrink;
            canvas.DrawRect(new SKRect(cx - bw / 2, y - tierH, cx + bw / 2, y), paint);
            var ry = y - tierH * 0.75f;
            using var roof = new SKPath();
            roof.MoveTo(cx - rw / 2, ry - tierH * 0.12f);
            roof.QuadTo(cx - rw * 0.3f, ry, cx - bw * 0.3f, ry - tierH * 0.42f);
            roof.LineTo(cx + bw * 0.3f, ry - tierH * 0.42f);
            roof.QuadTo(cx + rw * 0.3f, ry, cx + rw / 2, ry - tierH * 0.12f);
            roof.LineTo(cx + rw * 0.35f, ry + tierH * 0.12f);
            roof.LineTo(cx - rw * 0.35f, ry + tierH * 0.12f);
            roof.Close();
            canvas.DrawPath(roof, paint);
            y -= tierH;
        }
        // After the loop, y is the top of the last tier, where the mast begins.
        canvas.DrawRect(new SKRect(cx - 1.5f, y - height * 0.2f, cx + 1.5f, y), paint);
        canvas.DrawCircle(cx, y - height * 0.12f, 3f, paint);
    }
}
