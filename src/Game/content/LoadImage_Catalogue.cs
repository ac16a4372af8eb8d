using Engine;
using Util;

/// <summary>
/// The content catalogue: on its first frame it requests every replaceable picture, sound,
/// animation and video by its fixed name from the packaged content folder and stores what arrives
/// in the content slots. Pictures and sounds are answered one at a time in request order; the three
/// GIFs decode beside them; a GIF that cannot be read falls back to a still picture, and the begin
/// and map pictures fall back to a video URL.
/// </summary>
public partial class LoadImage
{
    /// <summary>Whether this catalogue has sent its requests (its first frame has run).</summary>
    public bool Requested { get; private set; }

    protected override void OnFirstFrame() => RequestAll();

    /// <summary>Requests every replaceable file, in the catalogue's order (at start, and again when the folder is reloaded).</summary>
    internal void RequestAll()
    {
        Requested = true;
        LoadImageUI("Begin", "ditu", 1);
        LoadImageUI("Play", "monster", 2);
        LoadImageUI("Logo", "logo", 4);
        LoadImageUI("Weapon", "playMeapon", 5);
        LoadImageUI("Weapon", "monsterWeapon", 6);
        LoadImageUI("Play", "monsterNoWeapon", 8);
        LoadImageUI("Map", "map", 9);
        LoadImageUI("Play", "play", 3);

        LoadAudio("Audio", "BuyPiFu", 0);
        LoadAudio("Audio", "ButtonCilck", 1);
        LoadAudio("Audio", "launch", 2);
        LoadAudio("Audio", "explode", 3);
        LoadAudio("Audio", "XuLi", 4);
        LoadAudio("Audio", "Bgm", 5);

        SetGif("AppResource", "begin", 0);
        SetGif("AppResource", "mapGen", 1);
        SetGif("AppResource", "playNoWeapon", 2);
    }

    /// <summary>Requests the picture <paramref name="path"/>/<paramref name="iconName"/>.png for slot <paramref name="num"/> (10 or more: <see cref="map"/>).</summary>
    public void LoadImageUI(string path, string iconName, int num)
    {
        var url = World.Platform.ContentRoot + "/" + path + "/" + iconName + ".png";
        Loader.GetImage(url, sprite =>
        {
            if (sprite == null) return;
            if (num <= 9)
            {
                if (num >= 0 && num < Sp.Length) Sp[num] = sprite;
            }
            else
            {
                map = sprite;
            }
        }, read =>
        {
            switch (num)
            {
                case 0:
                    Loader.GetVideoPath("AppResource/" + iconName + ".mp4", video =>
                    {
                        Log.Info("dddd");
                        VideoPath[0] = video;
                    }, null);
                    break;
                case 10:
                    Loader.GetVideoPath("AppResource/" + iconName + ".mp4", video => VideoPath[1] = video, null);
                    break;
            }
        });
    }

    /// <summary>Requests the sound <paramref name="path"/>/<paramref name="iconName"/>.mp3 for <see cref="au"/>[<paramref name="num"/>].</summary>
    public void LoadAudio(string path, string iconName, int num)
    {
        var url = World.Platform.ContentRoot + "/" + path + "/" + iconName + ".mp3";
        Loader.GetAudio(url, clip =>
        {
            if (clip != null && num >= 0 && num < au.Length) au[num] = clip;
        }, null);
    }

    /// <summary>Requests the animation <paramref name="path"/>/<paramref name="iconName"/>.gif: 0 begin, 1 map, 2 player picture.</summary>
    public void SetGif(string path, string iconName, int num)
    {
        Loader.GetGif(path + "/" + iconName + ".gif", frames =>
        {
            switch (num)
            {
                case 0:
                    Log.Info("aaaaaa");
                    TakeGif(frames, BeginGif, BeginGifDelay);
                    break;
                case 1:
                    TakeGif(frames, mapGif, mapGifDelay);
                    break;
                case 2:
                    TakeGif(frames, playGif, playGifDelay);
                    break;
            }
        }, read =>
        {
            switch (num)
            {
                case 0: LoadImageUI("AppResource", "begin", 0); break;
                case 1: LoadImageUI("AppResource", "mapGen", 10); break;
                case 2: LoadImageUI("AppResource", "playNoWeapon", 7); break;
            }
        });
    }

    private static void TakeGif(List<GifFrame> frames, List<Sprite> sprites, List<float> delays)
    {
        uGif.Clear();
        uGif = frames;
        foreach (var frame in frames)
        {
            sprites.Add(Sprite.Create(frame.Texture, 100f));
            delays.Add(frame.DelaySeconds);
        }
    }

    /// <summary>Empties every slot of the running world, for a reload of the content folder.</summary>
    internal static void ClearSlots()
    {
        Array.Clear(Sp);
        Array.Clear(au);
        map = null;
        Array.Clear(VideoPath);
        BeginGif.Clear();
        mapGif.Clear();
        playGif.Clear();
        BeginGifDelay.Clear();
        mapGifDelay.Clear();
        playGifDelay.Clear();
        uGif = [];
    }
}
