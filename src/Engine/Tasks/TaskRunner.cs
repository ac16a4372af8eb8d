
namespace Engine;

/// <summary>Holds the live tasks in start order and resumes them once per frame.</summary>
public sealed class TaskRunner
{
    private readonly List<GameTask> _tasks = [];
    private readonly Time _time;

    internal TaskRunner(Time time) => _time = time;

    /// <summary>Starts a task and runs it at once up to its first wait, as a call would.</summary>
    public GameTask Start(Component? owner, IEnumerator<Wait> routine)
    {
        var task = new GameTask(owner, routine);
        _tasks.Add(task);
        task.Step(_time.FrameCount);
        return task;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner == owner) _tasks[i].Stop();
    }

    internal void StopAllFor(SceneObject obj)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            var owner = _tasks[i].Owner;
            if (owner != null && owner.SceneObject == obj) _tasks[i].Stop();
        }
    }

    internal void ResumeAll(float scaledDelta)
    {
        // Tasks started during this pass wait for the next frame.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.IsFinished) continue;
            if (t.Owner != null && (t.Owner.IsDestroyed || !t.Owner.SceneObject.ActiveInHierarchy))
            {
                t.Stop();
                continue;
            }
            t.Resume(scaledDelta, _time.FrameCount);
        }
        _tasks.RemoveAll(static t => t.IsFinished);
    }
}
