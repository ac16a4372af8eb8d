using System.Collections;

namespace Engine;

/// <summary>A resumable task: an iterator resumed once per frame by the engine, owned by a component.</summary>
public sealed class GameTask
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private long _yieldFrame = long.MinValue;

    internal GameTask(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component? Owner { get; }

    /// <summary>Ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    public bool IsStopped { get; private set; }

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
        while (_stack.Count > 0)
        {
            var it = _stack.Pop();
            (it as IDisposable)?.Dispose();
        }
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
        while (!IsFinished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Task of {Owner?.ToString() ?? "the engine"} failed: {e}");
                Stop();
                return;
            }
            if (IsFinished) return;
            if (!more)
            {
                _stack.Pop();
                (top as IDisposable)?.Dispose();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = null;
                    return;
                case Wait w:
                    _wait = w;
                    return;
                case GameTask other:
                    if (other.IsFinished) continue;
                    _wait = Wait.For(other);
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    return;
            }
        }
        if (_stack.Count == 0 && !IsFinished) Finish();
    }
}
