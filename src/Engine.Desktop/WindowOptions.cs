namespace Engine.Desktop;

/// <summary>How the window host opens its window; the defaults are the game's.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Pagoda Cannon";

    /// <summary>Frames per second to hold to; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the sound device.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Called after each frame is on the screen, with its number (benchmarks, start-up timing).</summary>
    public Action<long>? FrameShown { get; init; }
}
