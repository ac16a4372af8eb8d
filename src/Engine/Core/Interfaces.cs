namespace Engine;

/// <summary>Receives the pointer going down on its UI element (or a child graphic of it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the pointer going up after a press on its element, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives a click: a press and a release over the same element.</summary>
public interface IClickHandler
{
    void OnClick(PointerEvent e);
}

/// <summary>A pointer event of the UI, in screen pixels (origin bottom left, y up).</summary>
public readonly record struct PointerEvent(System.Numerics.Vector2 ScreenPosition);

/// <summary>Input made by the program: sees each frame's device input and may replace it.</summary>
public interface IInputFeed
{
    void Feed(World world, ref InputSnapshot input);
}
