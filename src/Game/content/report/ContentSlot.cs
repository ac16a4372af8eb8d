namespace Game.Content;

/// <summary>
/// One slot of the catalogue and the files that can fill it, in the order the game tries them.
/// <see cref="StopsOnUndecodable"/>: a first file that is read but does not decode ends the chain
/// (the animations: the game logs "Gif texture get error." and tries nothing else).
/// <see cref="Replaces"/> says, for the README, what the files replace on screen.
/// </summary>
public sealed record ContentSlot(string Role, string Replaces, IReadOnlyList<ContentFile> Files, bool StopsOnUndecodable = false)
{
    /// <summary>The slots the files go to, in the order tried: "BeginGif / Sp[0] / VideoPath[0]".</summary>
    public string Name => string.Join(" / ", Files.Select(f => f.Target));

    /// <summary>
    /// The one table of content files: every slot of the catalogue, in the order it requests them,
    /// then the ad unit id file. The report, the export and the README's layout table come from it,
    /// and a test holds the catalogue to it.
    /// </summary>
    public static IReadOnlyList<ContentSlot> All { get; } =
    [
        Picture("ground", "the ground strip (play and home screens; on the play screen it is fitted to one screen width, so make it seamless left to right)",
            new("Begin/ditu.png", ContentKind.Picture, "Sp[1]") { BuiltinFile = "ground.png", Pivot = "centre; the walking surface 18 px below the top edge" }),
        Picture("monster", "the monster with its weapon (home screen)",
            new("Play/monster.png", ContentKind.Picture, "Sp[2]") { BuiltinFile = "monster_full.png", Pivot = "centre" }),
        Picture("logo", "the title logo",
            new("Logo/logo.png", ContentKind.Picture, "Sp[4]") { BuiltinFile = "logo.png", Pivot = "centre" }),
        Picture("player's weapon", "the player's weapon (the cannon barrel)",
            new("Weapon/playMeapon.png", ContentKind.Picture, "Sp[5]")
            {
                BuiltinFile = "cannon_barrel.png",
                Pivot = "the built-in barrel's: its trunnion at (26, 22), which the play screen keeps for a replaced barrel",
            }),
        Picture("monster's weapon", "the monster's weapon",
            new("Weapon/monsterWeapon.png", ContentKind.Picture, "Sp[6]")
            {
                BuiltinFile = "monster_weapon.png",
                Pivot = "centre: the grip it turns about",
                BuiltinPivot = PlaySceneValues.MonsterWeaponPivot,
            }),
        Picture("monster without weapon", "the monster on the tower",
            new("Play/monsterNoWeapon.png", ContentKind.Picture, "Sp[8]") { BuiltinFile = "monster.png", Pivot = "centre" }),
        Picture("map", "the near hills that scroll slowly behind the towers: transparent above the hills, standing on its bottom edge just under the ground's top (2000x300 like the built-in; repeated when the screen is wider)",
            new("Map/map.png", ContentKind.Picture, "Sp[9]")
            {
                BuiltinFile = "hills_near.png",
                Pivot = "bottom centre: the play screen stands it on its foot and tiles it across; it takes the place of the near hills",
            }),
        Picture("player", "the gunner with the cannon (home screen)",
            new("Play/play.png", ContentKind.Picture, "Sp[3]") { BuiltinFile = "player.png", Pivot = "centre; feet and wheel on the bottom edge" }),
        Sound("au[0]", "coin, never played", "BuyPiFu", "loaded, never played", "coin.wav"),
        Sound("au[1]", "button click", "ButtonCilck", "button click", "click.wav"),
        Sound("au[2]", "launch", "launch", "the cannon firing", "launch.wav"),
        Sound("au[3]", "explosion", "explode", "explosions", "explode.wav"),
        Sound("au[4]", "charge", "XuLi", "the charge sound while the fire button is held", "charge.wav"),
        Sound("au[5]", "music", "Bgm", "the background music (starts once it is loaded, loops)", "music.wav"),
        new("begin backdrop", "the home screen backdrop, covering the screen as a 16:9 picture; the home screen stands the ground, a tower with the monster and the gunner on it (the walking surface 20% above its bottom edge)",
        [
            new("AppResource/begin.gif", ContentKind.Animation, "BeginGif"),
            new("AppResource/begin.png", ContentKind.Picture, "Sp[0]") { BuiltinFile = "begin.png", Pivot = "centre", Stretched = true },
            new("AppResource/begin.mp4", ContentKind.Video, "VideoPath[0]"),
        ], StopsOnUndecodable: true),
        new("map backdrop", "the play screen's map backdrop behind everything: the sky and whatever lies far off, covering the screen as a 16:9 picture",
        [
            new("AppResource/mapGen.gif", ContentKind.Animation, "mapGif"),
            new("AppResource/mapGen.png", ContentKind.Picture, "map")
            {
                BuiltinFile = "map_backdrop.png",
                Pivot = "centre; the sky and the far hills, behind the world",
                Stretched = true,
            },
            new("AppResource/mapGen.mp4", ContentKind.Video, "VideoPath[1]"),
        ], StopsOnUndecodable: true),
        new("player picture", "the player picture of the play screen",
        [
            new("AppResource/playNoWeapon.gif", ContentKind.Animation, "playGif"),
            new("AppResource/playNoWeapon.png", ContentKind.Picture, "Sp[7]")
            {
                BuiltinFile = "gunner.png",
                Pivot = "centre; feet on the bottom edge; with it the health bar moves to the picture's top",
            },
        ], StopsOnUndecodable: true),
        new("ad placements", "the ad unit ids (see below); without it, or when it cannot be read, the game runs without ads",
            [new("AdIDText/AndroidAdID.json", ContentKind.AdIds, "ad unit ids")]),
    ];

    /// <summary>Every file of every slot, in the table's order.</summary>
    public static IEnumerable<ContentFile> AllFiles => All.SelectMany(s => s.Files);

    /// <summary>The slot of the file at <paramref name="relativePath"/>, or null.</summary>
    public static ContentSlot? Of(string relativePath) => All.FirstOrDefault(s => s.Files.Any(f => f.RelativePath == relativePath));

    /// <summary>The README's layout table: one row a slot, its files and what they replace.</summary>
    public static string MarkdownTable()
    {
        var lines = new List<string> { "| File | What it replaces |", "|---|---|" };
        foreach (var slot in All)
        {
            var first = slot.Files[0].RelativePath;
            var names = $"`{first}`" + string.Concat(slot.Files.Skip(1).Select(f => $", `{Path.GetExtension(f.RelativePath)}`"));
            lines.Add($"| {names} | {slot.Replaces} |");
        }
        return string.Join("\n", lines) + "\n";
    }

    private static ContentSlot Picture(string role, string replaces, ContentFile file) => new(role, replaces, [file]);

    private static ContentSlot Sound(string target, string role, string name, string replaces, string builtin) =>
        new(role, replaces, [new("Audio/" + name + ".mp3", ContentKind.Sound, target) { BuiltinFile = builtin }]);
}
