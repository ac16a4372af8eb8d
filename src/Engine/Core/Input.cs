using System.Numerics;

namespace Engine;

/// <summary>Keys the game can ask about.</summary>
public enum Key
{
    None, Space, Escape, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What a host read from its devices for one frame.</summary>
public struct InputSnapshot
{
    /// <summary>Primary pointer (mouse button 0 or first touch) held in this frame.</summary>
    public bool PointerHeld;

    /// <summary>Pointer position in screen pixels: origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>Keys held in this frame; the engine derives "went down" from the previous frame.</summary>
    public HashSet<Key>? KeysHeld;
}

/// <summary>
/// The input of the current frame: pointer held / went down / went up, position, keys.
/// A UI element bound to a key acts as pressed by the pointer while that key is held.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _previous = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private bool _rawHeld;
    private bool _wasHeld;

    /// <summary>Primary pointer held in this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Pointer position in screen pixels: origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the raw device pointer (not a key standing in for it) went down this frame.</summary>
    internal bool DevicePointerDown { get; private set; }

    internal bool DevicePointerUp { get; private set; }

    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>Some key went down in this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0;

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    internal void Apply(in InputSnapshot snapshot)
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        _held.Clear();
        if (snapshot.KeysHeld != null) _held.UnionWith(snapshot.KeysHeld);
        _down.Clear();
        _up.Clear();
        foreach (var k in _held) if (!_previous.Contains(k)) _down.Add(k);
        foreach (var k in _previous) if (!_held.Contains(k)) _up.Add(k);

        var wasRaw = _rawHeld;
        _rawHeld = snapshot.PointerHeld;
        DevicePointerDown = _rawHeld && !wasRaw;
        DevicePointerUp = !_rawHeld && wasRaw;
        PointerPosition = snapshot.PointerPosition;
        SetPointer(_rawHeld);
    }

    /// <summary>Folds a key standing in for the pointer into the pointer state.</summary>
    internal void SetPointer(bool held)
    {
        PointerHeld = held;
        PointerDown = held && !_wasHeld;
        PointerUp = !held && _wasHeld;
    }

    internal void EndFrame() => _wasHeld = PointerHeld;
}
