/*
 * Build fills the pack through a PackWriter, which stores the files and records a description and
 * size for each. Pictures and stills are loaded from the art folder and re-encoded as PNG;
 * animations are drawn once, checked and stored as GIFs, and two of them are encoded again as
 * MP4s. Sounds go through ffmpeg, and the ad id text comes last. Any failure throws and leaves a
 * partial pack behind, so the caller must install the result only after Build returns.
 */
using SkiaSharp;

namespace ContentPackGen;

/// <summary>What goes where in the pack: the fixed folder and file names the game looks for.</summary>
public static class PackBuilder
{
    /// <summary>Pictures taken as they are from ArtGen: pack path, ArtGen file, what it is.</summary>
    private static readonly (string Path, string Art, string What)[] Pictures =
    [
        ("Begin/ditu.png", "ground.png", "ground strip"),
        ("Play/monster.png", "monster_full.png", "monster with its weapon (home screen)"),
        ("Play/play.png", "player.png", "gunner with the cannon (home screen)"),
        ("Logo/logo.png", "logo.png", "title logo"),
        ("Weapon/playMeapon.png", "cannon_barrel.png", "the player's weapon: the cannon barrel"),
        ("Weapon/monsterWeapon.png", "monster_weapon.png", "the monster's weapon"),
        ("Play/monsterNoWeapon.png", "monster.png", "monster without weapon (on the tower)"),
        ("AppResource/begin.png", "begin.png", "home backdrop, still (used when begin.gif cannot be read)"),
        ("AppResource/playNoWeapon.png", "gunner.png", "player picture, still (used when playNoWeapon.gif cannot be read)"),
        ("Map/map.png", "hills_near.png", "map sprites: the near hills that scroll behind the towers (transparent above them)"),
    ];

    /// <summary>
    /// The last value is the MP3 bit rate; the music gets a higher one than the short effects.
    /// </summary>
    private static readonly (string Path, string Art, string What, int Kbps)[] Sounds =
    [
        ("Audio/BuyPiFu.mp3", "coin.wav", "coin chime (loaded, never played)", 64),
        ("Audio/ButtonCilck.mp3", "click.wav", "button click", 64),
        ("Audio/launch.mp3", "launch.wav", "cannon launch", 64),
        ("Audio/explode.mp3", "explode.wav", "explosion", 64),
        ("Audio/XuLi.mp3", "charge.wav", "charge tone", 64),
        ("Audio/Bgm.mp3", "music.wav", "background music loop", 96),
    ];

    /// <summary>
    /// Frame times here are multiples of 10 ms because GIF delays count hundredths of a second and
    /// GifEncoder divides by 10, dropping the rest: 120 ms is stored as 12, but 125 would be too.
    /// One loop of this animation lasts 8 * 120 = 960 ms.
    /// </summary>
    private const int BeginFrames = 8, BeginFrameMs = 120;
    private const int MapFrames = 12, MapFrameMs = 150;
    private const int GunnerFrames = 6, GunnerFrameMs = 110;

    public static void Build(PackWriter pack, string artDir)
    {
        foreach (var (path, art, what) in Pictures)
        {
            // Load throws if the file is missing or does not decode, so a broken picture stops the
            // build instead of being copied into the pack.
            using var bitmap = Program.Load(artDir, art);
            pack.Write(path, Png(bitmap), what);
        }

        // Stays open past the still, as the animated map is drawn from it too.
        using var mapBackdrop = Program.Load(artDir, "map_backdrop.png");
        using (var mapGen = Animations.MapStill(mapBackdrop, 640, 360)) pack.Write("AppResource/mapGen.png", Png(mapGen), "map backdrop, still: dusk sky and far hills (used when mapGen.gif cannot be read)");

        using var begin = Program.Load(artDir, "begin.png");
        // Kept in a variable because the MP4 below is made from the same frames, in full colour
        // rather than the GIF's palette.
        var beginFrames = Animations.Begin(begin, BeginFrames);
        Gif(pack, "AppResource/begin.gif", beginFrames, BeginFrameMs, "home backdrop animation: fireflies at dusk");
        var mapFrames = Animations.Map(mapBackdrop, MapFrames);
        Gif(pack, "AppResource/mapGen.gif", mapFrames, MapFrameMs, "map backdrop animation: swaying clouds, twinkling stars");
        using var gunner = Program.Load(artDir, "gunner.png");
        Gif(pack, "AppResource/playNoWeapon.gif", Animations.Gunner(gunner, GunnerFrames), GunnerFrameMs, "player picture animation: the gunner bobbing");

        // Three rounds of 8 frames give 24 frames, about 2.9 seconds. PathOf creates the folder
        // before ffmpeg writes there, and Written must come after the encoding because it reads
        // the finished file's length.
        Ffmpeg.Mp4(beginFrames, BeginFrameMs, 3, pack.PathOf("AppResource/begin.mp4"));
        pack.Written("AppResource/begin.mp4", "home backdrop video (used when neither begin.gif nor begin.png can be read)");
        Ffmpeg.Mp4(mapFrames, MapFrameMs, 2, pack.PathOf("AppResource/mapGen.mp4"));
        pack.Written("AppResource/mapGen.mp4", "map backdrop video (used when neither mapGen.gif nor mapGen.png can be read)");

        foreach (var (path, art, what, kbps) in Sounds)
        {
            var wav = Path.Combine(artDir, art);
            // Checked before ffmpeg starts, so the message names the missing sound.
            if (!File.Exists(wav)) throw new InvalidOperationException($"ArtGen's {art} is missing");
            Ffmpeg.Mp3(wav, pack.PathOf(path), kbps);
            pack.Written(path, what);
        }

        pack.Write("AdIDText/AndroidAdID.json", System.Text.Encoding.UTF8.GetBytes(AdIds), "ad unit ids: house-ad placeholders");
    }

    // Placeholders in the form the house-ad SDK accepts; a publisher puts real ids here.
    private const string AdIds = """
        {
          "Reward": [],
          "Banner": [["B1", "pack-dusk/banner-b1"], ["Test", "pack-dusk/banner-test"]],
          "Interstitial": [["I1", "pack-dusk/interstitial-i1"], ["Test", "pack-dusk/interstitial-test"]],
          "RewardedInterstitial": []
        }

        """;

    /// <summary>
    /// The check runs before the write, so a GIF that decodes differently never enters the pack. It
    /// compares with shown, not frames, because the palette may already have changed colours. Needs
    /// at least one frame.
    /// </summary>
    private static void Gif(PackWriter pack, string path, List<Rgba> frames, int frameMs, string what)
    {
        var gif = GifEncoder.Encode(frames, frameMs, out var shown);
        GifCheck.Verify(gif, shown, path);
        pack.Write(path, gif, $"{what} ({frames.Count} frames of {frames[0].Width}x{frames[0].Height}, {frameMs} ms each)");
    }

    private static byte[] Png(SKBitmap bitmap)
    {
        // PNG is lossless, so the quality value costs no picture detail. ToArray copies the bytes
        // out before data is disposed.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
