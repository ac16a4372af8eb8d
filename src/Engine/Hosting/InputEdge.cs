using System.Numerics;

namespace Engine;

public enum InputEdgeKind { PointerDown, PointerUp, KeyDown, KeyUp }

/// <summary>One press or release as a device reported it; <see cref="Position"/> is the pointer's at that moment.</summary>
public readonly record struct InputEdge(InputEdgeKind Kind, Key Key, Vector2 Position)
{
    public static InputEdge PointerDown(Vector2 at) => new(InputEdgeKind.PointerDown, Key.None, at);

    public static InputEdge PointerUp(Vector2 at) => new(InputEdgeKind.PointerUp, Key.None, at);

    public static InputEdge KeyDown(Key key) => new(InputEdgeKind.KeyDown, key, default);

    public static InputEdge KeyUp(Key key) => new(InputEdgeKind.KeyUp, key, default);

    internal bool IsPointer => Kind is InputEdgeKind.PointerDown or InputEdgeKind.PointerUp;

    internal bool IsPress => Kind is InputEdgeKind.PointerDown or InputEdgeKind.KeyDown;
}
