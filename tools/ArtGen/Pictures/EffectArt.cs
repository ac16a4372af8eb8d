/*
 * Draws the short-lived effects of a shot and the coin, each in a fixed pixel box. Explosion is
 * the involved one: tables indexed by frame set the size and opacity of smoke and fire, and Puffs
 * turns each radius into a cloud outline. Its random numbers come from fixed seeds, so every frame
 * repeats the same arrangement at another size. Burst supplies the spiky outlines of the muzzle
 * flash. Layers go from back to front throughout.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Shots, the muzzle flash, the explosion frames and the coin.</summary>
public static class EffectArt
{
    /// <summary>
    /// Must match the length of the per-frame tables in Explosion, which accept frame 0 to 5 and
    /// throw for anything else.
    /// </summary>
    public const int ExplosionFrames = 6;
    public const int ExplosionSize = 160;

    /// <summary>The cannon's shot (40x20): a steel shell pointing right with a short bright trail.</summary>
    public static void Shell(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        using var trail = new SKPath();
        trail.MoveTo(0, 10);
        trail.QuadTo(8, 5.5f, 18, 4.5f);
        trail.LineTo(18, 15.5f);
        trail.QuadTo(8, 14.5f, 0, 10);
        trail.Close();
        // Both ends use the same colour and differ only in opacity, so the trail fades out without
        // changing hue.
        using var trailFill = Draw.Horizontal(0, 18, Colors.Alpha(t.FlashEdge, 0f), Colors.Alpha(t.FlashEdge, 0.85f));
        Draw.Shape(canvas, trail, trailFill);

        using var body = new SKPath();
        // The body starts at x = 13 and the trail ends at 18, so the shell covers the trail's
        // blunt end.
        body.MoveTo(13, 4);
        body.LineTo(28, 4);
        body.CubicTo(34, 4, 38.5f, 7, 38.5f, 10);
        body.CubicTo(38.5f, 13, 34, 16, 28, 16);
        body.LineTo(13, 16);
        body.Close();
        using var fill = Draw.Vertical(4, 16, t.SteelLight, Colors.Darker(t.Steel, 0.2f));
        Draw.Outlined(canvas, body, fill, t.Outline, 1.6f);
        using var band = new SKPath();
        // The band is taller than the shell (3 to 17 against 4 to 16), and clipping trims it to
        // the body's outline.
        band.AddRect(new SKRect(16, 3, 20, 17));
        Draw.Clipped(canvas, body, band, t.TrimDark);
        using var shine = Draw.RoundRect(21, 5.5f, 12, 2.2f, 1.1f);
        Draw.Shape(canvas, shine, Colors.Alpha(SKColors.White, 0.5f));
    }

    /// <summary>The muzzle flash (64x44), bursting to the right from the middle of its left edge.</summary>
    public static void MuzzleFlash(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        using var outer = Burst(6, 22, 58, 21, 0.55f, 9, 0.25f);
        Draw.Glow(canvas, outer, Colors.Alpha(t.FlashEdge, 0.5f), 3);
        Draw.Outlined(canvas, outer, t.FlashEdge, Colors.Alpha(t.FireDeep, 0.6f), 1.2f);
        // Fewer tips and another turn than the outer burst keep the two sets of spikes from lining
        // up.
        using var middle = Burst(6, 22, 42, 14, 0.6f, 7, 0.1f);
        Draw.Shape(canvas, middle, Colors.Mix(t.FlashEdge, t.FlashCore, 0.55f));
        using var core = Draw.Ellipse(14, 22, 14, 8);
        Draw.Shape(canvas, core, t.FlashCore);
    }

    /// <summary>
    /// A spiky burst opening towards +x from (x, cy): tips alternate between the full radii and
    /// <paramref name="inner"/> of them; the part behind the origin is squashed.
    /// </summary>
    private static SKPath Burst(float x, float cy, float rx, float ry, float inner, int tips, float turn)
    {
        // An even point count lets tips and notches keep alternating where the outline closes. The
        // outer flash has 9 tips, so 18 points lie 20 degrees apart, and a turn of 0.25 shifts
        // them by 5 degrees.
        var n = tips * 2;
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = (i + turn) * 2 * MathF.PI / n;
            var r = i % 2 == 0 ? 1 : inner;
            var c = MathF.Cos(a);
            // Points left of the origin keep only 0.12 of their horizontal reach: with rx = 58 a
            // tip extends up to 58 to the right but at most about 7 to the left.
            pts[i] = new SKPoint(x + rx * r * c * (c > 0 ? 1 : 0.12f), cy + ry * r * MathF.Sin(a));
        }
        return Draw.Polygon(pts);
    }

    /// <summary>
    /// Frame <paramref name="frame"/> of the explosion (160x160): a flash, a growing fireball, then
    /// smoke that thins out. All frames share one set of puffs so the motion reads as one blast.
    /// </summary>
    public static void Explosion(SKCanvas canvas, ArtContext art, int frame)
    {
        var t = art.Theme;
        const float c = ExplosionSize / 2f;
        // Fireball radius, smoke radius, smoke opacity, fire share per frame.
        float[] fireR = [24, 44, 58, 54, 34, 0];
        // Zero skips a layer: frames 0 and 1 have no smoke, and frame 5 has no fire. Smoke keeps
        // growing to the end while its opacity peaks at frame 3.
        float[] smokeR = [0, 0, 38, 54, 60, 63];
        float[] smokeA = [0, 0, 0.55f, 0.85f, 0.75f, 0.38f];
        // Smoke climbs 3 pixels per frame and the fire half as fast, so at frame 4 they have risen
        // 12 and 6 and begin to part.
        var rise = frame * 3f;

        if (smokeR[frame] > 0)
        {
            // Smoke is painted before the fire so that the fireball stays in front of it.
            using var smoke = Puffs(c, c - rise, smokeR[frame], 9, 77, 0.42f);
            var smokeColor = Colors.Alpha(t.Smoke, smokeA[frame]);
            Draw.Outlined(canvas, smoke, smokeColor, Colors.Alpha(t.Outline, smokeA[frame] * 0.45f), 1.5f);
            using var light = Puffs(c - smokeR[frame] * 0.2f, c - rise - smokeR[frame] * 0.25f, smokeR[frame] * 0.6f, 6, 78, 0.4f);
            Draw.Clipped(canvas, smoke, light, Colors.Alpha(Colors.Lighter(t.Smoke, 0.35f), smokeA[frame]));
        }

        var r = fireR[frame];
        if (r > 0)
        {
            if (frame <= 1)
            {
                // Rays suit only the first two frames: their tips reach 42 and 77 from the centre,
                // within the half size of 80, whereas frame 2 would reach 101.5.
                using var rays = Draw.Star(c, c, r * 1.75f, r * 0.7f, 10, frame * 9);
                Draw.Glow(canvas, rays, Colors.Alpha(t.FlashEdge, 0.6f), 6);
                Draw.Shape(canvas, rays, Colors.Alpha(t.FlashCore, 0.9f));
            }
            using var fire = Puffs(c, c - rise * 0.5f, r, 8, 91, 0.45f);
            // Inside this block a frame of 3 or more means 3 or 4, because the radius is zero at
            // 5. Those two frames mix in smoke, frame 4 with the larger weight, so the fire dies
            // down.
            var outer = frame >= 3 ? Colors.Mix(t.FireDeep, t.Smoke, frame == 4 ? 0.45f : 0.1f) : t.Fire;
            Draw.Outlined(canvas, fire, outer, Colors.Alpha(t.Outline, 0.55f), 2);
            using var mid = Puffs(c, c - rise * 0.5f + r * 0.08f, r * 0.66f, 7, 92, 0.45f);
            var midColor = frame >= 3 ? Colors.Mix(t.Fire, t.FireDeep, frame == 4 ? 0.6f : 0.2f) : t.FlashEdge;
            Draw.Shape(canvas, mid, midColor);
            if (frame <= 2)
            {
                using var core = Draw.Circle(c, c - rise * 0.5f + r * 0.1f, r * (frame == 0 ? 0.6f : 0.36f));
                Draw.Shape(canvas, core, t.FlashCore);
            }
        }

        if (frame is >= 1 and <= 4)
        {
            // A new generator with the same seed gives each spark the same angle and distance
            // factor in every frame, so it flies outward along one line. Adding or reordering
            // draws in the loop would change the pattern.
            var rng = new Rng(95);
            for (var i = 0; i < 10; i++)
            {
                var a = rng.Range(0, 2 * MathF.PI);
                // Distance grows by frame: the base is 36 at frame 1 and 78 at frame 4, before the
                // random factor. The cap of 68 leaves room for the spark's length and stroke
                // within 80; at frame 4 it holds all sparks at 68.
                var d = Math.Min(68, (22 + 14 * frame) * rng.Range(0.9f, 1.35f));
                float len = frame >= 3 ? 3 : 6;
                float x0 = c + MathF.Cos(a) * d, y0 = c + MathF.Sin(a) * d;
                var spark = frame >= 3 ? Colors.Alpha(t.Fire, 0.8f) : t.FlashCore;
                Draw.Line(canvas, x0, y0, x0 + MathF.Cos(a) * len, y0 + MathF.Sin(a) * len, Colors.Alpha(t.FireDeep, 0.7f), 5);
                Draw.Line(canvas, x0, y0, x0 + MathF.Cos(a) * len, y0 + MathF.Sin(a) * len, spark, 2.5f);
            }
        }
    }

    /// <summary>A round cluster of circles: one in the middle and <paramref name="ring"/> around it.</summary>
    private static SKPath Puffs(float cx, float cy, float r, int ring, ulong seed, float share)
    {
        var rng = new Rng(seed);
        var circles = new List<(float, float, float)> { (cx, cy, r * 0.62f) };
        for (var i = 0; i < ring; i++)
        {
            // The random shift is at most a fifth of a step, so neighbours keep their order around
            // the ring. With 8 circles a step is 45 degrees and the shift up to 9.
            var a = (i + rng.Range(-0.2f, 0.2f)) * 2 * MathF.PI / ring;
            // Ring circles have radius r * share and sit r * (1 - share) out, so the cloud's edge
            // falls near r whatever the share. For r = 58 and share = 0.45 that is 31.9 + 26.1 =
            // 58, before the random variation.
            var d = r * (1 - share) * rng.Range(0.85f, 1.05f);
            circles.Add((cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, r * share * rng.Range(0.8f, 1.15f)));
        }
        return Draw.Blob(circles);
    }

    /// <summary>A gold coin (48x48) with a square hole.</summary>
    public static void Coin(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        using var disc = Draw.Circle(24, 24, 21);
        using var hole = new SKPath();
        hole.AddRect(new SKRect(19.5f, 19.5f, 28.5f, 28.5f));
        // The hole is cut out of the shape, so whatever lies behind the coin shows through. Op
        // returns null when it fails, and then a solid coin is drawn. The fallback is a copy
        // because disc and coin are each disposed separately.
        using var coin = disc.Op(hole, SKPathOp.Difference) ?? new SKPath(disc);
        using var fill = Draw.Radial(17, 15, 34, Colors.Lighter(t.Gold, 0.35f), t.Gold, t.GoldDeep);
        Draw.Outlined(canvas, coin, fill, t.Outline, 2);
        using var ring = Draw.Circle(24, 24, 16);
        Draw.StrokePath(canvas, ring, Colors.Alpha(t.TrimDark, 0.8f), 2);
        using var square = new SKPath();
        // This engraved square is 13 wide around the 9-wide hole, so its line runs on the metal
        // beside the edge.
        square.AddRect(new SKRect(17.5f, 17.5f, 30.5f, 30.5f));
        Draw.StrokePath(canvas, square, Colors.Alpha(t.TrimDark, 0.8f), 2);
        using var shine = new SKPath();
        shine.AddArc(new SKRect(7, 7, 41, 41), 195, 70);
        Draw.StrokePath(canvas, shine, Colors.Alpha(SKColors.White, 0.75f), 3);
    }
}
