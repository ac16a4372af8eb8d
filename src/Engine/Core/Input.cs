using System.Numerics;

namespace Engine;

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
    private readonly Dictionary<PadButton, Key[]> _padBindings = [];
    private readonly HashSet<Key> _padKeys = [];
    private readonly HashSet<Key> _lastPadKeys = [];
    private readonly HashSet<Key> _keysWithPad = [];
    private readonly List<InputEdge> _edgesWithPad = [];
    private bool _rawHeld;
    private bool _wasHeld;
    private bool _ignoredHold;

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

    /// <summary>Gamepad buttons held in this frame.</summary>
    public PadButton PadButtons { get; private set; }

    /// <summary>
    /// Makes a gamepad button count as these keys while it is held, so every key binding (a
    /// button's shortcut, a screen's keys) works from the pad too.
    /// </summary>
    public void BindPad(PadButton button, params Key[] keys) => _padBindings[button] = keys;

    /// <summary>The window has the focus; headless runs always have it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The focus went away in this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The focus came back in this frame.</summary>
    public bool FocusGained { get; private set; }

    /// <summary>Edges waiting for a later frame.</summary>
    public int PendingEdges => _queue.Count;

    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>Some key went down in this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0;

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    internal void Apply(in InputSnapshot snapshot)
    {
        var focused = !snapshot.Unfocused;
        FocusLost = HasFocus && !focused;
        FocusGained = !HasFocus && focused;
        HasFocus = focused;
        PadButtons = focused ? snapshot.PadButtons : PadButton.None;

        _previous.Clear();
        _previous.UnionWith(_held);
        _down.Clear();
        _up.Clear();
        if (!focused || FocusGained)
        {
            // Leaving the window is not a release, and the click that brings it back is not a
            // press: no edges at all, so nothing fires, clicks or toggles on the way out or in.
            _queue.Clear();
            _held.Clear();
            _lastPadKeys.Clear();
            if (focused && snapshot.KeysHeld != null) _held.UnionWith(snapshot.KeysHeld);
            _rawHeld = focused && snapshot.PointerHeld;
            _ignoredHold = _rawHeld;
            PointerPosition = snapshot.PointerPosition;
            DevicePointerDown = DevicePointerUp = false;
            PointerHeld = PointerDown = PointerUp = false;
            _wasHeld = false;
            return;
        }

        var wasRaw = _rawHeld;
        var withPad = WithPad(snapshot);
        if (withPad.Edges != null) ApplyEdges(withPad, withPad.Edges);
        else ApplyStates(withPad);

        foreach (var k in _held) if (!_previous.Contains(k)) _down.Add(k);
        foreach (var k in _previous) if (!_held.Contains(k)) _up.Add(k);
        if (_ignoredHold)
        {
            // The hold that began with the focusing click ends without a release.
            if (!_rawHeld) _ignoredHold = false;
            DevicePointerDown = DevicePointerUp = false;
            PointerHeld = PointerDown = PointerUp = false;
            _wasHeld = false;
            return;
        }
        DevicePointerDown = _rawHeld && !wasRaw;
        DevicePointerUp = !_rawHeld && wasRaw;
        SetPointer(_rawHeld);
    }

    /// <summary>The snapshot with the keys that held pad buttons stand for: in the held keys, and as edges when they change.</summary>
    private InputSnapshot WithPad(in InputSnapshot snapshot)
    {
        _padKeys.Clear();
        if (PadButtons != PadButton.None)
            foreach (var (button, keys) in _padBindings)
                if ((PadButtons & button) != 0) _padKeys.UnionWith(keys);
        if (_padKeys.Count == 0 && _lastPadKeys.Count == 0) return snapshot;

        var s = snapshot;
        _keysWithPad.Clear();
        if (snapshot.KeysHeld != null) _keysWithPad.UnionWith(snapshot.KeysHeld);
        if (snapshot.Edges != null)
        {
            _edgesWithPad.Clear();
            _edgesWithPad.AddRange(snapshot.Edges);
            foreach (var k in _padKeys)
                if (!_lastPadKeys.Contains(k) && !_keysWithPad.Contains(k)) _edgesWithPad.Add(InputEdge.KeyDown(k));
            foreach (var k in _lastPadKeys)
                if (!_padKeys.Contains(k) && !_keysWithPad.Contains(k)) _edgesWithPad.Add(InputEdge.KeyUp(k));
            s.Edges = _edgesWithPad;
        }
        _keysWithPad.UnionWith(_padKeys);
        s.KeysHeld = _keysWithPad;
        _lastPadKeys.Clear();
        _lastPadKeys.UnionWith(_padKeys);
        return s;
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

    /// <summary>What the game sees of this frame's input (see <see cref="InputFrame"/>).</summary>
    public InputFrame Capture()
    {
        var f = new InputFrame { Position = PointerPosition, Pad = PadButtons };
        if (PointerHeld) f.Flags |= InputFrame.Bits.PointerHeld;
        if (PointerDown) f.Flags |= InputFrame.Bits.PointerDown;
        if (PointerUp) f.Flags |= InputFrame.Bits.PointerUp;
        if (DevicePointerDown) f.Flags |= InputFrame.Bits.DevicePointerDown;
        if (DevicePointerUp) f.Flags |= InputFrame.Bits.DevicePointerUp;
        if (_wasHeld) f.Flags |= InputFrame.Bits.WasHeld;
        if (HasFocus) f.Flags |= InputFrame.Bits.HasFocus;
        if (FocusLost) f.Flags |= InputFrame.Bits.FocusLost;
        if (FocusGained) f.Flags |= InputFrame.Bits.FocusGained;
        foreach (var k in _held) f.Held |= InputFrame.Bit(k);
        foreach (var k in _down) f.Down |= InputFrame.Bit(k);
        foreach (var k in _up) f.Up |= InputFrame.Bit(k);
        return f;
    }

    /// <summary>Makes this frame's input what <paramref name="frame"/> says, in place of the devices' (a replay).</summary>
    public void Restore(in InputFrame frame)
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        Fill(_held, frame.Held);
        Fill(_down, frame.Down);
        Fill(_up, frame.Up);
        PointerHeld = frame.Has(InputFrame.Bits.PointerHeld);
        PointerDown = frame.Has(InputFrame.Bits.PointerDown);
        PointerUp = frame.Has(InputFrame.Bits.PointerUp);
        DevicePointerDown = frame.Has(InputFrame.Bits.DevicePointerDown);
        DevicePointerUp = frame.Has(InputFrame.Bits.DevicePointerUp);
        _wasHeld = frame.Has(InputFrame.Bits.WasHeld);
        FocusLost = frame.Has(InputFrame.Bits.FocusLost);
        FocusGained = frame.Has(InputFrame.Bits.FocusGained);
        HasFocus = frame.Has(InputFrame.Bits.HasFocus);
        PadButtons = frame.Pad;
        PointerPosition = frame.Position;
        // When the devices take over again, they start from what the replay held.
        _queue.Clear();
        _rawHeld = DevicePointerDown || (PointerHeld && !PointerDown);
        _ignoredHold = false;
    }

    private static void Fill(HashSet<Key> set, ulong mask)
    {
        set.Clear();
        for (var bits = mask; bits != 0; bits &= bits - 1) set.Add((Key)System.Numerics.BitOperations.TrailingZeroCount(bits));
    }

    internal void EndFrame() => _wasHeld = PointerHeld;
}
