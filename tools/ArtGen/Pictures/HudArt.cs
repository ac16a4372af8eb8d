using SkiaSharp;

namespace ArtGen;

/// <summary>The panel of the pause and game-over screens, the bars and the aim line.</summary>
public static class HudArt
{
    /// <summary>Left inset of the fill's slot inside a bar's back picture.</summary>
    public const float BarInset = 6;

    /// <summary>A parchment panel (640x460) with a wooden border, an inner rule and gold corner studs.</summary>
    public static void Panel(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        using var frame = Draw.RoundRect(8, 6, width - 16, height - 18, 34);
        Draw.Shadow(canvas, frame, Colors.Alpha(SKColors.Black, 0.35f), 6, 0, 6);
        using var frameFill = Draw.Vertical(6, height - 12, Colors.Lighter(t.PanelBorder, 0.15f), Colors.Darker(t.PanelBorder, 0.15f));
        Draw.Outlined(canvas, frame, frameFill, t.Outline, 3);
        using var paper = Draw.RoundRect(24, 22, width - 48, height - 50, 22);
        using var paperFill = Draw.Vertical(22, height - 28, Colors.Lighter(t.Panel, 0.4f), t.Panel);
        Draw.Outlined(canvas, paper, paperFill, Colors.Darker(t.PanelBorder, 0.3f), 2);
        using var rule = Draw.RoundRect(38, 36, width - 76, height - 78, 14);
        Draw.StrokePath(canvas, rule, Colors.Alpha(t.PanelBorder, 0.55f), 2.5f);
        using var shine = Draw.RoundRect(40, 30, width - 80, 18, 9);
        Draw.Clipped(canvas, paper, shine, Colors.Alpha(SKColors.White, 0.35f));
        foreach (var (x, y) in new[] { (24f, 22f), (width - 24f, 22f), (24f, height - 28f), (width - 24f, height - 28f) })
        {
            using var stud = Draw.Circle(x, y, 9);
            Draw.Outlined(canvas, stud, t.Gold, t.Outline, 2);
            using var glint = Draw.Circle(x - 2.5f, y - 2.5f, 2.5f);
            Draw.Shape(canvas, glint, Colors.Alpha(SKColors.White, 0.7f));
        }
    }

    /// <summary>A bar's back: a light rounded frame with a dark recessed slot that fits the fill exactly, centred.</summary>
    public static void BarBack(SKCanvas canvas, ArtContext art, int width, int height, int fillHeight)
    {
        var t = art.Theme;
        var top = (height - fillHeight) / 2f;
        using var frame = Draw.RoundRect(1.5f, 1.5f, width - 3, height - 3, (height - 3) / 2f);
        using var frameFill = Draw.Vertical(0, height, t.TextLight, Colors.Mix(t.TextLight, t.Miss, 0.7f));
        Draw.Shape(canvas, frame, frameFill);
        Draw.StrokePath(canvas, frame, t.Outline, 2);
        using var slot = Draw.RoundRect(BarInset, top, width - 2 * BarInset, fillHeight, fillHeight / 2f);
        Draw.Shape(canvas, slot, Colors.Darker(t.Outline, 0.35f));
        using var shade = Draw.RoundRect(BarInset, top, width - 2 * BarInset, 4, 2);
        Draw.Clipped(canvas, slot, shade, Colors.Alpha(SKColors.Black, 0.35f));
    }

    /// <summary>A bar's fill, drawn left to right: a rounded capsule with a gloss on its upper half.</summary>
    public static void BarFill(SKCanvas canvas, int width, int height, SKShader fill, SKColor edge)
    {
        using var bar = Draw.RoundRect(0.5f, 0.5f, width - 1, height - 1, (height - 1) / 2f);
        Draw.Shape(canvas, bar, fill);
        using var gloss = Draw.RoundRect(height * 0.35f, 2, width - height * 0.7f, height * 0.32f, height * 0.16f);
        Draw.Shape(canvas, gloss, Colors.Alpha(SKColors.White, 0.45f));
        Draw.StrokePath(canvas, bar, Colors.Alpha(edge, 0.8f), 1);
    }

    public static void HealthFill(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        using var fill = Draw.Vertical(0, height, Colors.Lighter(t.Health, 0.25f), Colors.Darker(t.Health, 0.2f));
        BarFill(canvas, width, height, fill, Colors.Darker(t.Health, 0.4f));
    }

    public static void ChargeFill(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        using var fill = Draw.Horizontal(0, width, t.Charge, t.ChargeHot);
        BarFill(canvas, width, height, fill, Colors.Darker(t.ChargeHot, 0.35f));
    }

    /// <summary>The dotted aim line (420x14), starting at its left edge and fading towards the right.</summary>
    public static void AimLine(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        var cy = height / 2f;
        const float step = 22;
        var dots = (int)((width - 14) / step);
        for (var i = 0; i <= dots; i++)
        {
            var u = (float)i / dots;
            var x = 6 + i * step;
            var r = 4.6f - 1.6f * u;
            var a = 1 - 0.6f * u;
            using var dot = Draw.Circle(x, cy, r);
            Draw.Outlined(canvas, dot, Colors.Alpha(t.TextLight, a), Colors.Alpha(t.Outline, a * 0.75f), 1.5f);
        }
    }
}
