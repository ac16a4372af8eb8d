using Engine;

namespace Game;

/// <summary>
/// The window's icon at the sizes desktops draw it (a title bar, a task bar, a task switcher):
/// a package's own picture, or the monster of the built-in art, centred on a square.
/// </summary>
public static class WindowIcon
{
    public const string Picture = "monster";

    /// <summary>The sizes made, largest first.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [128, 64, 48, 32, 16];

    /// <summary>
    /// The icons, from the picture file <paramref name="packageIcon"/> when it is there and decodes,
    /// else from the packed picture, apart from the world's art cache. The package's icon is the
    /// program's own file (the packager writes it beside the executable), so it is read as the
    /// packed pictures are, without the picture library's first load. Any thread.
    /// </summary>
    public static IReadOnlyList<Texture> Make(IMediaDecoder decoder, string? packageIcon = null)
    {
        if (packageIcon != null && RegularFile.TryRead(packageIcon, 16L * 1024 * 1024, out var own, out _) == RegularFile.Outcome.Read)
        {
            if (decoder.DecodePackedImage(own, packageIcon, out var why) is { } picture) return Sized(Square(picture));
            Log.Warning($"The icon {packageIcon} cannot be used: {why}.");
        }
        return BuiltinArt.Bytes(Picture + ".png") is { } bytes && decoder.DecodePackedImage(bytes, Picture, out _) is { } art
            ? Sized(Square(art))
            : [];
    }

    private static IReadOnlyList<Texture> Sized(Texture square) => [.. Sizes.Select(size => Scaled(square, size))];

    private static Texture Square(Texture art)
    {
        var side = Math.Max(art.Width, art.Height);
        if (art.Width == art.Height) return art;
        var square = new Texture(side, side, name: "window-icon");
        var left = (side - art.Width) / 2;
        var top = (side - art.Height) / 2;
        for (var row = 0; row < art.Height; row++)
            Buffer.BlockCopy(art.Pixels, row * art.Width * 4, square.Pixels, ((top + row) * side + left) * 4, art.Width * 4);
        return square;
    }

    /// <summary>The square picture at <paramref name="size"/>: each pixel the average of the ones it covers, weighted by their alpha.</summary>
    public static Texture Scaled(Texture square, int size)
    {
        var side = square.Width;
        var target = new Texture(size, size, name: $"window-icon-{size}");
        var src = square.Pixels;
        for (var y = 0; y < size; y++)
        {
            int y0 = y * side / size, y1 = Math.Max(y0 + 1, (y + 1) * side / size);
            for (var x = 0; x < size; x++)
            {
                int x0 = x * side / size, x1 = Math.Max(x0 + 1, (x + 1) * side / size);
                double r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (sy * side + sx) * 4;
                        var alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }
                var o = (y * size + x) * 4;
                if (a > 0)
                {
                    target.Pixels[o] = (byte)Math.Round(r / a);
                    target.Pixels[o + 1] = (byte)Math.Round(g / a);
                    target.Pixels[o + 2] = (byte)Math.Round(b / a);
                }
                target.Pixels[o + 3] = (byte)Math.Round(a / n);
            }
        }
        return target;
    }
}
