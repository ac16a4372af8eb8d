using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps the clones of one template: hands one out (a deactivated one again, or a new one), takes
/// clones back by deactivating them, now or after a delay of game time. Clones go through the normal
/// activation path, so their hooks run again on reuse.
/// </summary>
public sealed class ObjectPool : Component
{
    // Sized for a scene's worth of clones, so that the first hand-outs do not grow them.
    private readonly List<SceneObject> _spawned = new(16);
    private readonly Stack<SceneObject> _idle = new(16);
    private readonly List<PendingDespawn> _pending = new(16);
    private readonly Dictionary<SceneObject, int> _handOuts = new(32);

    private readonly record struct PendingDespawn(SceneObject Target, int HandOut, float Left);

    public Template? Template { get; set; }

    /// <summary>The most clones handed out at once; 0 for no limit.</summary>
    public int Capacity { get; set; }

    /// <summary>When full, take back the clone handed out longest ago and hand it out again.</summary>
    public bool Recycle { get; set; }

    /// <summary>The live pools of <paramref name="world"/>, in the order in which they became active.</summary>
    public static IReadOnlyList<ObjectPool> LiveIn(World world)
    {
        var live = LiveList(world);
        live.RemoveAll(static p => p.IsDestroyed);
        return live;
    }

    private static List<ObjectPool> LiveList(World world) => world.Services.Get<LivePools>().List;

    private sealed class LivePools
    {
        public List<ObjectPool> List { get; } = [];
    }

    /// <summary>Clones handed out now, oldest first.</summary>
    public IReadOnlyList<SceneObject> Spawned
    {
        get
        {
            _spawned.RemoveAll(static o => o.IsDestroyed);
            return _spawned;
        }
    }

    public int SpawnedCount => Spawned.Count;

    /// <summary>The live pool of a template in <paramref name="world"/>, searched from the last to the first, or null.</summary>
    public static ObjectPool? FindByTemplate(World world, Template template)
    {
        var live = LiveIn(world);
        for (var i = live.Count - 1; i >= 0; i--)
            if (live[i].Template == template) return live[i];
        return null;
    }

    /// <summary>The live pool that has handed out <paramref name="clone"/>, or null.</summary>
    public static ObjectPool? FindByClone(SceneObject clone)
    {
        if (!clone.Exists()) return null;
        var live = LiveIn(clone.World);
        for (var i = 0; i < live.Count; i++)
            if (live[i]._spawned.Contains(clone)) return live[i];
        return null;
    }

    public bool IsSpawned(SceneObject clone) => clone.Exists() && _spawned.Contains(clone);

    /// <summary>An active clone at a world position and rotation under a parent, or null when full.</summary>
    public SceneObject? Spawn(Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (Template == null) return null;
        var spawned = Spawned;
        if (Capacity > 0 && spawned.Count >= Capacity)
        {
            if (!Recycle) return null;
            var oldest = spawned[0];
            TakeBack(oldest);
        }
        SceneObject clone;
        while (_idle.Count > 0 && !_idle.Peek().Exists()) _idle.Pop();
        if (_idle.Count > 0)
        {
            clone = _idle.Pop();
            if (clone.Parent != parent) clone.SetParent(parent, false);
            clone.Position = position;
            clone.Rotation = rotation;
            MarkHandedOut(clone);
            clone.SetActive(true);
        }
        else
        {
            clone = World.Clone(Template, position, rotation, parent);
            MarkHandedOut(clone);
        }
        return clone;
    }

    private void MarkHandedOut(SceneObject clone)
    {
        _spawned.Add(clone);
        _handOuts[clone] = _handOuts.GetValueOrDefault(clone) + 1;
    }

    /// <summary>Takes a clone back now (delay ≤ 0) or after <paramref name="delay"/> seconds of game time.</summary>
    public void Despawn(SceneObject clone, float delay)
    {
        if (!IsSpawned(clone)) return;
        if (delay <= 0f) TakeBack(clone);
        else _pending.Add(new PendingDespawn(clone, _handOuts.GetValueOrDefault(clone), delay));
    }

    /// <summary>Takes back every clone handed out.</summary>
    public void DespawnAll()
    {
        foreach (var c in Spawned.ToArray()) TakeBack(c);
        _pending.Clear();
    }

    private void TakeBack(SceneObject clone)
    {
        if (!_spawned.Remove(clone)) return;
        if (!clone.Exists()) return;
        clone.SetActive(false);
        if (clone.Exists() && !clone.IsDestroyPending) _idle.Push(clone);
    }

    // A pool holder made again from a recycled template is a new pool: it has handed out nothing.
    protected override void OnCreated()
    {
        _spawned.Clear();
        _idle.Clear();
        _pending.Clear();
        _handOuts.Clear();
    }

    protected override void OnEnabled()
    {
        var live = LiveList(World);
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisabled() => LiveList(World).Remove(this);

    protected override void OnDestroyed() => LiveList(World).Remove(this);

    protected override void OnUpdate()
    {
        if (_pending.Count == 0) return;
        var dt = Time.DeltaTime;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            _pending[i] = p with { Left = p.Left - dt };
        }
        for (var i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Left > 0f) { i++; continue; }
            _pending.RemoveAt(i);
            // A clone destroyed meanwhile, or taken back and handed out again, is not this despawn's any more.
            if (p.Target.Exists() && _handOuts.GetValueOrDefault(p.Target) == p.HandOut) TakeBack(p.Target);
        }
    }
}
