using Engine;

namespace Game;

/// <summary>The window's icon: the monster of the built-in art, centred on a square.</summary>
public static class WindowIcon
{
    public const string Picture = "monster";

    public static Texture Make(World world)
    {
        var art = BuiltinArt.Texture(world, Picture);
        var side = Math.Max(art.Width, art.Height);
        var square = new Texture(side, side, name: "window-icon");
        var left = (side - art.Width) / 2;
        var top = (side - art.Height) / 2;
        for (var row = 0; row < art.Height; row++)
            Buffer.BlockCopy(art.Pixels, row * art.Width * 4, square.Pixels, ((top + row) * side + left) * 4, art.Width * 4);
        return square;
    }
}
