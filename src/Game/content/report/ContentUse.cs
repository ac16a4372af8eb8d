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

    /// <summary>What the report and the export say of a file that no screen of this build shows.</summary>
    public const string NotByThisBuild = "not by this build";

    /// <summary>For each content file (its path relative to the content folder), the screens that show it and how.</summary>
    public static IReadOnlyDictionary<string, List<ContentPlace>> Probe()
    {
        var found = new Dictionary<string, List<ContentPlace>>(StringComparer.Ordinal);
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

    private static void Run(Pass pass, Dictionary<string, List<ContentPlace>> found)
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
        foreach (var file in ContentSlot.AllFiles)
        {
            var (field, index) = file.Slot;
            switch (file.Kind)
            {
                // The backdrops' stills only in their own pass, so that their GIFs and videos get a chance.
                case ContentKind.Picture when field == "Sp" && (pass == Pass.Stills || !IsBackdropStill(file)):
                    LoadImage.Sp[index] = Picture(file.RelativePath);
                    break;
                case ContentKind.Sound:
                    var clip = new AudioClip(MarkerPrefix + file.RelativePath, new float[2], 1, 44100);
                    markers[clip] = file.RelativePath;
                    LoadImage.au[index] = clip;
                    break;
            }
        }
        switch (pass)
        {
            case Pass.Stills:
                LoadImage.map = Picture(ContentSlot.AllFiles.Single(f => f.Target == "map").RelativePath);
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

    /// <summary>A still picture that stands behind an animation of its slot (the begin backdrop, the player picture).</summary>
    private static bool IsBackdropStill(ContentFile file) =>
        ContentSlot.Of(file.RelativePath) is { } slot && slot.Files[0].Kind == ContentKind.Animation;

    private static string Marker(Dictionary<object, string> markers, string url, string file)
    {
        markers[url] = file;
        return url;
    }

    private static void Scan(World world, string screen, Dictionary<object, string> markers, Dictionary<string, List<ContentPlace>> found)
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
                    if (!found.TryGetValue(file, out var places)) found[file] = places = [];
                    var fit = FitOf(component, value, markers);
                    var at = places.FindIndex(p => p.Screen == screen);
                    // A picture drawn on its own scale somewhere on a screen is what an author must size for.
                    if (at < 0) places.Add(new ContentPlace(screen, PathOf(obj), fit));
                    else if (fit == ContentFit.Scaled && places[at].Fit != ContentFit.Scaled) places[at] = new ContentPlace(screen, PathOf(obj), fit);
                }
            }
        }
    }

    /// <summary>How what <paramref name="holder"/> holds is sized on screen.</summary>
    private static ContentFit FitOf(Component holder, object? value, Dictionary<object, string> markers)
    {
        if (holder is UiImage image) return image.PreserveAspect ? ContentFit.Boxed : ContentFit.Stretched;
        if (value is not Sprite sprite) return ContentFit.None;
        // The marker's own texture at 100 pixels a unit: the picture shows at its own size. A texture
        // made from it (fitted or repeated across the screen) keeps the picture's height only.
        if (markers.ContainsKey(sprite.Texture)) return ContentFit.Scaled;
        return ContentFit.AcrossScreen;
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
        // The effect list holds every effect clip, but only the numbers the game names are ever played.
        if (component is Audios effects)
        {
            foreach (var number in effects.PlayedHere)
                if (number < effects.audC.Count) yield return effects.audC[number];
            yield break;
        }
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

    internal static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
