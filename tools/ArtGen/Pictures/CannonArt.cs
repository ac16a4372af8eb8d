/*
 * Draws the cannon from two separate pictures, a barrel and a wheeled carriage, and joins them at
 * any angle. Pivot and Mount are the same physical point in the two pictures' own coordinates, and
 * Cannon lays one over the other before turning the barrel. Base must be painted before Barrel, so
 * that the barrel lies in front. Player combines the finished cannon with the gunner from another
 * class.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The cannon: barrel, wooden carriage, and the gunner-with-cannon picture.</summary>
public static class CannonArt
{
    public const int BarrelWidth = 130;
    public const int BarrelHeight = 44;
    public const int BaseWidth = 110;
    public const int BaseHeight = 70;

    /// <summary>The barrel's turning point (its trunnion), in barrel pixels.</summary>
    public static readonly SKPoint Pivot = new(26, 22);

    /// <summary>Where shots leave the barrel, in barrel pixels.</summary>
    public static readonly SKPoint Muzzle = new(129, 22);

    /// <summary>Where the barrel's pivot sits on the carriage, in base pixels.</summary>
    public static readonly SKPoint Mount = new(62, 20);

    /// <summary>The barrel in its 130x44 box, pointing right, rear at the left.</summary>
    public static void Barrel(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var line = ArtContext.Line;
        var outline = t.Outline;
        // One gradient in barrel coordinates serves the tube, lip and rings, so their light and
        // dark bands line up along the barrel.
        using var fill = Draw.Vertical(6, 38, [t.SteelLight, t.Steel, Colors.Darker(t.Steel, 0.35f)], [0f, 0.45f, 1f]);

        using var knob = Draw.Circle(8, 22, 5.5f);
        Draw.Outlined(canvas, knob, t.Steel, outline, line);
        using var neck = Draw.RoundRect(8, 18, 8, 8, 2);
        Draw.Outlined(canvas, neck, t.Steel, outline, line);

        using var tube = new SKPath();
        tube.MoveTo(14, 8);
        tube.QuadTo(13, 6, 20, 5);
        tube.LineTo(44, 6);
        tube.LineTo(118, 11);
        tube.LineTo(118, 33);
        tube.LineTo(44, 38);
        tube.LineTo(20, 39);
        tube.QuadTo(13, 38, 14, 36);
        tube.Close();
        Draw.Outlined(canvas, tube, fill, outline, line);

        using var lip = Draw.RoundRect(112, 7, 16, 30, 4);
        Draw.Outlined(canvas, lip, fill, outline, line);
        using var bore = Draw.Ellipse(127.5f, 22, 1.5f, 8);
        Draw.Shape(canvas, bore, Colors.Darker(t.Steel, 0.6f));

        foreach (var x in new[] { 42f, 80f })
        {
            // Follows the tube's taper: its half height falls from 16 at x = 44 to 11 at x = 118,
            // a run of 74. At x = 80 this gives about 13.6, and the ring stands 1.5 further out
            // above and below. Change it along with the tube's points.
            var half = 16 - (x - 44) / 74f * 5;
            using var ring = Draw.RoundRect(x - 3, 22 - half - 1.5f, 6, 2 * half + 3, 2);
            Draw.Outlined(canvas, ring, fill, outline, line * 0.7f);
        }

        using var shine = new SKPath();
        shine.MoveTo(20, 9);
        shine.LineTo(110, 13.5f);
        Draw.StrokePath(canvas, shine, Colors.Alpha(SKColors.White, 0.4f), 3);

        using var trunnion = Draw.Circle(Pivot.X, Pivot.Y, 6);
        Draw.Outlined(canvas, trunnion, t.SteelLight, outline, line * 0.8f);
        using var bolt = Draw.Circle(Pivot.X, Pivot.Y, 2);
        Draw.Shape(canvas, bolt, t.Steel);
    }

    /// <summary>The wooden carriage with its wheel in a 110x70 box, trail to the left, ground at the bottom.</summary>
    public static void Base(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var line = ArtContext.Line;
        var outline = t.Outline;

        // Two cannonballs in front of the wheel.
        foreach (var (x, y) in new[] { (96f, 62f), (106f, 62f), (101f, 53.5f) })
        {
            // Three balls form a small pile: two rest at y = 62, and the one at 53.5 comes last so
            // that it overlaps them.
            using var ball = Draw.Circle(x, y, 5.5f);
            Draw.Outlined(canvas, ball, t.Steel, outline, 1.6f);
            using var glint = Draw.Circle(x - 1.8f, y - 1.8f, 1.6f);
            Draw.Shape(canvas, glint, Colors.Alpha(SKColors.White, 0.5f));
        }

        using var cheek = Draw.Polygon(
            new SKPoint(5, 60), new SKPoint(42, 32), new SKPoint(50, 14), new SKPoint(70, 12),
            new SKPoint(80, 24), new SKPoint(78, 44), new SKPoint(16, 67), new SKPoint(6, 67));
        using var wood = Draw.Vertical(12, 67, Colors.Lighter(t.Wood, 0.1f), t.WoodDark);
        Draw.Outlined(canvas, cheek, wood, outline, line);
        using var grain = new SKPath();
        grain.MoveTo(14, 60);
        grain.LineTo(70, 36);
        grain.MoveTo(22, 62);
        grain.LineTo(60, 46);
        Draw.StrokePath(canvas, grain, Colors.Alpha(t.WoodDark, 0.7f), 1.5f);
        using var edge = new SKPath();
        edge.MoveTo(8, 59);
        edge.LineTo(43, 33.5f);
        edge.LineTo(51, 16);
        edge.LineTo(68, 14.5f);
        Draw.StrokePath(canvas, edge, Colors.Alpha(SKColors.White, 0.3f), 2.5f);
        using var bolts = new SKPath();
        bolts.AddCircle(30, 52, 2.2f);
        bolts.AddCircle(72, 32, 2.2f);
        Draw.Outlined(canvas, bolts, t.SteelLight, outline, 1);

        // The wheel: rim, spokes and hub.
        const float cx = 62, cy = 47, r = 22;
        using var rim = Draw.Circle(cx, cy, r);
        Draw.Outlined(canvas, rim, t.WoodDark, outline, line);
        using var inner = Draw.Circle(cx, cy, r - 5);
        Draw.Shape(canvas, inner, Colors.Alpha(Colors.Darker(t.WoodDark, 0.45f), 0.9f));
        for (var i = 0; i < 8; i++)
        {
            // Eight spokes stand 45 degrees apart, and the 0.2 radian offset keeps them off the
            // exact horizontal and vertical.
            var a = i * MathF.PI / 4 + 0.2f;
            // Spokes are 18 long while the dark inner disc has radius 17, so their ends overlap
            // the wooden rim and show no gap.
            Draw.Line(canvas, cx, cy, cx + (r - 4) * MathF.Cos(a), cy + (r - 4) * MathF.Sin(a), t.Wood, 3.5f);
        }
        using var tyre = Draw.Circle(cx, cy, r - 1.5f);
        Draw.StrokePath(canvas, tyre, t.Steel, 3);
        using var rimShine = new SKPath();
        // Skia measures arc angles clockwise from the right, so 200 plus 70 covers the upper left
        // up to the top.
        rimShine.AddArc(new SKRect(cx - r + 2.5f, cy - r + 2.5f, cx + r - 2.5f, cy + r - 2.5f), 200, 70);
        Draw.StrokePath(canvas, rimShine, Colors.Alpha(SKColors.White, 0.45f), 2);
        using var hub = Draw.Circle(cx, cy, 6);
        Draw.Outlined(canvas, hub, t.Trim, outline, 1.5f);
    }

    /// <summary>The carriage with the barrel mounted at <paramref name="degrees"/> above the horizontal.</summary>
    public static void Cannon(SKCanvas canvas, ArtContext art, float degrees)
    {
        Base(canvas, art);
        canvas.Save();
        // Canvas transforms act on drawn points in reverse order: Pivot moves to the origin, the
        // barrel turns there, then the origin moves to Mount. Positive angles turn clockwise on a
        // y-down canvas, hence the minus sign. At 30 degrees the muzzle lands near (151, -31),
        // outside the 110x70 carriage box, so callers must leave room above and to the right.
        canvas.Translate(Mount.X, Mount.Y);
        canvas.RotateDegrees(-degrees);
        canvas.Translate(-Pivot.X, -Pivot.Y);
        Barrel(canvas, art);
        canvas.Restore();
    }

    /// <summary>The gunner standing beside the cannon (190x110): the player with its weapon.</summary>
    public static void Player(SKCanvas canvas, ArtContext art)
    {
        const float scale = 0.78f;
        // Subtracting the scaled height puts the wheels on the bottom edge: 110 - 54.6 = 55.4. At
        // 22 degrees the muzzle reaches about x = 185 of 190, so a larger scale or a flatter
        // barrel may run off the picture.
        Surface.Placed(canvas, 62, 110 - BaseHeight * scale, scale, 0, c => Cannon(c, art, 22));
        // Uses the same bottom line as the cannon, and comes second so that the gunner stands in
        // front.
        Surface.Placed(canvas, 2, 110 - GunnerArt.Height * 0.98f, 0.98f, 0, c => GunnerArt.Gunner(c, art));
    }
}
