namespace Engine;

/// <summary>
/// What a resumable task yields to be resumed later: the next frame, seconds of game time, a
/// condition, another task, or a nested routine. A number of seconds converts by itself, so
/// <c>yield return 0.5f;</c> waits half a second.
/// </summary>
public abstract class Wait
{
    /// <summary>Called once per frame with the scaled delta; true when the task may go on.</summary>
    internal abstract bool IsOver(float scaledDelta);

    /// <summary>Goes on in the next frame.</summary>
    public static Wait NextFrame { get; } = new FrameWait();

    /// <summary>Waits for <paramref name="seconds"/> of scaled game time; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits until <paramref name="condition"/> holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Waits until another task has ended.</summary>
    public static Wait For(GameTask task) => new TaskWait(task);

    /// <summary>Runs <paramref name="routine"/> inside the yielding task, at once, and goes on when it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new NestedWait(routine);

    public static implicit operator Wait(float seconds) => Seconds(seconds);

    /// <summary>
    /// Seconds of scaled game time, as <see cref="Seconds"/> waits them, in an object its owner keeps
    /// and starts again for each wait; start it again only once no task waits on it.
    /// </summary>
    public sealed class Timer : Wait
    {
        private float _left;

        public Timer Restart(float seconds)
        {
            _left = seconds;
            return this;
        }

        internal override bool IsOver(float scaledDelta)
        {
            _left -= scaledDelta;
            return _left <= 1e-5f;
        }
    }

    public static implicit operator Wait(GameTask task) => For(task);

    private sealed class FrameWait : Wait
    {
        internal override bool IsOver(float scaledDelta) => true;
    }

    private sealed class SecondsWait(float seconds) : Wait
    {
        private float _left = seconds;

        internal override bool IsOver(float scaledDelta)
        {
            _left -= scaledDelta;
            return _left <= 1e-5f;
        }
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(float scaledDelta) => condition();
    }

    /// <summary>A task that has already ended lets the waiting one go on in the same frame.</summary>
    internal sealed class TaskWait(GameTask task) : Wait
    {
        internal GameTask Task { get; } = task;

        internal override bool IsOver(float scaledDelta) => Task.IsFinished;
    }

    /// <summary>Not waited on: the task pushes the routine and runs it in the same frame.</summary>
    internal sealed class NestedWait(IEnumerator<Wait> routine) : Wait
    {
        internal IEnumerator<Wait> Routine { get; } = routine;

        internal override bool IsOver(float scaledDelta) => true;
    }
}
