namespace Engine;

/// <summary>Frame time. Everything driven by <see cref="DeltaTime"/> freezes at a time scale of 0.</summary>
public sealed class Time
{
    /// <summary>The longest real frame that counts; a stall is not replayed as one huge step.</summary>
    public const float MaxRealDelta = 0.1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed time step, 1/60 s.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Frames begun since start; the first frame is frame 0.</summary>
    public long FrameCount { get; private set; } = -1;

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        UnscaledDeltaTime = Math.Min(realDelta, MaxRealDelta);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Elapsed += DeltaTime;
        UnscaledElapsed += UnscaledDeltaTime;
        FrameCount++;
    }
}
