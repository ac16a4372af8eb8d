using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Reads the devices once per frame into an <see cref="InputSnapshot"/>.</summary>
internal sealed class InputReader
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly HashSet<Key> _held = [];

    /// <summary>Mouse button 0 or the first touch; position in screen pixels, origin bottom left; held keys.</summary>
    public InputSnapshot Read(int windowHeight)
    {
        _held.Clear();
        for (var i = 0; i < KeyMap.Length; i++)
            if (Raylib.IsKeyDown(KeyMap[i].Raylib)) _held.Add(KeyMap[i].Key);
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        return new InputSnapshot
        {
            PointerHeld = touching || Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPosition = new Vector2(position.X, windowHeight - position.Y),
            KeysHeld = _held,
        };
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
}
