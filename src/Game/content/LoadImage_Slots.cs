using Engine;

/// <summary>
/// The content slots: the process-wide record of replaceable content, filled by the catalogue and
/// read by screens and gameplay. Slots are only ever filled; nothing resets them during a run.
/// </summary>
public partial class LoadImage : Component
{
    /// <summary>Still pictures by slot: 0 begin, 1 ditu, 2 monster, 3 play, 4 logo, 5 playMeapon,
    /// 6 monsterWeapon, 7 playNoWeapon, 8 monsterNoWeapon, 9 map.</summary>
    public static Sprite?[] Sp = new Sprite?[10];

    /// <summary>Sounds: 0 BuyPiFu, 1 ButtonCilck, 2 launch, 3 explode, 4 XuLi, 5 Bgm (the music).</summary>
    public static AudioClip?[] au = new AudioClip?[6];

    /// <summary>The still picture of the map backdrop ("mapGen").</summary>
    public static Sprite? map;

    /// <summary>Video URLs: 0 the begin backdrop, 1 the map backdrop; empty when none.</summary>
    public static string?[] VideoPath = new string?[2];

    public static List<Sprite> BeginGif = [];
    public static List<Sprite> mapGif = [];
    public static List<Sprite> playGif = [];

    /// <summary>The frames, with their display times, of the GIF decoded most recently.</summary>
    public static List<GifFrame> uGif = [];
}
