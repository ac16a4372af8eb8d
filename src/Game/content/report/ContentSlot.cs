namespace Game.Content;

/// <summary>
/// One slot of the catalogue and the files that can fill it, in the order the game tries them.
/// <see cref="StopsOnUndecodable"/>: a first file that is read but does not decode ends the chain
/// (the animations: the game logs "Gif texture get error." and tries nothing else).
/// </summary>
public sealed record ContentSlot(string Name, string Role, IReadOnlyList<ContentFile> Files, bool StopsOnUndecodable = false)
{
    /// <summary>Every slot of the catalogue, in the order it requests them, then the ad unit id file.</summary>
    public static IReadOnlyList<ContentSlot> All { get; } =
    [
        Picture("Sp[1]", "ground", "Begin/ditu.png"),
        Picture("Sp[2]", "monster", "Play/monster.png"),
        Picture("Sp[4]", "logo", "Logo/logo.png"),
        Picture("Sp[5]", "player's weapon", "Weapon/playMeapon.png"),
        Picture("Sp[6]", "monster's weapon", "Weapon/monsterWeapon.png"),
        Picture("Sp[8]", "monster without weapon", "Play/monsterNoWeapon.png"),
        Picture("Sp[9]", "map", "Map/map.png"),
        Picture("Sp[3]", "player", "Play/play.png"),
        Sound("au[0]", "coin, never played", "Audio/BuyPiFu.mp3"),
        Sound("au[1]", "button click", "Audio/ButtonCilck.mp3"),
        Sound("au[2]", "launch", "Audio/launch.mp3"),
        Sound("au[3]", "explosion", "Audio/explode.mp3"),
        Sound("au[4]", "charge", "Audio/XuLi.mp3"),
        Sound("au[5]", "music", "Audio/Bgm.mp3"),
        new("BeginGif / Sp[0] / VideoPath[0]", "begin backdrop",
        [
            new("AppResource/begin.gif", ContentKind.Animation),
            new("AppResource/begin.png", ContentKind.Picture),
            new("AppResource/begin.mp4", ContentKind.Video),
        ], StopsOnUndecodable: true),
        new("mapGif / map / VideoPath[1]", "map backdrop",
        [
            new("AppResource/mapGen.gif", ContentKind.Animation),
            new("AppResource/mapGen.png", ContentKind.Picture),
            new("AppResource/mapGen.mp4", ContentKind.Video),
        ], StopsOnUndecodable: true),
        new("playGif / Sp[7]", "player picture",
        [
            new("AppResource/playNoWeapon.gif", ContentKind.Animation),
            new("AppResource/playNoWeapon.png", ContentKind.Picture),
        ], StopsOnUndecodable: true),
        new("ad unit ids", "ad placements", [new("AdIDText/AndroidAdID.json", ContentKind.AdIds)]),
    ];

    private static ContentSlot Picture(string name, string role, string path) => new(name, role, [new(path, ContentKind.Picture)]);

    private static ContentSlot Sound(string name, string role, string path) => new(name, role, [new(path, ContentKind.Sound)]);
}
