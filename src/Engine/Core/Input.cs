using System.Numerics;

namespace Engine;

/// <summary>Keys the game can ask about.</summary>
public enum Key
{
    None, Space, Escape, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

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

/// <summary>What a host read from its devices for one frame.</summary>
public struct InputSnapshot
{
    /// <summary>Primary pointer (mouse button 0 or first touch) held in this frame.</summary>
    public bool PointerHeld;

    /// <summary>Pointer position in screen pixels: origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>Keys held in this frame; the engine derives "went down" from the previous frame.</summary>
    public HashSet<Key>? KeysHeld;

    /// <summary>
    /// Every press and release since the previous snapshot, in order, or null for a host that only
    /// reads states. With edges nothing is lost between two frames: a press and its release that
    /// fell inside one frame reach the game as a press in this frame and a release in the next.
    /// The states above still say what the devices hold now, and win once every edge is delivered.
    /// </summary>
    public IReadOnlyList<InputEdge>? Edges;
}

/// <summary>
/// The input of the current frame: pointer held / went down / went up, position, keys.
/// A UI element bound to a key acts as pressed by the pointer while that key is held.
/// Edges from the host are queued and handed out at most one change per device a frame, so
/// that every press is held for at least one frame and every release is seen.
/// </summary>
public sealed class Input
{
    /// <summary>More undelivered edges than this are dropped; the states then set things right.</summary>
    private const int MaxQueued = 64;

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _previous = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly HashSet<Key> _changed = [];
    private readonly List<InputEdge> _queue = new(MaxQueued);
    private readonly List<Key> _scratch = [];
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

    /// <summary>Edges waiting for a later frame.</summary>
    public int PendingEdges => _queue.Count;

    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>Some key went down in this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0;

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    internal void Apply(in InputSnapshot snapshot)
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        var wasRaw = _rawHeld;
        if (snapshot.Edges != null) ApplyEdges(snapshot, snapshot.Edges);
        else ApplyStates(snapshot);

        _down.Clear();
        _up.Clear();
        foreach (var k in _held) if (!_previous.Contains(k)) _down.Add(k);
        foreach (var k in _previous) if (!_held.Contains(k)) _up.Add(k);
        DevicePointerDown = _rawHeld && !wasRaw;
        DevicePointerUp = !_rawHeld && wasRaw;
        SetPointer(_rawHeld);
    }

    private void ApplyStates(in InputSnapshot snapshot)
    {
        _queue.Clear();
        _held.Clear();
        if (snapshot.KeysHeld != null) _held.UnionWith(snapshot.KeysHeld);
        _rawHeld = snapshot.PointerHeld;
        PointerPosition = snapshot.PointerPosition;
    }

    private void ApplyEdges(in InputSnapshot snapshot, IReadOnlyList<InputEdge> edges)
    {
        for (var i = 0; i < edges.Count && _queue.Count < MaxQueued; i++) _queue.Add(edges[i]);
        PointerPosition = snapshot.PointerPosition;
        var pointerChanged = false;
        _changed.Clear();
        var taken = 0;
        // In order; the first edge that would undo a change of this frame waits, and so does all after it.
        for (; taken < _queue.Count; taken++)
        {
            var e = _queue[taken];
            if (e.IsPointer)
            {
                if (e.IsPress == _rawHeld) continue;
                if (pointerChanged) break;
                _rawHeld = e.IsPress;
                PointerPosition = e.Position;
                pointerChanged = true;
            }
            else
            {
                if (e.IsPress == _held.Contains(e.Key)) continue;
                if (!_changed.Add(e.Key)) break;
                if (e.IsPress) _held.Add(e.Key);
                else _held.Remove(e.Key);
            }
        }
        _queue.RemoveRange(0, taken);
        if (_queue.Count > 0) return;

        // All delivered: the devices' states win for whatever this frame did not change (a release
        // outside the window, edges dropped from a full queue).
        if (!pointerChanged) _rawHeld = snapshot.PointerHeld;
        var now = snapshot.KeysHeld;
        _scratch.Clear();
        foreach (var k in _held)
            if (!_changed.Contains(k) && (now == null || !now.Contains(k))) _scratch.Add(k);
        for (var i = 0; i < _scratch.Count; i++) _held.Remove(_scratch[i]);
        if (now == null) return;
        foreach (var k in now) if (!_changed.Contains(k)) _held.Add(k);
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
