using System.Collections;
using System.Reflection;
using Engine;

namespace Game.Content;

/// <summary>
/// Finds out, from this build itself, which screen shows each content file: it fills the content
/// slots with marker pictures, sounds and video URLs, opens every scene of the game with no window,
/// and looks for the markers in what the scene's components hold. So the report never claims a
/// screen that no code of the build reads a slot for. Each probe runs in a world of its own, so
/// the slots of any other world are not touched.
/// </summary>
public static class ContentUse
{
    private const int FramesPerScene = 40;
    private const string ProbeRoot = "/content-use-probe";

    /// <summary>For each content file (its path relative to the content folder), the screens that show it: "play screen (map/1/Monster)".</summary>
    public static IReadOnlyDictionary<string, List<string>> Probe()
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // The scenes' own log lines are not the report's: they stay off the console.
        using var quiet = Log.Capture(quiet: true);
        // A backdrop shows its GIF before its still picture and its still before its video: one pass each.
        foreach (var pass in new[] { Pass.Stills, Pass.Animations, Pass.Videos })
            Run(pass, found);
        return found;
    }

    private enum Pass
    {
        Stills,
        Animations,
        Videos,
    }

    private static void Run(Pass pass, Dictionary<string, List<string>> found)
    {
        var world = new World(new WorldOptions
        {
            Seed = 1,
            Platform = new Platform { ContentRoot = ProbeRoot, DataDir = Path.Combine(Path.GetTempPath(), "pagoda-cannon-probe") },
        });
        GameSetup.Install(world);
        // A catalogue that never asks for anything: the scenes find it and start none of their own,
        // which would fill the video slots from the (absent) content folder.
        var idle = world.CreateObject(nameof(LoadImage));
        idle.SurviveSceneLoads();
        idle.AddComponent<LoadImage>().Enabled = false;
        var markers = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Fill(world, pass, markers);
        for (var scene = 0; scene < 10; scene++)
        {
            if (!world.HasScene(scene)) continue;
            world.LoadSceneNow(scene);
            for (var frame = 0; frame < FramesPerScene; frame++)
            {
                HeadlessHost.Step(world);
                Scan(world, ScreenName(scene, world.CurrentSceneName), markers, found);
            }
        }
    }

    private static string ScreenName(int index, string name) => index switch
    {
        0 => "splash screen",
        1 => "home screen",
        2 => "play screen",
        _ => name.Length > 0 ? name : $"scene {index}",
    };

    private static void Fill(World world, Pass pass, Dictionary<object, string> markers)
    {
        Sprite Picture(string file)
        {
            var sprite = Sprite.Create(new Texture(2, 2, null, MarkerPrefix + file), 100f);
            markers[sprite] = file;
            markers[sprite.Texture] = file;
            return sprite;
        }
        string[] pictures = ["AppResource/begin.png", "Begin/ditu.png", "Play/monster.png", "Play/play.png", "Logo/logo.png",
            "Weapon/playMeapon.png", "Weapon/monsterWeapon.png", "AppResource/playNoWeapon.png", "Play/monsterNoWeapon.png", "Map/map.png"];
        string[] sounds = ["Audio/BuyPiFu.mp3", "Audio/ButtonCilck.mp3", "Audio/launch.mp3", "Audio/explode.mp3", "Audio/XuLi.mp3", "Audio/Bgm.mp3"];
        for (var i = 0; i < pictures.Length; i++)
        {
            // The backdrops' stills only in their own pass, so that their GIFs and videos get a chance.
            var backdrop = i is 0 or 7;
            if (!backdrop || pass == Pass.Stills) LoadImage.Sp[i] = Picture(pictures[i]);
        }
        for (var i = 0; i < sounds.Length; i++)
        {
            var clip = new AudioClip("probe:" + sounds[i], new float[2], 1, 44100);
            markers[clip] = sounds[i];
            LoadImage.au[i] = clip;
        }
        switch (pass)
        {
            case Pass.Stills:
                LoadImage.map = Picture("AppResource/mapGen.png");
                break;
            case Pass.Animations:
                Frames("AppResource/begin.gif", LoadImage.BeginGif, LoadImage.BeginGifDelay);
                Frames("AppResource/mapGen.gif", LoadImage.mapGif, LoadImage.mapGifDelay);
                Frames("AppResource/playNoWeapon.gif", LoadImage.playGif, LoadImage.playGifDelay);
                break;
            case Pass.Videos:
                // The very URLs the catalogue forms, so that a catalogue started by a scene writes the same.
                var platform = world.Platform;
                LoadImage.VideoPath[0] = Marker(markers, "file:///" + platform.ContentRoot + "/AppResource/begin.mp4", "AppResource/begin.mp4");
                LoadImage.VideoPath[1] = Marker(markers, "file:///" + platform.ContentRoot + "/AppResource/mapGen.mp4", "AppResource/mapGen.mp4");
                break;
        }

        void Frames(string file, List<Sprite> sprites, List<float> delays)
        {
            for (var i = 0; i < 3; i++)
            {
                var sprite = Picture(file);
                sprites.Add(sprite);
                delays.Add(0.1f);
                LoadImage.uGif.Add(new GifFrame(sprite.Texture, 0.1f));
            }
        }
    }

    private static string Marker(Dictionary<object, string> markers, string url, string file)
    {
        markers[url] = file;
        return url;
    }

    private static void Scan(World world, string screen, Dictionary<object, string> markers, Dictionary<string, List<string>> found)
    {
        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var component in obj.Components)
            {
                if (component is LoadImage) continue;
                foreach (var value in Values(component))
                {
                    var file = Lookup(value, markers);
                    if (file == null) continue;
                    if (!found.TryGetValue(file, out var screens)) found[file] = screens = [];
                    if (!screens.Exists(s => s.StartsWith(screen + " (", StringComparison.Ordinal))) screens.Add($"{screen} ({PathOf(obj)})");
                }
            }
        }
    }

    private static string? Lookup(object? value, Dictionary<object, string> markers)
    {
        switch (value)
        {
            case null:
                return null;
            case string text:
                foreach (var (marker, file) in markers)
                    if (marker is string url && url == text) return file;
                return null;
            case Sprite sprite:
                return markers.GetValueOrDefault(sprite) ?? markers.GetValueOrDefault(sprite.Texture) ?? ByName(sprite.Name) ?? ByName(sprite.Texture.Name);
            case Texture texture:
                return markers.GetValueOrDefault(texture) ?? ByName(texture.Name);
            default:
                return markers.GetValueOrDefault(value);
        }
    }

    /// <summary>A picture a reader made from a marker (tiled, or with another pivot) keeps the marker's name.</summary>
    private static string? ByName(string? name) => name != null && name.StartsWith(MarkerPrefix, StringComparison.Ordinal) ? name[MarkerPrefix.Length..] : null;

    private const string MarkerPrefix = "probe:";

    /// <summary>The public fields and properties of a component, and the first elements of those that are lists.</summary>
    private static IEnumerable<object?> Values(Component component)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var type = component.GetType();
        foreach (var field in type.GetFields(flags)) foreach (var v in Expand(Read(() => field.GetValue(component)))) yield return v;
        foreach (var property in type.GetProperties(flags))
        {
            if (property.GetIndexParameters().Length > 0 || !property.CanRead) continue;
            foreach (var v in Expand(Read(() => property.GetValue(component)))) yield return v;
        }
    }

    private static object? Read(Func<object?> get)
    {
        try
        {
            return get();
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static IEnumerable<object?> Expand(object? value)
    {
        yield return value;
        if (value is IEnumerable list and not string)
        {
            var n = 0;
            foreach (var item in list)
            {
                if (++n > 64) break;
                yield return item;
            }
        }
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
