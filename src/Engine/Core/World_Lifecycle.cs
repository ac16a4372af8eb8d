namespace Engine;

/// <summary>Hooks: waking components, enabling and disabling them, and deferred destruction.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> _batch = [];
    private List<SceneObject> _destroyQueue = [];
    private List<Component> _componentDestroyQueue = [];
    private readonly List<SceneObject> _flushScratch = [];
    private List<SceneObject> _destroying = [];
    private List<Component> _componentsDestroying = [];

    // Woken lists of ended batches, kept for the next: a hook may open a batch of its own meanwhile.
    private readonly Stack<List<SceneObject>> _wakeLists = new();
    private int _batchDepth;

    /// <summary>
    /// Holds back the hooks of objects made until the batch ends; then they are woken object by
    /// object in creation order, so that a scene or a clone is whole before any of it is told.
    /// </summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>An open batch; disposing it (once, as <c>using</c> does) ends it. A struct, so that a clone allocates no scope.</summary>
    public readonly struct BatchScope : IDisposable
    {
        private readonly World? _world;

        internal BatchScope(World world) => _world = world;

        public void Dispose() => _world?.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var woken = _wakeLists.Count > 0 ? _wakeLists.Pop() : [];
        woken.AddRange(_batch);
        _batch.Clear();
        try
        {
            for (var i = 0; i < woken.Count; i++) woken[i].InBatch = false;
            for (var i = 0; i < woken.Count; i++)
            {
                var o = woken[i];
                if (!o.IsDestroyed && o.ActiveInHierarchy) WakeComponents(o);
            }
        }
        finally
        {
            woken.Clear();
            _wakeLists.Push(woken);
        }
    }

    internal void ComponentAdded(Component c)
    {
        _components.Add(c);
        var o = c.SceneObject;
        if (o.InBatch || !o.ActiveInHierarchy) return;
        Wake(c);
    }

    internal void ObjectActivated(SceneObject o)
    {
        if (o.InBatch) return;
        WakeComponents(o);
    }

    private void WakeComponents(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            // A hook may switch the object off again; the rest then wait for the next activation.
            if (!o.ActiveInHierarchy || o.IsDestroyed) return;
            Wake(list[i]);
        }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Call(c, static x => x.InvokeCreated(), "created hook");
        }
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) CallEnabled(c);
    }

    private void CallEnabled(Component c)
    {
        // A hook may add components to an object being woken; each is told once, however it is reached.
        if (c.IsEnabledNotified) return;
        c.IsEnabledNotified = true;
        Call(c, static x => x.InvokeEnabled(), "enabled hook");
        if (!c.IsStarted && !_firstFramePending.Contains(c)) _firstFramePending.Add(c);
    }

    private void CallDisabled(Component c)
    {
        if (!c.IsEnabledNotified) return;
        c.IsEnabledNotified = false;
        Call(c, static x => x.InvokeDisabled(), "disabled hook");
    }

    internal void ObjectDeactivated(SceneObject o)
    {
        if (o.InBatch) return;
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsCreated && c.Enabled && !c.IsDestroyed) CallDisabled(c);
        }
        Tasks.StopAllFor(o);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        var o = c.SceneObject;
        if (o.InBatch || !o.ActiveInHierarchy) return;
        if (!c.IsCreated) { Wake(c); return; }
        if (c.Enabled) CallEnabled(c);
        else CallDisabled(c);
    }

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        _destroyQueue.Add(o);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending) return;
        c.IsDestroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys what was scheduled, repeating until hooks schedule nothing more.</summary>
    internal void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Hooks queue more while these run: each round works on a list of its own.
            if (_componentDestroyQueue.Count > 0)
            {
                (_componentsDestroying, _componentDestroyQueue) = (_componentDestroyQueue, _componentsDestroying);
                for (var i = 0; i < _componentsDestroying.Count; i++) DestroyComponentNow(_componentsDestroying[i]);
                _componentsDestroying.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                (_destroying, _destroyQueue) = (_destroyQueue, _destroying);
                for (var i = 0; i < _destroying.Count; i++) DestroyTreeNow(_destroying[i]);
                _destroying.Clear();
            }
        }
        _components.RemoveAll(static c => c.IsDestroyed);
        _firstFramePending.RemoveAll(static c => c.IsDestroyed);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        var o = c.SceneObject;
        if (c.IsCreated && c.Enabled && o.ActiveInHierarchy) CallDisabled(c);
        if (c.IsCreated) Call(c, static x => x.InvokeDestroyed(), "destroyed hook");
        c.IsDestroyed = true;
        HookFailures.Gone(c);
        Tasks.StopAll(c);
        o.RemoveComponentEntry(c);
    }

    private void DestroyTreeNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        _flushScratch.Clear();
        CollectPostOrder(root, _flushScratch);
        var tree = _flushScratch;
        // Disabled hooks for the whole tree first, then destroyed hooks, children before parents.
        // A hook only queues destruction, so the tree stays as collected; a component a hook adds
        // to it meanwhile is not created, and goes with its object.
        for (var k = 0; k < tree.Count; k++)
        {
            var o = tree[k];
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsCreated && c.Enabled && !c.IsDestroyed) CallDisabled(c);
            }
        }
        for (var k = 0; k < tree.Count; k++)
        {
            var o = tree[k];
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c.IsCreated) Call(c, static x => x.InvokeDestroyed(), "destroyed hook");
                c.IsDestroyed = true;
                HookFailures.Gone(c);
                Tasks.StopAll(c);
            }
            o.IsDestroyed = true;
        }
        _flushScratch.Clear();
        root.DetachForDestroy();
        Harvest(root);
    }

    private static void CollectPostOrder(SceneObject o, List<SceneObject> into)
    {
        for (var i = 0; i < o.Children.Count; i++) CollectPostOrder(o.Children[i], into);
        into.Add(o);
    }

    /// <summary>Runs a hook; an exception is logged with its component (see <see cref="HookFailures"/>) and does not stop the frame.</summary>
    private void Call(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e)
        {
            HookFailures.Failed(c, name, e);
            return;
        }
        HookFailures.Succeeded(c, name);
    }
}
