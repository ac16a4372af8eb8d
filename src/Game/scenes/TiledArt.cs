using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Sprites made from a horizontally seamless built-in picture for a given width: the ground fitted
/// exactly to one screen width (its tiles then join up after every travel), backdrops repeated until
/// they cover it. Cached per world, so a replay reuses them.
/// </summary>
public static class TiledArt
{
    private const int MaxRepeats = 4;

    /// <summary>
    /// The widest picture made, in pixels: more than any screen shows across, so a very wide window
    /// gets a picture of fewer pixels per unit instead of one of gigabytes.
    /// </summary>
    public const int MaxWidthPx = WindowBounds.MaxSide;

    private sealed class Cache
    {
        public Dictionary<(Texture, string, int, Vector2), Sprite> Sprites { get; } = [];
    }

    private static Dictionary<(Texture, string, int, Vector2), Sprite> CacheOf(World world) => world.Services.Get<Cache>().Sprites;

    /// <summary>
    /// The picture <paramref name="name"/> resampled along x so that it is exactly <paramref name="width"/>
    /// world units wide and still seamless; its height stays that of the picture.
    /// </summary>
    public static Sprite Fitted(World world, string name, float width, Vector2 pivot) =>
        Fitted(world, BuiltinArt.Texture(world, name), width, pivot, name);

    /// <summary>A content picture fitted as <see cref="Fitted(World, string, float, Vector2)"/> fits a built-in one.</summary>
    public static Sprite Fitted(World world, Texture source, float width, Vector2 pivot, string? name = null)
    {
        var targetPx = (int)Math.Clamp(MathF.Round(width * PlaySceneValues.PixelsPerUnit), 1f, MaxWidthPx);
        var cache = CacheOf(world);
        var key = (source, "fit", targetPx, pivot);
        if (cache.TryGetValue(key, out var cached)) return cached;
        // Whole copies first, so the stretch stays between about 2/3 and 3/2.
        var copies = Math.Clamp((int)MathF.Round(targetPx / (float)source.Width), 1, MaxRepeats);
        var texture = Resample(source, targetPx, copies);
        var sprite = new Sprite(texture, new PixelRect(0, 0, targetPx, source.Height), pivot, targetPx / width, name ?? source.Name);
        cache[key] = sprite;
        return sprite;
    }

    /// <summary>The picture repeated side by side until it is at least <paramref name="minWidth"/> world units wide.</summary>
    public static Sprite Covering(World world, string name, float minWidth, Vector2 pivot)
    {
        var source = BuiltinArt.Texture(world, name);
        if (Copies(source, minWidth) == 1) return BuiltinArt.Sprite(world, name, PlaySceneValues.PixelsPerUnit, pivot);
        return Covering(world, source, minWidth, pivot, name);
    }

    /// <summary>A content picture repeated as <see cref="Covering(World, string, float, Vector2)"/> repeats a built-in one.</summary>
    public static Sprite Covering(World world, Texture source, float minWidth, Vector2 pivot, string? name = null)
    {
        var copies = Copies(source, minWidth);
        var cache = CacheOf(world);
        var key = (source, "rep", copies, pivot);
        if (cache.TryGetValue(key, out var cached)) return cached;
        var texture = copies == 1 ? source : Resample(source, source.Width * copies, copies);
        var sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), pivot, PlaySceneValues.PixelsPerUnit, name ?? source.Name);
        cache[key] = sprite;
        return sprite;
    }

    /// <summary>Sprites kept for reuse.</summary>
    internal static int CachedCount(World world) => CacheOf(world).Count;

    /// <summary>Drops a sprite made here from the cache (a refit to another width no longer needs it).</summary>
    public static void Forget(World world, Sprite? sprite)
    {
        if (sprite == null) return;
        var cache = CacheOf(world);
        foreach (var (key, value) in cache)
        {
            if (!ReferenceEquals(value, sprite)) continue;
            cache.Remove(key);
            return;
        }
    }

    private static int Copies(Texture source, float minWidth)
    {
        var unitWidth = source.Width / PlaySceneValues.PixelsPerUnit;
        return Math.Clamp((int)MathF.Ceiling(minWidth / unitWidth - 1e-4f), 1, MaxRepeats);
    }

    /// <summary><paramref name="copies"/> copies of the picture side by side, scaled along x to <paramref name="width"/> pixels, wrapping at the seam.</summary>
    internal static Texture Resample(Texture source, int width, int copies)
    {
        var height = source.Height;
        var sw = source.Width;
        var target = new Texture(width, height, null, source.Name + " x" + copies.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var src = source.Pixels;
        var dst = target.Pixels;
        var span = (double)sw * copies;
        for (var x = 0; x < width; x++)
        {
            var at = (x + 0.5) * span / width - 0.5;
            var floor = Math.Floor(at);
            var t = (float)(at - floor);
            var x0 = Wrap((long)floor, sw);
            var x1 = Wrap((long)floor + 1, sw);
            for (var y = 0; y < height; y++)
            {
                var row = y * sw;
                var i0 = (row + x0) * 4;
                var i1 = (row + x1) * 4;
                var o = (y * width + x) * 4;
                for (var c = 0; c < 4; c++)
                    dst[o + c] = (byte)MathF.Round(src[i0 + c] + (src[i1 + c] - src[i0 + c]) * t);
            }
        }
        target.Filter = source.Filter;
        return target;
    }

    private static int Wrap(long x, int period)
    {
        var m = x % period;
        return (int)(m < 0 ? m + period : m);
    }
}
