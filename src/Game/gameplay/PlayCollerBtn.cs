using Engine;

/// <summary>The fire button: records whether it is pressed, released, or idle.</summary>
public class PlayCollerBtn : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The fire button of the running world's play scene.</summary>
    public static PlayCollerBtn? instance
    {
        get => World.Current?.Services.Find<PlayCollerBtn>();
        set => World.Running.Services.Set(value);
    }

    /// <summary><see cref="isEnter"/>: no press, or the last one is consumed.</summary>
    public const int Idle = 0;

    /// <summary><see cref="isEnter"/>: held down.</summary>
    public const int Pressed = 1;

    /// <summary><see cref="isEnter"/>: let go, and the cannon has not consumed the release yet.</summary>
    public const int Released = 2;

    /// <summary><see cref="Idle"/>, <see cref="Pressed"/> or <see cref="Released"/> (see gameplay/TurnState.md).</summary>
    public int isEnter;

    protected override void OnCreated()
    {
        World.Services.Set(this);
        isEnter = Idle;
    }

    public void OnPointerDown(PointerEvent e) => isEnter = Pressed;

    /// <summary>Delivered to the button that took the press, wherever the pointer is released.</summary>
    public void OnPointerUp(PointerEvent e) => isEnter = Released;
}
