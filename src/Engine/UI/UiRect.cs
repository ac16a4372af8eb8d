using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element, in canvas units. On a screen canvas the element's pivot sits at
/// its anchor point in the parent's rectangle plus the object's local position; anchors apart
/// stretch it with the parent. On a world canvas the object's transform places it and anchors are
/// not used.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that the position places; 0,0 bottom left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in canvas units; with stretched anchors, what is added to the stretched size.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size) _built;

    protected override void KeepBuilt() => _built = (AnchorMin, AnchorMax, Pivot, Size);

    protected override void RestoreBuilt() => (AnchorMin, AnchorMax, Pivot, Size) = _built;

    /// <summary>Sets both anchors to one point.</summary>
    public void Anchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Anchors stretched over the whole parent, with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }
}
