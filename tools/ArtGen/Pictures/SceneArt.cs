using SkiaSharp;

namespace ArtGen;

/// <summary>Whole scenes composed from the other pictures: the home backdrop and the ad's scene.</summary>
public static class SceneArt
{
    /// <summary>
    /// Sky, both hill layers and the ground across the canvas, drawn at <paramref name="scale"/>.
    /// Returns the y of the walking surface.
    /// </summary>
    public static float Landscape(SKCanvas canvas, ArtContext art, int width, int height, float scale, ulong skySeed)
    {
        SkyArt.Sky(canvas, art, width, height, skySeed, Math.Max(2, width / 300));
        var groundTop = height - 170 * scale;
        Surface.Placed(canvas, -140 * scale, groundTop - 420 * scale * 0.78f, scale, 0, c => HillArt.Far(c, art, 2048, 420));
        Surface.Placed(canvas, -300 * scale, groundTop - 300 * scale * 0.72f, scale, 0, c => HillArt.Near(c, art, 2000, 300));
        Surface.Placed(canvas, -200 * scale, groundTop, scale, 0, c => GroundArt.Ground(c, art, 2000, 170));
        return groundTop + GroundArt.Surface * scale;
    }

    /// <summary>A tower of <paramref name="blocks"/> blocks with the monster on top, foot at (cx, groundY).</summary>
    /// <returns>The y of the roof's top edge.</returns>
    public static float TowerWithMonster(SKCanvas canvas, ArtContext art, float cx, float groundY, int blocks, float scale, bool armed)
    {
        var top = TowerArt.Tower(canvas, art, cx, groundY, blocks, scale);
        var monsterTop = top - MonsterArt.Size * scale + 3 * scale;
        if (armed)
        {
            Surface.Placed(canvas, cx - (44 + MonsterArt.Size / 2f) * scale, monsterTop, scale, 0, c => MonsterArt.Full(c, art));
        }
        else
        {
            Surface.Placed(canvas, cx - MonsterArt.Size / 2f * scale, monsterTop, scale, 0, c => MonsterArt.Monster(c, art));
        }
        return top;
    }

    /// <summary>The gunner and the cannon standing on the surface, the gunner's left edge at x.</summary>
    public static void Battery(SKCanvas canvas, ArtContext art, float x, float groundY, float scale, float degrees)
    {
        Surface.Placed(canvas, x + 60 * scale, groundY - CannonArt.BaseHeight * scale + 2 * scale, scale, 0, c => CannonArt.Cannon(c, art, degrees));
        Surface.Placed(canvas, x, groundY - GunnerArt.Height * scale + 2 * scale, scale, 0, c => GunnerArt.Gunner(c, art));
    }

    /// <summary>
    /// The home screen backdrop (1280x720): the landscape alone. The home screen stands the tower,
    /// the monster and the gunner on it from their own pictures, so that replacing those replaces
    /// them here too; its walking surface is 144 px above the bottom edge.
    /// </summary>
    public static void Begin(SKCanvas canvas, ArtContext art)
    {
        const float scale = 0.95f;
        Landscape(canvas, art, 1280, 720, scale, 17);
    }
}
