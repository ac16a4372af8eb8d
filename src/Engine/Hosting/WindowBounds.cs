namespace Engine;

/// <summary>
/// The sizes a game window may have, in pixels, wherever a size comes from (the command line, a
/// script, what was remembered): below the smallest the buttons and texts get too small to use,
/// and the largest is what a monitor can show, or this cap without one (the headless host).
/// </summary>
public static class WindowBounds
{
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The largest side without a monitor to go by: the largest texture a GPU is sure to take.</summary>
    public const int MaxSide = 16384;

    /// <summary>Whether a window of <paramref name="width"/> x <paramref name="height"/> is within the bounds (without a monitor).</summary>
    public static bool Allows(long width, long height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;

    /// <summary>The size brought within the bounds and within <paramref name="maxWidth"/> x <paramref name="maxHeight"/> (a monitor; 0: none).</summary>
    public static (int Width, int Height) Clamp(int width, int height, int maxWidth, int maxHeight)
    {
        var w = Math.Clamp(width, MinWidth, maxWidth >= MinWidth ? Math.Min(maxWidth, MaxSide) : MaxSide);
        var h = Math.Clamp(height, MinHeight, maxHeight >= MinHeight ? Math.Min(maxHeight, MaxSide) : MaxSide);
        return (w, h);
    }
}
