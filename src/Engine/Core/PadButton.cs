namespace Engine;

/// <summary>Gamepad buttons by position (south is the bottom face button), any pad counting.</summary>
[Flags]
public enum PadButton
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    Up = 1 << 6,
    Down = 1 << 7,
    Left = 1 << 8,
    Right = 1 << 9,
    LeftTrigger = 1 << 10,
    RightTrigger = 1 << 11,
}
