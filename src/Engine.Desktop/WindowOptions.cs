namespace Engine.Desktop;

/// <summary>How the window host opens its window; the defaults are the game's.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's size asked for on the command line; null takes the remembered size or the default.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Open in borderless fullscreen whatever was remembered.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Remember the window's size, position and fullscreen flag in the world's settings store.</summary>
    public bool Remember { get; init; } = true;

    public string Title { get; init; } = "Pagoda Cannon";

    /// <summary>The window's icons once they are ready (made meanwhile); set after the frame in which they are done.</summary>
    public Task<IReadOnlyList<Texture>>? IconLater { get; init; }

    /// <summary>Frames per second to hold to; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Frames per second while the window is minimised: enough to notice it coming back.</summary>
    public int MinimisedFps { get; init; } = 10;

    /// <summary>Record the window to this MP4 file; frames then step a fixed 1/60 s, so the video keeps game time.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Step every frame a fixed 1/60 s, as a recording does, so that a seeded run repeats frame for frame (benchmarks, exact screenshots).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Told of every call each frame makes to raylib, in order (benchmarks replay them).</summary>
    public IDrawTap? DrawTap { get; init; }

    /// <summary>The recording takes the world's sound too (mixed frame by frame; with no sound device open).</summary>
    public bool RecordSound { get; init; }

    /// <summary>Open the sound device.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>
    /// Runs once the window is open and the camera has its real size, before the first frame: the
    /// place to load the first scene, so that it is laid out for the real window.
    /// </summary>
    public Action? Opened { get; init; }

    /// <summary>Called for each frame whose work took longer than its slot at <see cref="TargetFps"/> (benchmarks).</summary>
    public Action<long>? FrameMissed { get; init; }

    /// <summary>Called after each frame is on the screen, with its number (benchmarks, start-up timing).</summary>
    public Action<long>? FrameShown { get; init; }
}
