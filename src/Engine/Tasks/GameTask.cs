namespace Engine;

/// <summary>A resumable task: an iterator of waits resumed once per frame by the engine, owned by a component.</summary>
public sealed class GameTask
{
    // The routine running now, and the ones under it waiting for a nested routine to end (made
    // only for a nested one): a task that nests nothing costs no stack.
    private IEnumerator<Wait>? _top;
    private Stack<IEnumerator<Wait>>? _under;
    private readonly IEnumerator<Wait> _first;
    private string? _name;
    private Wait? _wait;
    private long _yieldFrame = long.MinValue;

    internal GameTask(Component? owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _first = routine;
        _top = routine;
    }

    public Component? Owner { get; }

    /// <summary>The owner and the routine's method, as the log names the task (made when first asked for).</summary>
    public string Name => _name ??= $"{Owner?.ToString() ?? "the engine"}: {RoutineName(_first)}";

    /// <summary>Ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    public bool IsStopped { get; private set; }

    public override string ToString() => Name;

    public void Stop()
    {
        if (IsFinished) return;
        IsStopped = true;
        Finish();
    }

    private void Finish()
    {
        IsFinished = true;
        // Let try/finally blocks of the iterators run, so that they can release what they hold.
        while (Pop() is { } routine) routine.Dispose();
    }

    private void Push(IEnumerator<Wait> routine)
    {
        if (_top != null) (_under ??= new Stack<IEnumerator<Wait>>()).Push(_top);
        _top = routine;
    }

    /// <summary>Takes the running routine off; the one under it (if any) runs next.</summary>
    private IEnumerator<Wait>? Pop()
    {
        var top = _top;
        _top = _under is { Count: > 0 } under ? under.Pop() : null;
        return top;
    }

    /// <summary>Advances the task by one frame.</summary>
    internal void Resume(float scaledDelta, long frame)
    {
        if (IsFinished) return;
        // A task that yielded in this frame goes on in the next one, never twice in a frame.
        if (frame == _yieldFrame) return;
        if (_wait != null)
        {
            if (!_wait.IsOver(scaledDelta)) return;
            _wait = null;
        }
        Step(frame);
    }

    /// <summary>Runs the iterator up to its next wait.</summary>
    internal void Step(long frame)
    {
        _yieldFrame = frame;
        while (!IsFinished && _top != null)
        {
            var top = _top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Task {Name} failed: {e}");
                Stop();
                return;
            }
            if (IsFinished) return;
            if (!more)
            {
                Pop();
                top.Dispose();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // Null is no wait: waiting a frame for it would hide the mistake.
                    Log.Error($"Task {Name} yielded null; a task yields a Wait (Wait.NextFrame for one frame). The task is stopped.");
                    Stop();
                    return;
                case Wait.TaskWait { Task.IsFinished: true }:
                    continue;
                case Wait.NestedWait nested:
                    Push(nested.Routine);
                    continue;
                case var w:
                    _wait = w;
                    return;
            }
        }
        if (_top == null && !IsFinished) Finish();
    }

    // Iterator classes are named "<Method>d__N" by the compiler.
    private static string RoutineName(IEnumerator<Wait> routine)
    {
        var name = routine.GetType().Name;
        var end = name.IndexOf('>', StringComparison.Ordinal);
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }
}
