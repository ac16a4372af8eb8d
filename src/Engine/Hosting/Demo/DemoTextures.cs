/*
 * Builds a fresh texture on each call: the two shape methods work out a shade and alpha per pixel,
 * and Set writes them. The pixels are neutral grey or white, so the renderer's colour decides the
 * hue.
 */
namespace Engine.Demo;

/// <summary>White pictures made in code, tinted by their renderers: a square with a soft rim and a smooth disc.</summary>
internal static class DemoTextures
{
    public static Texture Square(int size, string name)
    {
        var t = new Texture(size, size, null, name);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Pixels to the nearest side: at size 64, along the middle row, x = 2 gives 2 (dark
            // rim) and x = 3 gives 3 (white).
            var edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
            var shade = edge < 3 ? (byte)150 : (byte)255;
            Set(t, x, y, shade, 255);
        }
        return t;
    }

    public static Texture Disc(int size, string name)
    {
        var t = new Texture(size, size, null, name);
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            // Alpha fades over the last pixel: with r = 32, d = 31.5 gives 0.5, stored as 127.
            var alpha = Math.Clamp(r - d, 0f, 1f);
            var shade = d > r - 3f ? (byte)150 : (byte)255;
            Set(t, x, y, shade, (byte)(alpha * 255));
        }
        return t;
    }

    private static void Set(Texture t, int x, int y, byte shade, byte alpha)
    {
        var i = (y * t.Width + x) * 4;
        t.Pixels[i] = shade;
        t.Pixels[i + 1] = shade;
        t.Pixels[i + 2] = shade;
        t.Pixels[i + 3] = alpha;
    }
}
