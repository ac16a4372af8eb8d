using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The game's own pictures, sounds and font, packed into the assembly. Each is decoded once per
/// world (a service of the world); a picture that is missing or does not decode becomes a visible placeholder of its size
/// class, so a scene never loses an object for want of art.
/// </summary>
public static class BuiltinArt
{
    private const string Prefix = "builtin/";

    // Textures belong to one world's decoder and GPU cache: each world decodes its own.
    private sealed class Cache
    {
        public Dictionary<string, Texture> Textures { get; } = new(StringComparer.Ordinal);
        public Dictionary<(string, float, Vector2), Sprite> Sprites { get; } = [];
        public Dictionary<string, AudioClip?> Sounds { get; } = new(StringComparer.Ordinal);
        public BitmapFont? Font { get; set; }
        public bool FontTried { get; set; }

        /// <summary>Pictures decoded ahead on a worker thread, not yet taken by the main thread.</summary>
        public System.Collections.Concurrent.ConcurrentDictionary<string, Texture> Ahead { get; } = new(StringComparer.Ordinal);

        /// <summary>Sounds decoded ahead on the worker, not yet taken by the main thread.</summary>
        public System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> SoundsAhead { get; } = new(StringComparer.Ordinal);

        /// <summary>The font read ahead on the worker from the atlas it decoded, or null.</summary>
        public volatile BitmapFont? FontAhead;

        public Task? Preload { get; set; }

        /// <summary>The pictures the first screen needs, decoded by the worker before the rest.</summary>
        public HashSet<string> First { get; } = new(StringComparer.Ordinal);

        /// <summary>Set once the worker is past <see cref="First"/>.</summary>
        public ManualResetEventSlim FirstDone { get; } = new(false);

        /// <summary>How many of <see cref="PictureNames"/> are decoded and kept on the GPU.</summary>
        public int Warmed { get; set; }
    }

    private static readonly Lazy<string[]> Pictures = new(() => Packed(".png"));

    /// <summary>The names of every packed picture.</summary>
    public static IReadOnlyList<string> PictureNames => Pictures.Value;

    private static readonly Lazy<string[]> SoundNames = new(() => Packed(".wav"));

    /// <summary>The names (without <paramref name="suffix"/>) of the packed files that end in it, in order.</summary>
    private static string[] Packed(string suffix)
    {
        var names = new List<string>();
        foreach (var resource in typeof(BuiltinArt).Assembly.GetManifestResourceNames())
            if (resource.StartsWith(Prefix, StringComparison.Ordinal) && resource.EndsWith(suffix, StringComparison.Ordinal))
                names.Add(resource[Prefix.Length..^suffix.Length]);
        names.Sort(StringComparer.Ordinal);
        return [.. names];
    }

    private const string FontPicture = "font";

    private static Cache Of(World world) => world.Services.Get<Cache>();

