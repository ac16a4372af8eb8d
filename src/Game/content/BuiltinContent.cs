namespace Game.Content;

/// <summary>
/// Which built-in picture or sound each content file stands in for, so that authors can start
/// from the game's own art (<c>--export-content</c>) and the report can tell a picture far from
/// the size the scenes were laid out for.
/// </summary>
public static class BuiltinContent
{
    /// <summary>One content file, the packed file it replaces, and the pivot the game puts it on.</summary>
    /// <param name="Stretched">A backdrop, stretched over the screen whatever its size.</param>
    /// <param name="BuiltinPivot">The built-in picture's own pivot (normalised, y up) when it is not the centre:
    /// a loaded picture turns about its centre, so the exported one is padded to put that point there.</param>
    public sealed record Entry(string ContentPath, string BuiltinFile, string Pivot, bool Stretched = false, System.Numerics.Vector2? BuiltinPivot = null);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new("Begin/ditu.png", "ground.png", "centre; the walking surface 18 px below the top edge"),
        new("Play/monster.png", "monster_full.png", "centre"),
        new("Play/play.png", "player.png", "centre; feet and wheel on the bottom edge"),
        new("Logo/logo.png", "logo.png", "centre"),
        new("Weapon/playMeapon.png", "cannon_barrel.png", "the built-in barrel's: its trunnion at (26, 22), which the play screen keeps for a replaced barrel"),
        new("Weapon/monsterWeapon.png", "monster_weapon.png", "centre: the grip it turns about", BuiltinPivot: PlaySceneValues.MonsterWeaponPivot),
        new("Play/monsterNoWeapon.png", "monster.png", "centre"),
        new("Map/map.png", "hills_near.png", "bottom centre: the play screen stands it on its foot and tiles it across; it takes the place of the near hills"),
        new("AppResource/begin.png", "begin.png", "centre", Stretched: true),
        new("AppResource/mapGen.png", "map_backdrop.png", "centre; the sky and the far hills, behind the world", Stretched: true),
        new("AppResource/playNoWeapon.png", "gunner.png", "centre; feet on the bottom edge; with it the health bar moves to the picture's top"),
        new("Audio/BuyPiFu.mp3", "coin.wav", ""),
        new("Audio/ButtonCilck.mp3", "click.wav", ""),
        new("Audio/launch.mp3", "launch.wav", ""),
        new("Audio/explode.mp3", "explode.wav", ""),
        new("Audio/XuLi.mp3", "charge.wav", ""),
        new("Audio/Bgm.mp3", "music.wav", ""),
    ];

    public static Entry? For(string contentPath) => All.FirstOrDefault(e => e.ContentPath == contentPath);

    /// <summary>The width and height of a packed PNG, read from its header, or null.</summary>
    public static (int Width, int Height)? PictureSize(string builtinFile)
    {
        var bytes = BuiltinArt.Bytes(builtinFile);
        if (bytes == null || bytes.Length < 24) return null;
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
    }

    /// <summary>
    /// The canvas that puts a picture's <paramref name="pivot"/> (normalised, y up) at its centre: its
    /// size, and where the picture goes on it; null when the pivot is not on a whole pixel.
    /// </summary>
    public static (int Width, int Height, int X, int Y)? CentredCanvas(int w, int h, System.Numerics.Vector2 pivot)
    {
        double px = pivot.X * w, py = (1 - pivot.Y) * h;
        if (Math.Abs(px - Math.Round(px)) > 1e-3 || Math.Abs(py - Math.Round(py)) > 1e-3) return null;
        int x = (int)Math.Round(px), y = (int)Math.Round(py);
        int cw = 2 * Math.Max(x, w - x), ch = 2 * Math.Max(y, h - y);
        return (cw, ch, cw / 2 - x, ch / 2 - y);
    }

    /// <summary>The size of the exported template of <paramref name="entry"/>'s picture, or null for a sound.</summary>
    public static (int Width, int Height)? TemplateSize(Entry entry)
    {
        if (PictureSize(entry.BuiltinFile) is not var (w, h)) return null;
        return entry.BuiltinPivot is { } pivot && CentredCanvas(w, h, pivot) is var (cw, ch, _, _) ? (cw, ch) : (w, h);
    }
}
