namespace Game.Tests;

/// <summary>The window shapes a layout is checked at: the reference shape, a wide one and a tall one.</summary>
public static class WindowShapes
{
    public static TheoryData<int, int> ReferenceWideTall => new() { { 1280, 720 }, { 2560, 1080 }, { 720, 1280 } };
}
