/*
 * Paints a round horned creature, its hand weapon and a glowing orb from literal pixel
 * coordinates, with colours from the art context's theme. Monster and Weapon each draw in a box of
 * their own with the origin at its top left, and Full places both in a wider picture and adds a
 * hand over the weapon. Orb stands apart. Within each method the order of calls is the stacking
 * order, so later shapes hide the joins of earlier ones.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The round monster, its little blaster and its glowing shot.</summary>
public static class MonsterArt
{
    /// <summary>
    /// The shapes below do not scale with these sizes; Size also serves the logo, which uses it to
    /// place and shrink the creature.
    /// </summary>
    public const int Size = 96;
    public const int WeaponWidth = 72;
    public const int WeaponHeight = 28;

    /// <summary>The weapon's muzzle, in weapon pixels (its left end).</summary>
    public static readonly SKPoint Muzzle = new(3, 12);

    /// <summary>Where the monster holds the weapon and where it turns, in weapon pixels.</summary>
    public static readonly SKPoint Grip = new(60, 15);

    /// <summary>The monster in its 96x96 box, looking left towards the player.</summary>
    public static void Monster(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var line = ArtContext.Line;
        var outline = t.Outline;

        // Drawn first so that the body, which reaches down to y 90, covers the upper part of the
        // feet.
        using var feet = new SKPath();
        feet.AddOval(new SKRect(24, 82, 44, 94));
        feet.AddOval(new SKRect(52, 82, 72, 94));
        Draw.Outlined(canvas, feet, t.MonsterDark, outline, line);

        // The side value leans each tip outwards: the left horn's base spans x 20 to 36 with its
        // tip at 20, the right one's 60 to 76 with its tip at 76.
        foreach (var side in new[] { -1f, 1f })
        {
            using var horn = new SKPath();
            var x = 48 + side * 20;
            horn.MoveTo(x - 8, 24);
            horn.QuadTo(x - 2 + side * 4, 14, x + side * 8, 5);
            horn.QuadTo(x + 6 - side * 2, 16, x + 8, 24);
            horn.Close();
            Draw.Outlined(canvas, horn, t.MonsterBelly, outline, line);
        }

        using var body = Draw.Circle(48, 54, 36);
        // The gradient is centred up and left of the body's centre, so the dark tone gathers at
        // the lower right.
        using var bodyFill = Draw.Radial(38, 40, 52, Colors.Lighter(t.Monster, 0.1f), t.Monster, t.MonsterDark);
        Draw.Outlined(canvas, body, bodyFill, outline, line);
        using var belly = Draw.Ellipse(48, 74, 22, 14);
        Draw.Clipped(canvas, body, belly, Colors.Alpha(t.MonsterBelly, 0.6f));
        using var shine = Draw.Ellipse(32, 32, 12, 7);
        canvas.Save();
        canvas.RotateDegrees(-35, 32, 32);
        Draw.Clipped(canvas, body, shine, Colors.Alpha(SKColors.White, 0.35f));
        canvas.Restore();

        // Big eyes looking left, at the player.
        foreach (var ex in new[] { 35f, 60f })
        {
            using var eye = Draw.Ellipse(ex, 48, 11.5f, 13.5f);
            Draw.Outlined(canvas, eye, t.EyeWhite, outline, line * 0.8f);
            // Pupil and glint are shifted left of the eye's centre to aim the gaze. The pupil
            // still fits inside the white, so it needs no clipping; a larger shift would.
            using var pupil = Draw.Circle(ex - 4, 50, 6.5f);
            Draw.Shape(canvas, pupil, t.Pupil);
            using var glint = Draw.Circle(ex - 6, 47, 2.2f);
            Draw.Shape(canvas, glint, SKColors.White);
        }
        // Two separate strokes in one path; the inner ends sit 4 pixels lower than the outer ones,
        // which makes a frown.
        using var brow = new SKPath();
        brow.MoveTo(25, 32);
        brow.LineTo(41, 36);
        brow.MoveTo(70, 32);
        brow.LineTo(54, 36);
        Draw.StrokePath(canvas, brow, outline, 3);

        using var mouth = new SKPath();
        // Both curves join the same corners but bend by different amounts: at their middles the
        // lower is at y 72.75 and the upper at 69.75, leaving a mouth 3 pixels open.
        mouth.MoveTo(34, 68);
        mouth.QuadTo(46, 78, 60, 67);
        mouth.QuadTo(47, 72, 34, 68);
        mouth.Close();
        Draw.Outlined(canvas, mouth, Colors.Darker(t.MonsterDark, 0.5f), outline, 1.5f);
        using var fang = Draw.Polygon(new SKPoint(39, 69.5f), new SKPoint(44, 70.8f), new SKPoint(41.5f, 76));
        Draw.Shape(canvas, fang, SKColors.White);
        using var fang2 = Draw.Polygon(new SKPoint(50, 70.8f), new SKPoint(55, 69.5f), new SKPoint(52.5f, 75.5f));
        Draw.Shape(canvas, fang2, SKColors.White);
    }

    /// <summary>The monster's blaster in its 72x28 box, pointing left.</summary>
    public static void Weapon(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var outline = t.Outline;
        var line = 1.8f;

        // The handle starts at y 15, inside the body that ends at 18, so the body drawn later
        // hides its top.
        using var grip = new SKPath();
        grip.MoveTo(52, 15);
        grip.LineTo(62, 15);
        grip.LineTo(66, 26);
        grip.LineTo(56, 26);
        grip.Close();
        Draw.Outlined(canvas, grip, Colors.Darker(t.MonsterDark, 0.35f), outline, line);

        using var barrel = Draw.RoundRect(4, 8.5f, 24, 7, 2);
        Draw.Outlined(canvas, barrel, t.Steel, outline, line);
        using var body = Draw.RoundRect(20, 5, 46, 13, 6);
        using var bodyFill = Draw.Vertical(5, 18, t.SteelLight, t.Steel);
        Draw.Outlined(canvas, body, bodyFill, outline, line);
        using var shine = Draw.RoundRect(26, 6.5f, 30, 3, 1.5f);
        Draw.Clipped(canvas, body, shine, Colors.Alpha(SKColors.White, 0.35f));

        // Energy cell on top and a glowing tip.
        using var cell = Draw.Circle(44, 6, 5);
        Draw.Outlined(canvas, cell, t.MonsterGlow, outline, line);
        using var fin = Draw.Polygon(new SKPoint(58, 6), new SKPoint(68, 2), new SKPoint(66, 10));
        Draw.Outlined(canvas, fin, t.Monster, outline, line);
        // The tip follows Muzzle, but the barrel does not: its axis is fixed at 8.5 + 7 / 2 = 12,
        // equal to Muzzle.Y. Change one and the other must follow.
        using var tip = Draw.Circle(Muzzle.X + 1, Muzzle.Y, 3.6f);
        Draw.Glow(canvas, tip, Colors.Alpha(t.MonsterGlow, 0.9f), 2.5f);
        Draw.Outlined(canvas, tip, Colors.Lighter(t.MonsterGlow, 0.5f), outline, 1.2f);
    }

    /// <summary>The monster holding its weapon (140x96): weapon to the left, held by a small hand.</summary>
    public static void Full(SKCanvas canvas, ArtContext art)
    {
        // The 44 pixel offset plus the creature's 96 gives the full width of 140. The weapon goes
        // over the creature and the hand over both.
        Surface.Placed(canvas, 44, 0, 1, 0, c => Monster(c, art));
        Surface.Placed(canvas, 0, 58, 1, 0, c => Weapon(c, art));
        // The hand's centre is (58, 76). Its height follows Grip.Y, but its x is a literal, so a
        // change to Grip.X does not move it.
        using var hand = Draw.Circle(44 + 14, 58 + Grip.Y + 3, 7);
        Draw.Outlined(canvas, hand, art.Theme.Monster, art.Theme.Outline, ArtContext.Line * 0.9f);
    }

    /// <summary>The monster's shot: a glowing orb, 30x30.</summary>
    public static void Orb(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        // The glow fades from 0.9 at 4.5 pixels through 0.35 at 10.5 to nothing at 15, the edge of
        // the box, so no hard rim shows.
        using var glow = Draw.Radial(15, 15, 15, [Colors.Alpha(t.MonsterGlow, 0.9f), Colors.Alpha(t.MonsterGlow, 0.35f),
            Colors.Alpha(t.MonsterGlow, 0f)], [0.3f, 0.7f, 1f]);
        using var glowPaint = Draw.Fill(glow);
        canvas.DrawCircle(15, 15, 15, glowPaint);
        using var core = Draw.Circle(15, 15, 8.5f);
        using var coreFill = Draw.Radial(12.5f, 12.5f, 10, SKColors.White, Colors.Lighter(t.MonsterGlow, 0.4f), t.Monster);
        Draw.Outlined(canvas, core, coreFill, Colors.Alpha(t.MonsterDark, 0.9f), 1.2f);
        using var glint = Draw.Circle(12, 12, 2.4f);
        Draw.Shape(canvas, glint, Colors.Alpha(SKColors.White, 0.9f));
    }
}
