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

    /// <summary>0 idle or consumed, 1 pressed, 2 released and not yet consumed.</summary>
    public int isEnter;

    protected override void OnCreated()
    {
        World.Services.Set(this);
        isEnter = 0;
    }

    public void OnPointerDown(PointerEvent e) => isEnter = 1;

    /// <summary>Delivered to the button that took the press, wherever the pointer is released.</summary>
    public void OnPointerUp(PointerEvent e) => isEnter = 2;
}
