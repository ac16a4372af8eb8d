using System.Numerics;

namespace Engine;

/// <summary>
/// The orthographic main camera. Screen points are in pixels with the origin at the bottom left and
/// y up; the host keeps <see cref="ScreenWidth"/> and <see cref="ScreenHeight"/> current.
/// </summary>
public sealed class Camera
{
    public Vector3 Position { get; set; } = new(0, 0, -10);

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public Color Background { get; set; } = new(0.53f, 0.75f, 0.92f);

    public float Aspect => ScreenHeight == 0 ? 1f : ScreenWidth / (float)ScreenHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ScreenHeight == 0 ? 0f : 2f * OrthographicSize / ScreenHeight;

    /// <summary>A screen point (pixels; z is the distance from the camera) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var upp = UnitsPerPixel;
        return new Vector3(
            Position.X + (screen.X - ScreenWidth * 0.5f) * upp,
            Position.Y + (screen.Y - ScreenHeight * 0.5f) * upp,
            Position.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var upp = UnitsPerPixel;
        if (upp == 0f) return Vector3.Zero;
        return new Vector3(
            (world.X - Position.X) / upp + ScreenWidth * 0.5f,
            (world.Y - Position.Y) / upp + ScreenHeight * 0.5f,
            world.Z - Position.Z);
    }
}
