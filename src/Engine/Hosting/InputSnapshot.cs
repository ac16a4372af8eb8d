using System.Numerics;

namespace Engine;

/// <summary>What a host read from its devices for one frame.</summary>
public struct InputSnapshot
{
    /// <summary>Primary pointer (mouse button 0 or first touch) held in this frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Pointer position in screen pixels: origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Keys held in this frame; the engine derives "went down" from the previous frame.</summary>
    public HashSet<Key>? KeysHeld { get; set; }

    /// <summary>
    /// Every press and release since the previous snapshot, in order, or null for a host that only
    /// reads states. With edges nothing is lost between two frames: a press and its release that
    /// fell inside one frame reach the game as a press in this frame and a release in the next.
    /// The states above still say what the devices hold now, and win once every edge is delivered.
    /// </summary>
    public IReadOnlyList<InputEdge>? Edges { get; set; }

    /// <summary>Gamepad buttons held in this frame, on any connected pad.</summary>
    public PadButton PadButtons { get; set; }

    /// <summary>The window does not have the focus (another window has it, or it is minimised).</summary>
    public bool Unfocused { get; set; }

    /// <summary>The window's size in pixels in this frame; 0 leaves the size as it was.</summary>
    public int WindowWidth { get; set; }

    /// <summary>The window's height in pixels in this frame; 0 leaves the size as it was.</summary>
    public int WindowHeight { get; set; }
}
