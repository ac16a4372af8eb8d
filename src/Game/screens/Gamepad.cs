using Engine;

namespace Game;

/// <summary>
/// Gamepad buttons stand for the keys every screen already answers to: the south face button or
/// a trigger is the fire key (and Enter for the screens' main buttons), Start pauses and
/// continues, east goes back, the d-pad moves as the arrow keys do.
/// </summary>
public static class Gamepad
{
    public static void Bind(Input input)
    {
        input.BindPad(PadButton.South, PlaySceneValues.FireKey, Key.Enter);
        input.BindPad(PadButton.LeftTrigger, PlaySceneValues.FireKey);
        input.BindPad(PadButton.RightTrigger, PlaySceneValues.FireKey);
        // Start pauses and continues; on the screens without a pause it is their main button.
        input.BindPad(PadButton.Start, PlaySceneValues.PauseKey, Key.Enter);
        input.BindPad(PadButton.East, PlaySceneValues.HomeKey, Key.Backspace);
        input.BindPad(PadButton.Up, Key.Up);
        input.BindPad(PadButton.Down, Key.Down);
        input.BindPad(PadButton.Left, Key.Left);
        input.BindPad(PadButton.Right, Key.Right);
    }
}
