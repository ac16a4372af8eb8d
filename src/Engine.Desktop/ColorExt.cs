/*
 * Converts engine colours, with float channels, to raylib's byte channels.
 */
namespace Engine.Desktop;

/// <summary>Engine colours as raylib colours.</summary>
internal static class ColorExt
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 makes the cast round to nearest: 0.5 gives 128, not 127.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
