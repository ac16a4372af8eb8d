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
    public sealed record Entry(string ContentPath, string BuiltinFile, string Pivot, bool Stretched = false);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new("Begin/ditu.png", "ground.png", "centre; the walking surface 18 px below the top edge"),
        new("Play/monster.png", "monster_full.png", "centre"),
        new("Play/play.png", "player.png", "centre; feet and wheel on the bottom edge"),
        new("Logo/logo.png", "logo.png", "centre"),
        new("Weapon/playMeapon.png", "cannon_barrel.png", "centre"),
        new("Weapon/monsterWeapon.png", "monster_weapon.png", "centre"),
        new("Play/monsterNoWeapon.png", "monster.png", "centre"),
        new("Map/map.png", "sky.png", "centre"),
        new("AppResource/begin.png", "begin.png", "centre", Stretched: true),
        new("AppResource/mapGen.png", "sky.png", "centre", Stretched: true),
        new("AppResource/playNoWeapon.png", "gunner.png", "centre; feet on the bottom edge"),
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
}
