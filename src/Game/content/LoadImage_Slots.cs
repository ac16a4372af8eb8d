using Engine;

/// <summary>
/// The content slots: the record of replaceable content of the running world, filled by the
/// catalogue and read by screens and gameplay. Slots are only ever filled; nothing resets them
/// during a run. The slots are a service of the world; these static names reach the running one.
/// </summary>
public partial class LoadImage : Component
{
    /// <summary>Still pictures by slot: 0 begin, 1 ditu, 2 monster, 3 play, 4 logo, 5 playMeapon,
    /// 6 monsterWeapon, 7 playNoWeapon, 8 monsterNoWeapon, 9 map.</summary>
    public static Sprite?[] Sp => Slots.Sp;

    /// <summary>Sounds: 0 BuyPiFu, 1 ButtonCilck, 2 launch, 3 explode, 4 XuLi, 5 Bgm (the music).</summary>
    public static AudioClip?[] au => Slots.au;

    /// <summary>The still picture of the map backdrop ("mapGen").</summary>
    public static Sprite? map
    {
        get => Slots.map;
        set => Slots.map = value;
    }

    /// <summary>Video URLs: 0 the begin backdrop, 1 the map backdrop; empty when none.</summary>
    public static string?[] VideoPath => Slots.VideoPath;

    public static List<Sprite> BeginGif => Slots.BeginGif;
    public static List<Sprite> mapGif => Slots.mapGif;
    public static List<Sprite> playGif => Slots.playGif;

    /// <summary>The frames, with their display times, of the GIF decoded most recently.</summary>
    public static List<GifFrame> uGif
    {
        get => Slots.uGif;
        set => Slots.uGif = value;
    }

    /// <summary>Display time in seconds of each frame in <see cref="BeginGif"/>, index for index.</summary>
    public static List<float> BeginGifDelay => Slots.BeginGifDelay;

    /// <summary>Display time in seconds of each frame in <see cref="mapGif"/>, index for index.</summary>
    public static List<float> mapGifDelay => Slots.mapGifDelay;

    /// <summary>Display time in seconds of each frame in <see cref="playGif"/>, index for index.</summary>
    public static List<float> playGifDelay => Slots.playGifDelay;

    private static ContentSlots Slots => World.Running.Services.Get<ContentSlots>();

    /// <summary>The slots of one world, under the names the game gives them.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Field names are the game's own.")]
    private sealed class ContentSlots
    {
        public readonly Sprite?[] Sp = new Sprite?[10];
        public readonly AudioClip?[] au = new AudioClip?[6];
        public Sprite? map;
        public readonly string?[] VideoPath = new string?[2];
        public readonly List<Sprite> BeginGif = [];
        public readonly List<Sprite> mapGif = [];
        public readonly List<Sprite> playGif = [];
        public List<GifFrame> uGif = [];
        public readonly List<float> BeginGifDelay = [];
        public readonly List<float> mapGifDelay = [];
        public readonly List<float> playGifDelay = [];
    }
}
