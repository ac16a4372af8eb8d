namespace Engine;

/// <summary>What a resumable task yields to be resumed later. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Called once per frame with the scaled delta; true when the task may go on.</summary>
    internal abstract bool IsOver(float scaledDelta);

    /// <summary>Waits for <paramref name="seconds"/> of scaled game time; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits until <paramref name="condition"/> holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Waits until another task has ended.</summary>
    public static Wait For(GameTask task) => new UntilWait(() => task.IsFinished);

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
}
