namespace Game.Tests;

/// <summary>The window shapes a layout is checked at.</summary>
public static class WindowShapes
{
    /// <summary>The reference shape, a wide one and a tall one.</summary>
    public static TheoryData<int, int> ReferenceWideTall => new() { { 1280, 720 }, { 2560, 1080 }, { 720, 1280 } };

    /// <summary>The smallest window, the reference, a half-screen window, a short wide one, two ultrawides and a portrait monitor.</summary>
    public static readonly (int Width, int Height)[] All =
    [
        (640, 360), (1280, 720), (900, 800), (1500, 500), (2560, 720), (3440, 1440), (720, 1280),
    ];

    public static TheoryData<int, int> Table()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in All) data.Add(w, h);
        return data;
    }
}
