using System.Numerics;
using Engine;

/// <summary>
/// Keeps a picture standing at a fixed place of a covering backdrop (<see cref="BackdropCover"/>),
/// in the backdrop's own pixels: the gunner on its ground, the monster on its tower, whatever the
/// window's shape. The element is anchored in its parent; <see cref="At"/> is measured from there.
/// </summary>
public class BackdropPlace : Component
{
    public BackdropCover? Backdrop;

    /// <summary>The element's size in backdrop pixels.</summary>
    public Vector2 Size;

    /// <summary>The element's pivot from its anchor, in backdrop pixels.</summary>
    public Vector2 At;

    protected override void OnCreated() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (Backdrop is not { IsDestroyed: false } backdrop || SceneObject.GetComponent<UiRect>() is not { } rect) return;
        backdrop.Fit();
        var k = backdrop.Factor;
        rect.Size = Size * k;
        SceneObject.LocalPosition = new Vector3(At * k, 0f);
    }
}
