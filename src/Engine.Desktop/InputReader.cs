using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the devices into an <see cref="InputSnapshot"/>. Between two frames the host calls
/// <see cref="Sample"/> after every poll of the window's events, so that a press and release
/// that both fall inside one frame (a quick click, a touchpad tap, a fast key tap) are kept as
/// edges in order instead of cancelling out.
/// </summary>
internal sealed class InputReader(X11ClickWatch? clicks = null)
{
    /// <summary>The server's raw button events, once the host has them (after the first frame is shown).</summary>
    public X11ClickWatch? Clicks
    {
        get => clicks;
        set => clicks = value;
    }

    /// <summary>How long the server's raw button events may disagree with the window's button state before the state wins.</summary>
    private static readonly long StateWinsAfter = System.Diagnostics.Stopwatch.Frequency / 4;

    /// <summary>Edges beyond this many between two frames are dropped; the states then set things right.</summary>
    private const int MaxEdges = 64;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Key[] ByCode = BuildByCode();

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
    ];

    /// <summary>Pads looked at; raylib notices pads plugged in later by itself.</summary>
    private const int MaxPads = 4;

    private const float StickAsDpad = 0.6f, TriggerPressed = 0.5f;

    private readonly HashSet<Key> _held = [];
    private readonly List<InputEdge> _edges = new(MaxEdges);
    private bool _pointerHeld;
    private Vector2 _position;
    private bool _delivered;
    private long _disagreeSince;

    /// <summary>Notes what changed since the last poll of the window's events.</summary>
    public void Sample()
    {
        if (_delivered)
        {
            _edges.Clear();
            _delivered = false;
        }
        var touching = Raylib.GetTouchPointCount() > 0;
        var p = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        _position = new Vector2(p.X, Math.Max(1, Raylib.GetScreenHeight()) - p.Y);

        // The window queues every key press, also one let go again before this poll.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = code > 0 && code < ByCode.Length ? ByCode[code] : Key.None;
            if (key == Key.None) continue;
            if (_held.Contains(key)) Add(InputEdge.KeyUp(key));
            Add(InputEdge.KeyDown(key));
            _held.Add(key);
        }
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylib) = KeyMap[i];
            var down = Raylib.IsKeyDown(raylib);
            if (down == _held.Contains(key)) continue;
            Add(down ? InputEdge.KeyDown(key) : InputEdge.KeyUp(key));
            if (down) _held.Add(key);
            else _held.Remove(key);
        }

        var pointer = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (clicks != null && !touching)
        {
            FollowRawButton(pointer);
            return;
        }
        SetPointer(pointer);
    }

    /// <summary>
    /// Takes the mouse button's edges from the server's raw events, so that a press and release
    /// inside one poll are both kept. The two connections see an event at slightly different
    /// moments; should they still disagree after a quarter of a second (an event the watch could
    /// not hear), the window's state wins.
    /// </summary>
    private void FollowRawButton(bool state)
    {
        foreach (var down in clicks!.Drain())
        {
            // A press on another window or on the title bar is not ours.
            if (down && !Raylib.IsCursorOnScreen()) continue;
            SetPointer(down);
        }
        if (state == _pointerHeld)
        {
            _disagreeSince = 0;
            return;
        }
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_disagreeSince == 0) _disagreeSince = now;
        else if (now - _disagreeSince > StateWinsAfter) SetPointer(state);
    }

    private void SetPointer(bool held)
    {
        if (held == _pointerHeld) return;
        _pointerHeld = held;
        _disagreeSince = 0;
        Add(held ? InputEdge.PointerDown(_position) : InputEdge.PointerUp(_position));
    }

    /// <summary>The devices now, with every edge since the previous read.</summary>
    public InputSnapshot Read()
    {
        Sample();
        _delivered = true;
        return new InputSnapshot
        {
            PointerHeld = _pointerHeld,
            PointerPosition = _position,
            KeysHeld = _held,
            Edges = _edges,
            PadButtons = ReadPads(),
            Unfocused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized(),
            WindowWidth = Math.Max(1, Raylib.GetScreenWidth()),
            WindowHeight = Math.Max(1, Raylib.GetScreenHeight()),
        };
    }

    private static PadButton ReadPads()
    {
        var held = PadButton.None;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (button, raylib) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, raylib)) held |= button;
            // Analogue triggers rest at -1 on some pads; the left stick moves like the d-pad.
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerPressed) held |= PadButton.LeftTrigger;
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerPressed) held |= PadButton.RightTrigger;
            var x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            var y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (x < -StickAsDpad) held |= PadButton.Left;
            if (x > StickAsDpad) held |= PadButton.Right;
            if (y < -StickAsDpad) held |= PadButton.Up;
            if (y > StickAsDpad) held |= PadButton.Down;
        }
        return held;
    }

    private void Add(InputEdge edge)
    {
        if (_edges.Count < MaxEdges) _edges.Add(edge);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return [.. map];
    }

    private static Key[] BuildByCode()
    {
        var byCode = new Key[512];
        foreach (var (key, raylib) in KeyMap) byCode[(int)raylib] = key;
        return byCode;
    }
}
