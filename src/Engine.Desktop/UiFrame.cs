using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// One UI element's rectangle on the screen: points given in the unrotated rectangle (engine screen
/// pixels, y up) come out turned about the element's pivot and in window pixels (y down).
/// </summary>
internal readonly struct UiFrame
{
    private readonly Vector2 _pivot;
    private readonly float _sin, _cos, _height;

    public UiFrame(UiScreenRect rect, float windowHeight)
    {
        Min = rect.Min;
        Size = rect.Size;
        _pivot = rect.PivotPoint;
        var (s, c) = MathF.SinCos(rect.Rotation * (MathF.PI / 180f));
        _sin = s;
        _cos = c;
        _height = windowHeight;
    }

    public Vector2 Min { get; }
    public Vector2 Size { get; }
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    public Vector2 Map(float x, float y)
    {
        var dx = x - _pivot.X;
        var dy = y - _pivot.Y;
        var rx = _pivot.X + dx * _cos - dy * _sin;
        var ry = _pivot.Y + dx * _sin + dy * _cos;
        return new Vector2(rx, _height - ry);
    }
}
