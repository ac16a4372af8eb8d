using SkiaSharp;

namespace ArtGen;

/// <summary>Score pop-ups, screen titles and the logo.</summary>
public static class LabelArt
{
    public const int PopupWidth = 240;
    public const int PopupHeight = 120;

    /// <summary>A score pop-up: "+1", "+2" (gold, with sparkles) or "miss" (grey-blue).</summary>
    public static void Popup(SKCanvas canvas, ArtContext art, string text)
    {
        var t = art.Theme;
        var box = new SKRect(14, 10, PopupWidth - 14, PopupHeight - 14);
        var miss = text == "miss";
        if (!miss)
        {
            Sparkle(canvas, art, 30, 30, 11);
            Sparkle(canvas, art, 212, 88, 9);
            if (text == "+2")
            {
                Sparkle(canvas, art, 206, 24, 13);
                Sparkle(canvas, art, 36, 92, 8);
            }
        }
        var top = miss ? Colors.Lighter(t.Miss, 0.5f) : Colors.Lighter(t.Gold, 0.35f);
        var bottom = miss ? Colors.Darker(t.Miss, 0.15f) : text == "+2" ? t.ChargeHot : t.GoldDeep;
        TextArt.Label(canvas, art, text, box, 110, top, bottom, 7, miss ? 2 : 0);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas canvas, ArtContext art, float cx, float cy, float r)
    {
        using var star = Draw.Star(cx, cy, r, r * 0.32f, 4, 0);
        Draw.Outlined(canvas, star, Colors.Lighter(art.Theme.Gold, 0.6f), art.Theme.Outline, 1.6f);
    }

    /// <summary>A screen title ("PAUSED", "GAME OVER") filling its picture.</summary>
    public static void Title(SKCanvas canvas, ArtContext art, string text, int width, int height, SKColor top, SKColor bottom)
    {
        var box = new SKRect(8, 6, width - 8, height - 10);
        TextArt.Label(canvas, art, text, box, height * 0.85f, top, bottom, 6, 3);
    }

    /// <summary>The title lettering (700x240): "PAGODA" over "CANNON", a small pagoda on the left and a cannon on the right.</summary>
    public static void Logo(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;

        // A soft glow behind the lettering ties the two words together.
        using var glow = Draw.Ellipse(350, 120, 215, 68);
        Draw.Glow(canvas, glow, Colors.Alpha(t.Gold, 0.3f), 24);

        // Pagoda motif on the left: a little tower with the monster on it, facing the cannon.
        var roofTop = TowerArt.Tower(canvas, art, 64, 230, 2, 0.8f);
        const float monsterScale = 0.55f;
        Surface.Mirrored(canvas, 64 - MonsterArt.Size * monsterScale / 2, roofTop - MonsterArt.Size * monsterScale + 3,
            MonsterArt.Size, monsterScale, c => MonsterArt.Monster(c, art));

        // Cannon motif on the right, aimed back across the title at the tower.
        Surface.Mirrored(canvas, 588, 160, CannonArt.BaseWidth, 1f, c => CannonArt.Cannon(c, art, 24));

        TextArt.Label(canvas, art, "PAGODA", new SKRect(135, 6, 575, 122), 118, Colors.Lighter(t.Gold, 0.4f), t.GoldDeep, 8, 4);
        TextArt.Label(canvas, art, "CANNON", new SKRect(135, 116, 566, 234), 118, Colors.Lighter(t.Roof, 0.35f), t.RoofDark, 8, 4);
    }
}
