using System.Numerics;

namespace Engine;

/// <summary>
/// What the game sees of the input in one frame, once the devices' edges are resolved: the
/// pointer's state and edges, the keys held, gone down and gone up, the pad buttons and the focus.
/// Recorded for every frame of a run and put back in its replay, so that the replay sees exactly
/// what the run saw, whatever the devices or the input's own queue held before it began.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    [Flags]
    public enum Bits : ushort
    {
        None = 0,
        PointerHeld = 1 << 0,
        PointerDown = 1 << 1,
        PointerUp = 1 << 2,
        DevicePointerDown = 1 << 3,
        DevicePointerUp = 1 << 4,
        /// <summary>The pointer was held at the end of the frame before (a key standing in for it counts).</summary>
        WasHeld = 1 << 5,
        HasFocus = 1 << 6,
        FocusLost = 1 << 7,
        FocusGained = 1 << 8,
    }

    /// <summary>Every bit that says a pointer edge is in this frame: only then does the position count.</summary>
    public const Bits PointerEdges = Bits.PointerDown | Bits.PointerUp | Bits.DevicePointerDown | Bits.DevicePointerUp;

    public Bits Flags { get; set; }

    /// <summary>Keys as bits, bit n for the key of value n.</summary>
    public ulong Held { get; set; }

    public ulong Down { get; set; }

    public ulong Up { get; set; }

    public PadButton Pad { get; set; }

    /// <summary>Screen pixels, origin at the bottom left; read by the game only when the pointer goes down or up.</summary>
    public Vector2 Position { get; set; }

    public readonly bool Has(Bits bit) => (Flags & bit) != 0;

    public static ulong Bit(Key key) => 1UL << (int)key;

    public readonly bool Equals(InputFrame other) =>
        Flags == other.Flags && Held == other.Held && Down == other.Down && Up == other.Up && Pad == other.Pad && Position == other.Position;

    public override readonly bool Equals(object? obj) => obj is InputFrame other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Flags, Held, Down, Up, Pad, Position);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);

    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
