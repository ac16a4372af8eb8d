/*
 * Derives new colours from given ones by a rounded linear mix per channel, on which Lighter and
 * Darker are built, and sets opacity through Alpha.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Colour arithmetic used to derive shades from the theme's few base colours.</summary>
public static class Colors
{
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Without the clamp a t outside 0 to 1 could carry a channel beyond what a byte holds.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            Lerp(a.Red, b.Red, t),
            Lerp(a.Green, b.Green, t),
            Lerp(a.Blue, b.Blue, t),
            Lerp(a.Alpha, b.Alpha, t));
    }

    /// <summary>
    /// White borrows the alpha of c, so the mix brightens the colour and leaves its opacity
    /// unchanged; Darker does the same with black.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the existing alpha instead of scaling it: 0.5 gives 128 whatever c had before.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}
