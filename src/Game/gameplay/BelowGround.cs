using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a square button in the ground band at the bottom of the screen, its top under the line the
/// towers stand on, so that no tower or monster is ever behind it: its authored size where the band
/// allows, smaller where the window's shape leaves less. It follows the window every frame.
/// </summary>
public sealed class BelowGround : Component
{
    /// <summary>The layout anchor: towers and the player stand on its y.</summary>
    public SceneObject? Ground;

    /// <summary>The largest side, in canvas units.</summary>
    public float MaxSide = 156f;

    /// <summary>
    /// The smallest side, kept even when it must reach above the line (a window far too flat). A
    /// portrait window's ground band is thin (the world shows more sky there), and still holds it.
    /// </summary>
    public float MinSide = 44f;

    /// <summary>Canvas units between the button and the bottom edge, and between its top and the line.</summary>
    public float Bottom = 8f;

    public float Gap = 6f;

    private UiRect? _rect;
    private Canvas? _canvas;

    protected override void OnCreated()
    {
        _rect = SceneObject.GetComponent<UiRect>();
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (_rect == null || !_canvas.Exists() || !Ground.Exists()) return;
        var scale = _canvas.ScaleFactor;
        if (scale <= 0f) return;
        var line = World.Camera.WorldToWindowPoint(Ground.Position).Y / scale;
        var side = Math.Clamp(line - Bottom - Gap, MinSide, MaxSide);
        _rect.Size = new Vector2(side, side);
        var at = SceneObject.LocalPosition;
        if (at.Y != Bottom) SceneObject.LocalPosition = new Vector3(at.X, Bottom, at.Z);
    }
}
