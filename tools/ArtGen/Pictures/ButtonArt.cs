/*
 * Draws the game's buttons as layered vector shapes: a drop shadow, a darker side, a lit face, a
 * gloss and then the icon or text. Fire and Pause share RoundFace for the raised disc and add
 * their icons on top, while Labelled builds the same effect from rounded rectangles and Close is a
 * flat disc. Coordinates are fixed to each picture's own box, so callers resize by scaling the
 * canvas. Nothing is kept between calls.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Round and rounded buttons, with a raised face that drops when pressed.</summary>
public static class ButtonArt
{
    /// <summary>
    /// Callers use this width to centre a scaled button, and Labelled derives its face width from
    /// it, so the two stay in step.
    /// </summary>
    public const int LabelWidth = 360;
    public const int LabelHeight = 110;

    /// <summary>The big round fire button (220x220) with a target icon; pressed, its face sinks and darkens.</summary>
    public static void Fire(SKCanvas canvas, ArtContext art, bool pressed)
    {
        var t = art.Theme;
        const float cx = 110, r = 96;
        float depth = pressed ? 3 : 10;
        // The face drops by 7 while the depth shrinks by 7, so the button's side stays put: 104 +
        // 10 and 111 + 3 both give 114. Change these numbers together, or the whole button will
        // jump when pressed.
        float cy = 104 + (pressed ? 7 : 0);
        var face = pressed ? Colors.Darker(t.FireButton, 0.15f) : t.FireButton;

        RoundFace(canvas, art, cx, cy, r, depth, face, pressed ? 0.12f : 0.3f);

        // Target: rings, cross hairs, a bullseye.
        var icon = Colors.Alpha(t.TextLight, pressed ? 0.85f : 1f);
        using var ring = Draw.Circle(cx, cy, 46);
        // Each icon stroke is drawn twice, a wide dark one below a narrower light one. Here 15
        // against 9 leaves a 3-pixel dark edge on both sides, and the inner ring and cross hairs
        // keep the same 6-pixel difference.
        Draw.StrokePath(canvas, ring, Colors.Alpha(t.Outline, 0.6f), 15);
        Draw.StrokePath(canvas, ring, icon, 9);
        using var inner = Draw.Circle(cx, cy, 22);
        Draw.StrokePath(canvas, inner, Colors.Alpha(t.Outline, 0.6f), 13);
        Draw.StrokePath(canvas, inner, icon, 7);
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            // The four directions are unit steps, so multiplying by 52 and 68 gives a short bar
            // that straddles no centre line and leaves the bullseye clear.
            Draw.Line(canvas, cx + dx * 52, cy + dy * 52, cx + dx * 68, cy + dy * 68, Colors.Alpha(t.Outline, 0.6f), 14);
            Draw.Line(canvas, cx + dx * 52, cy + dy * 52, cx + dx * 68, cy + dy * 68, icon, 8);
        }
        using var dot = Draw.Circle(cx, cy, 8);
        Draw.Outlined(canvas, dot, t.Gold, Colors.Alpha(t.Outline, 0.8f), 3);
    }

    /// <summary>The round pause button (100x100) with two bars.</summary>
    public static void Pause(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        RoundFace(canvas, art, 50, 46, 42, 6, t.ButtonHome, 0.3f);
        foreach (var x in new[] { 38f, 62f })
        {
            // The bars span 31.5 to 44.5 and 55.5 to 68.5, symmetric about the face centre at x =
            // 50; vertically, 27 to 65 centres on y = 46.
            using var bar = Draw.RoundRect(x - 6.5f, 27, 13, 38, 4);
            Draw.Outlined(canvas, bar, t.TextLight, Colors.Alpha(t.Outline, 0.8f), 3);
        }
    }

    /// <summary>The round close button of the house ads (64x64) with an X.</summary>
    public static void Close(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        using var disc = Draw.Circle(32, 32, 27);
        Draw.Shadow(canvas, disc, Colors.Alpha(SKColors.Black, 0.35f), 3, 0, 2);
        Draw.Outlined(canvas, disc, Colors.Alpha(Colors.Darker(t.Outline, 0.1f), 0.92f), Colors.Alpha(SKColors.White, 0.95f), 2.5f);
        using var cross = new SKPath();
        cross.MoveTo(22, 22);
        cross.LineTo(42, 42);
        cross.MoveTo(42, 22);
        cross.LineTo(22, 42);
        Draw.StrokePath(canvas, cross, SKColors.White, 6);
    }

    /// <summary>A rounded 360x110 button in <paramref name="color"/> with <paramref name="label"/> baked in (none when null).</summary>
    public static void Labelled(SKCanvas canvas, ArtContext art, string? label, SKColor color)
    {
        var t = art.Theme;
        // The face is 344 wide with 8 pixels free on each side. Face and side together end at 6 +
        // 86 + 9 = 101, which leaves room below for the outline and shadow inside the 110 height.
        const float x = 8, y = 6, w = LabelWidth - 16, h = 86, depth = 9, radius = 36;
        using var shadow = Draw.RoundRect(x, y + depth, w, h, radius);
        Draw.Shadow(canvas, shadow, Colors.Alpha(SKColors.Black, 0.3f), 4, 0, 3);
        // The path that cast the shadow is also filled as the button's side; the face drawn next
        // hides all but its lower edge.
        Draw.Outlined(canvas, shadow, Colors.Darker(color, 0.35f), t.Outline, 3);
        using var face = Draw.RoundRect(x, y, w, h, radius);
        using var fill = Draw.Vertical(y, y + h, Colors.Lighter(color, 0.2f), color);
        Draw.Outlined(canvas, face, fill, t.Outline, 3);
        // The corner radius is half the gloss height, which gives it fully round ends.
        using var gloss = Draw.RoundRect(x + 18, y + 7, w - 36, h * 0.36f, h * 0.18f);
        Draw.Shape(canvas, gloss, Colors.Alpha(SKColors.White, 0.28f));
        if (label is not null)
        {
            TextArt.Label(canvas, art, label, new SKRect(x + 24, y + 10, x + w - 24, y + h - 10), 60,
                t.TextLight, Colors.Mix(t.TextLight, color, 0.15f), 5, 2);
        }
    }

    /// <summary>A raised round face: a darker rim below (the button's side), the face, a gloss.</summary>
    private static void RoundFace(SKCanvas canvas, ArtContext art, float cx, float cy, float r, float depth, SKColor face, float gloss)
    {
        var t = art.Theme;
        // The side is the same circle moved down by depth, so only a crescent stays visible below
        // the face. The picture needs room for cy + depth + r plus the outline and shadow.
        using var side = Draw.Circle(cx, cy + depth, r);
        Draw.Shadow(canvas, side, Colors.Alpha(SKColors.Black, 0.3f), 5, 0, 3);
        Draw.Outlined(canvas, side, Colors.Darker(face, 0.4f), t.Outline, 3);
        using var top = Draw.Circle(cx, cy, r);
        using var fill = Draw.Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.6f, Colors.Lighter(face, 0.25f), face, Colors.Darker(face, 0.15f));
        Draw.Outlined(canvas, top, fill, t.Outline, 3);
        using var rim = Draw.Circle(cx, cy, r - 7);
        Draw.StrokePath(canvas, rim, Colors.Alpha(Colors.Darker(face, 0.3f), 0.6f), 3);
        using var shine = Draw.Ellipse(cx, cy - r * 0.55f, r * 0.62f, r * 0.28f);
        Draw.Clipped(canvas, top, shine, Colors.Alpha(SKColors.White, gloss));
    }
}
