/*
 * Paints two advertising pictures for the game, a banner and a full-screen scene, and the corner
 * tag that both carry. Each picture is built back to front, so a later call covers an earlier one.
 * The cannon, monster, button and logo are drawn by other art classes in their own pixel boxes,
 * and Surface.Placed sets their position and scale. Text boxes and several offsets are fixed
 * numbers, so a different width or height needs them adjusted too.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>House ads for the game itself, shown by the local ad stand-in.</summary>
public static class AdArt
{
    /// <summary>The banner (640x100): bright stripes, the monster and the cannon, the call to play.</summary>
    public static void Banner(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        using var back = Draw.Vertical(0, height, Colors.Lighter(t.SkyTop, 0.15f), Colors.Darker(t.SkyTop, 0.1f));
        using var backPaint = Draw.Fill(back);
        canvas.DrawRect(0, 0, width, height, backPaint);
        Rays(canvas, 90, height / 2f, width, 14, Colors.Alpha(SKColors.White, 0.12f));

        // The carriage is 70 high, so scale 0.55 makes it 38.5: at height 100 its top lies at 55.5
        // and its foot at 94, 6 above the edge. The raised barrel reaches above that box.
        Surface.Placed(canvas, 6, height - CannonArt.BaseHeight * 0.55f - 6, 0.55f, 0, c => CannonArt.Cannon(c, art, 30));
        Surface.Placed(canvas, 96, 14, 0.74f, 0, c => MonsterArt.Monster(c, art));

        TextArt.Label(canvas, art, "Play Pagoda Cannon!", new SKRect(172, 10, 470, 62), 44, t.TextLight, Colors.Lighter(t.Gold, 0.5f), 4);
        TextArt.Label(canvas, art, "Knock the monster off its tower", new SKRect(178, 62, 460, 92), 22, t.Gold, t.GoldDeep, 2.5f);

        Surface.Placed(canvas, 478, 16, 0.42f, 0, c => ButtonArt.Labelled(c, art, "PLAY", t.ButtonGo));
        Surface.Placed(canvas, width - 32, 5, 0.75f, 0, c => Tag(c, art));

        using var frame = new SKPath();
        // A stroke is centred on its path, so the 1.5 inset keeps the whole 3-wide line on the
        // canvas.
        frame.AddRect(new SKRect(1.5f, 1.5f, width - 1.5f, height - 1.5f));
        Draw.StrokePath(canvas, frame, t.Outline, 3);
    }

    /// <summary>The full-screen ad (960x600): the game's scene, the logo and a big PLAY button.</summary>
    public static void Full(SKCanvas canvas, ArtContext art, int width, int height)
    {
        var t = art.Theme;
        // The returned ground level places the tower and the battery, so the landscape has to be
        // drawn first.
        var ground = SceneArt.Landscape(canvas, art, width, height, 0.85f, 29);
        SceneArt.TowerWithMonster(canvas, art, 830, ground + 2, 2, 0.9f, armed: true);
        SceneArt.Battery(canvas, art, 60, ground, 1.0f, 32);

        Surface.Placed(canvas, (width - 700 * 0.8f) / 2, 22, 0.8f, 0, c => LabelArt.Logo(c, art));
        TextArt.Label(canvas, art, "Hold, aim, release. Hit the monster!", new SKRect(230, 240, 730, 290), 40, t.TextLight, Colors.Lighter(t.Gold, 0.6f), 4);
        // Centres the scaled button: 360 * 1.1 is 396, which leaves (960 - 396) / 2 = 282 on each
        // side.
        Surface.Placed(canvas, (width - ButtonArt.LabelWidth * 1.1f) / 2, 330, 1.1f, 0, c => ButtonArt.Labelled(c, art, "PLAY FREE", t.ButtonGo));
        Surface.Placed(canvas, 8, 8, 1f, 0, c => Tag(c, art));
    }

    /// <summary>The small "AD" corner tag.</summary>
    private static void Tag(SKCanvas canvas, ArtContext art)
    {
        using var tag = Draw.RoundRect(0, 0, 34, 20, 5);
        Draw.Shape(canvas, tag, Colors.Alpha(art.Theme.Outline, 0.75f));
        using var font = new SKFont(art.Bold, 14);
        using var paint = Draw.Fill(SKColors.White);
        canvas.DrawText("AD", 17, 15, SKTextAlign.Center, font, paint);
    }

    /// <summary>Alternate wedges of light fanning out from (cx, cy).</summary>
    private static void Rays(SKCanvas canvas, float cx, float cy, float length, int count, SKColor color)
    {
        using var rays = new SKPath();
        for (var i = 0; i < count; i++)
        {
            // Each wedge fills the first half of its step and leaves the rest open. With 14 wedges
            // a step is about 25.7 degrees, of which 12.9 are lit.
            var a0 = i * 2 * MathF.PI / count;
            var a1 = a0 + MathF.PI / count;
            rays.MoveTo(cx, cy);
            rays.LineTo(cx + length * MathF.Cos(a0), cy + length * MathF.Sin(a0));
            rays.LineTo(cx + length * MathF.Cos(a1), cy + length * MathF.Sin(a1));
            rays.Close();
        }
        Draw.Shape(canvas, rays, color);
    }
}
