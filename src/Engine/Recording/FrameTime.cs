namespace Engine;

/// <summary>
/// Frame time in whole units of 1/480 s. A window's frame times are counted in these units (the
/// frame's time step is the real time since start, rounded to a unit, less the time already
/// given), so that game time never drifts from real time by more than half a unit and a run's
/// time steps are small whole numbers that a recording stores in a few bits. 1/60 s is 8 units.
/// </summary>
public static class FrameTime
{
    public const int UnitsPerSecond = 480;

    /// <summary>The seconds of <paramref name="units"/> units, the same float wherever it is computed.</summary>
    public static float Seconds(int units) => units / (float)UnitsPerSecond;

    /// <summary>The units a time step is, or -1 when it is not a whole number of units.</summary>
    public static int UnitsOf(float seconds)
    {
        if (!(seconds >= 0f) || seconds > int.MaxValue / (float)UnitsPerSecond) return -1;
        var units = (int)MathF.Round(seconds * UnitsPerSecond);
        return Seconds(units) == seconds ? units : -1;
    }
}

/// <summary>Turns a clock's readings into time steps of whole units (see <see cref="FrameTime"/>).</summary>
public sealed class FrameClock
{
    private long _given;
    private long _skipped;

    /// <summary>The time step of a frame that begins at <paramref name="now"/> since the clock started.</summary>
    public float Next(TimeSpan now)
    {
        var total = (long)Math.Round(now.TotalSeconds * FrameTime.UnitsPerSecond) - _skipped;
        var units = (int)Math.Clamp(total - _given, 0, int.MaxValue);
        _given += units;
        return FrameTime.Seconds(units);
    }

    /// <summary>The time up to <paramref name="now"/> that has not been given yet is not game time (a stall the host caused itself).</summary>
    public void Skip(TimeSpan now)
    {
        var total = (long)Math.Round(now.TotalSeconds * FrameTime.UnitsPerSecond) - _skipped;
        if (total > _given) _skipped += total - _given;
    }
}
