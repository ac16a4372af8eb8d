using Engine;

/// <summary>
/// Marks a screen element as the ground others stand on (a backdrop, the ground strip, a panel, a
/// highlight): the screen's buttons, texts and figures may lie over it, and a backdrop may run
/// past the window's edges. A panel with a <see cref="Border"/> frames the pieces of its screen:
/// they lie inside that border.
/// </summary>
public sealed class Decor : Component
{
    /// <summary>The width of a panel's frame in canvas units; 0 for no frame.</summary>
    public float Border;
}
