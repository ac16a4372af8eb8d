using System.Numerics;

namespace Engine.Desktop;

/// <summary>Maps world points through the orthographic camera to window pixels (origin top left, y down).</summary>
internal readonly struct ScreenSpace
{
    private readonly float _camX, _camY, _unitsPerPixel, _centreX, _centreY, _height;

    public ScreenSpace(Camera camera)
    {
        _camX = camera.Position.X;
        _camY = camera.Position.Y;
        _unitsPerPixel = camera.UnitsPerPixel;
        _height = camera.WindowHeight;
        // The world viewport's centre in window pixels, y up.
        _centreX = camera.ViewportX + camera.ScreenWidth * 0.5f;
        _centreY = camera.ViewportY + camera.ScreenHeight * 0.5f;
    }

    public bool IsEmpty => _unitsPerPixel <= 0f;

    public float Height => _height;

    public Vector2 FromWorld(Vector3 world) => new(
        (world.X - _camX) / _unitsPerPixel + _centreX,
        _height - ((world.Y - _camY) / _unitsPerPixel + _centreY));
}