    /// <summary>The raw bytes of a packed file, or null.</summary>
    public static byte[]? Bytes(string fileName)
    {
        using var stream = typeof(BuiltinArt).Assembly.GetManifestResourceStream(Prefix + fileName);
        if (stream == null) return null;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>Whether a packed picture of that name exists.</summary>
    public static bool Has(string name) =>
        typeof(BuiltinArt).Assembly.GetManifestResourceInfo(Prefix + name + ".png") != null;

    /// <summary>
    /// Decodes every packed picture now, so that no frame of play stalls on the first explosion or
    /// the first shot decoding its art; what a background preload has decoded already is taken over.
    /// </summary>
    public static void PreloadAll(World world)
    {
        var cache = Of(world);
        cache.Preload?.Wait();
        WarmUp(world, all: true);
    }

    /// <summary>
    /// Starts decoding every packed picture on a worker thread, <paramref name="first"/> (what the
    /// first screen shows) before the others, so that the window opens while they decode and the
    /// first screen draws before the rest of the art is ready; <see cref="WarmUp"/> then takes the
    /// rest over as they come. The font is read from its atlas next, and the sounds are decoded
    /// last, so that the next screen finds them ready. <paramref name="afterFirst"/> is other start-up
    /// work for the same worker, done once the first screen's pictures are decoded (a thread of its
    /// own would hold the main thread as long as it takes to start).
    /// </summary>
    public static void PreloadInBackground(World world, IReadOnlyList<string>? first = null, Action? afterFirst = null)
    {
        var cache = Of(world);
        if (cache.Preload != null) return;
        var decoder = world.Platform.Decoder;
        foreach (var name in first ?? []) cache.First.Add(name);
        world.BeginBackgroundWork();
        var done = new TaskCompletionSource();
        cache.Preload = done.Task;
        // A thread of its own: the thread pool's first start would cost the main thread milliseconds
        // before the window opens.
        new Thread(() =>
        {
            try
            {
                Decode(cache, decoder, afterFirst);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
            finally
            {
                world.EndBackgroundWork();
            }
        }) { IsBackground = true, Name = "built-in art" }.Start();
    }

    private static void Decode(Cache cache, IMediaDecoder decoder, Action? afterFirst)
    {
        try
        {
            foreach (var name in cache.First)
                if (DecodeOrNull(decoder, name) is { } texture) cache.Ahead.TryAdd(name, texture);
        }
        finally
        {
            cache.FirstDone.Set();
        }
        try { afterFirst?.Invoke(); }
        catch (Exception e) { Log.Error($"Start-up work beside the built-in art failed: {e}"); }
        if (!cache.First.Contains(FontPicture) && DecodeOrNull(decoder, FontPicture) is { } atlas && cache.Ahead.TryAdd(FontPicture, atlas))
            cache.FontAhead = FontOrNull(atlas);
        foreach (var name in PictureNames)
        {
            if (cache.First.Contains(name) || name == FontPicture) continue;
            if (DecodeOrNull(decoder, name) is { } texture) cache.Ahead.TryAdd(name, texture);
        }
        foreach (var name in SoundNames.Value)
            if (Bytes(name + ".wav") is { } bytes && decoder.DecodeAudio(bytes, name + ".wav", out _) is { } clip)
                cache.SoundsAhead.TryAdd(name, clip);
    }

    /// <summary>
    /// Takes the pictures the worker has decoded into the world and keeps them on the GPU, every one
    /// that is ready; with <paramref name="all"/>, the rest too (decoding any the worker has not
    /// reached). True once every packed picture is there.
    /// </summary>
    public static bool WarmUp(World world, bool all)
    {
        var cache = Of(world);
        var names = PictureNames;
        while (cache.Warmed < names.Count)
        {
            var name = names[cache.Warmed];
            // Not yet decoded ahead: the frame goes on without it while the worker still runs.
            if (!all && !cache.Textures.ContainsKey(name) && !cache.Ahead.ContainsKey(name) && cache.Preload is { IsCompleted: false })
                return false;
            var texture = Texture(world, name);
            cache.Ahead.TryRemove(name, out _); // one the main thread decoded itself meanwhile
            // On the GPU before play: no event frame uploads its art.
            if (!world.KeepOnGpu.Contains(texture)) world.KeepOnGpu.Add(texture);
            cache.Warmed++;
        }
        return cache.Warmed >= names.Count;
    }

    /// <summary>The packed picture <paramref name="name"/> (without ".png") as a texture.</summary>
    public static Texture Texture(World world, string name)
    {
        var cache = Of(world);
        var textures = cache.Textures;
        if (textures.TryGetValue(name, out var t)) return t;
        // The worker has it in hand: waiting is sooner than decoding it a second time here.
        if (cache.First.Contains(name) && cache.Preload != null) cache.FirstDone.Wait();
        t = cache.Ahead.TryRemove(name, out var ahead) ? ahead : Decode(world, name);
        textures[name] = t;
        return t;
    }

    /// <summary>A sprite of the whole packed picture; pivot defaults to the centre.</summary>
    public static Sprite Sprite(World world, string name, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        var sprites = Of(world).Sprites;
        var key = (name, pixelsPerUnit, p);
        if (sprites.TryGetValue(key, out var s)) return s;
        var tex = Texture(world, name);
        s = new Sprite(tex, new PixelRect(0, 0, tex.Width, tex.Height), p, pixelsPerUnit, name);
        sprites[key] = s;
        return s;
    }

    /// <summary>The packed sound <paramref name="name"/> (without ".wav"), or null when it cannot be had.</summary>
    public static AudioClip? Sound(World world, string name)
    {
        var cache = Of(world);
        var sounds = cache.Sounds;
        if (sounds.TryGetValue(name, out var clip)) return clip;
        if (cache.SoundsAhead.TryRemove(name, out var ahead))
        {
            ahead.Name = name;
            sounds[name] = ahead;
            return ahead;
        }
        var bytes = Bytes(name + ".wav");
        var error = "not packed";
        clip = bytes == null ? null : world.Platform.Decoder.DecodeAudio(bytes, name + ".wav", out error);
        if (clip == null) Log.Warning($"Built-in sound {name} is not available: {error}.");
        else clip.Name = name;
        sounds[name] = clip;
        return clip;
    }

    /// <summary>The UI font, or null when the atlas cannot be had (texts then do not draw).</summary>
    public static BitmapFont? Font(World world)
    {
        var cache = Of(world);
        if (cache.FontTried) return cache.Font;
        cache.FontTried = true;
        var json = Bytes("font.json");
        if (json == null || !Has("font"))
        {
            Log.Warning("The built-in font is not packed; texts will not draw.");
            return null;
        }
        var atlas = Texture(world, FontPicture);
        // Read ahead from this very atlas: nothing left to do here.
        if (cache.FontAhead is { } ahead && ReferenceEquals(ahead.Atlas, atlas)) return cache.Font = ahead;
        try
        {
            cache.Font = BitmapFont.FromJson(atlas, System.Text.Encoding.UTF8.GetString(json));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"The built-in font table is damaged: {e.Message}");
        }
        return cache.Font;
    }

    /// <summary>The font read from <paramref name="atlas"/> off the main thread, or null when it needs the main thread's care (a warning).</summary>
    private static BitmapFont? FontOrNull(Texture atlas)
    {
        if (Bytes("font.json") is not { } json) return null;
        try
        {
            return BitmapFont.FromJson(atlas, System.Text.Encoding.UTF8.GetString(json));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A packed picture decoded off the main thread, or null when it needs the main thread's care (a warning, a placeholder).</summary>
    private static Texture? DecodeOrNull(IMediaDecoder decoder, string name)
    {
        var bytes = Bytes(name + ".png");
        if (bytes == null) return null;
        var tex = decoder.DecodePackedImage(bytes, name + ".png", out _);
        if (tex != null) tex.Name = name;
        return tex;
    }

    private static Texture Decode(World world, string name)
    {
        var bytes = Bytes(name + ".png");
        if (bytes != null)
        {
            var tex = world.Platform.Decoder.DecodePackedImage(bytes, name + ".png", out var error);
            if (tex != null)
            {
                tex.Name = name;
                return tex;
            }
            if (world.Platform.Decoder is not NoMediaDecoder)
                Log.Warning($"Built-in picture {name} does not decode: {error}.");
            var (w, h) = PngSize(bytes);
            return Placeholder(name, w, h);
        }
        Log.Warning($"Built-in picture {name} is not packed; a placeholder stands in.");
        return Placeholder(name, 64, 64);
    }

    /// <summary>The size a PNG declares in its header, or 64 x 64 when it declares none.</summary>
    private static (int W, int H) PngSize(byte[] png)
    {
        if (png.Length < 24 || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R') return (64, 64);
        var w = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        var h = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
        return w is > 0 and <= 4096 && h is > 0 and <= 4096 ? (w, h) : (64, 64);
    }

    private static Texture Placeholder(string name, int w, int h)
    {
        // A checker of two soft colours: plainly a stand-in, never invisible.
        var t = new Texture(w, h, null, name + " (placeholder)");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            var odd = ((x / 8) + (y / 8)) % 2 == 1;
            t.Pixels[i] = odd ? (byte)200 : (byte)240;
            t.Pixels[i + 1] = odd ? (byte)120 : (byte)180;
            t.Pixels[i + 2] = odd ? (byte)200 : (byte)240;
            t.Pixels[i + 3] = 255;
        }
        return t;
    }
}
