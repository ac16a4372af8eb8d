using Engine;

namespace Game;

/// <summary>The window's icon: the monster of the built-in art, centred on a square.</summary>
public static class WindowIcon
{
    public const string Picture = "monster";

    public static Texture Make(World world) => Square(BuiltinArt.Texture(world, Picture));

    /// <summary>
    /// The icon decoded on a worker, from the packed picture and apart from the world's art cache,
    /// so that the window opens without waiting for the picture library's first load.
    /// </summary>
    public static Task<Texture?> MakeInBackground(World world)
    {
        var decoder = world.Platform.Decoder;
        return Task.Run(() => BuiltinArt.Bytes(Picture + ".png") is { } bytes && decoder.DecodeImage(bytes, Picture, out _) is { } art
            ? Square(art)
            : null);
    }

    private static Texture Square(Texture art)
    {
        var side = Math.Max(art.Width, art.Height);
        var square = new Texture(side, side, name: "window-icon");
        var left = (side - art.Width) / 2;
        var top = (side - art.Height) / 2;
        for (var row = 0; row < art.Height; row++)
            Buffer.BlockCopy(art.Pixels, row * art.Width * 4, square.Pixels, ((top + row) * side + left) * 4, art.Width * 4);
        return square;
    }
}
