using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Corvane.Pool;

/// <summary>
/// The front through which short-lived objects are made from templates and removed: one pool per
/// template, a link from each clone to its pool, and outright destruction of objects no pool knows.
/// </summary>
public static class CvObjectPool
{
    /// <summary>Which pool of the running world made each clone. Links of destroyed clones are dropped before they could match anything.</summary>
    public static Dictionary<SceneObject, ObjectPool> Links => LinksOf(World.Running);

    private static Dictionary<SceneObject, ObjectPool> LinksOf(World world) => world.Services.Get<PoolLinks>().Clones;

    private sealed class PoolLinks
    {
        public Dictionary<SceneObject, ObjectPool> Clones { get; } = new(64);

        /// <summary>The links to drop, gathered before they go (kept: a shot prunes the one before it).</summary>
        public List<SceneObject> Gone { get; } = new(16);
    }

    public static SceneObject? Create(Template? template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (template == null)
        {
            Log.Error("Attempting to spawn a null prefab");
            return null;
        }
        var world = World.Running;
        var links = PruneLinks(world);
        var pool = ObjectPool.FindByTemplate(world, template);
        pool ??= NewPool(world, template);
        var clone = pool.Spawn(position, rotation, parent);
        if (clone == null) return null;
        if (pool.Recycle && pool.SpawnedCount >= pool.Capacity && links.TryGetValue(clone, out var linked))
        {
            if (linked == pool) return clone;
            links.Remove(clone);
        }
        // A clone linked already (not reachable through the calls above) keeps one link: to this pool.
        links[clone] = pool;
        return clone;
    }

    /// <summary>
    /// The pool holder of each template, itself a recycled template: every scene makes its pools
    /// anew, and the holder its previous scene let go is taken back instead of built again.
    /// </summary>
    private static readonly ConditionalWeakTable<Template, Template> Holders = [];

    private static ObjectPool NewPool(World world, Template template)
    {
        var holder = Holders.GetValue(template, static t => new Template("CRVN (" + t.Name + ")", w =>
        {
            var o = w.CreateObject("CRVN (" + t.Name + ")");
            o.AddComponent(new ObjectPool { Template = t });
            return o;
        }) { Recycled = true });
        return world.Clone(holder).GetComponent<ObjectPool>()!;
    }

    public static SceneObject? Create(Template? template, Vector3 position) =>
        Create(template, position, Quaternion.Identity, null);

    public static SceneObject? Spawn(Template? template) => Create(template, Vector3.Zero, Quaternion.Identity, null);

    public static SceneObject? Spawn(Template? template, Vector3 position, Quaternion rotation) =>
        Create(template, position, rotation, null);

    /// <summary>Spawns another clone of the template that made <paramref name="component"/>'s object.</summary>
    public static T? Spawn<T>(T? component) where T : Component =>
        Spawn(component, Vector3.Zero, Quaternion.Identity, null);

    public static T? Spawn<T>(T? component, Vector3 position, Quaternion rotation) where T : Component =>
        Spawn(component, position, rotation, null);

    public static T? Spawn<T>(T? component, Vector3 position, Quaternion rotation, SceneObject? parent) where T : Component
    {
        var template = component.Exists() ? component.SceneObject.Template : null;
        var clone = Create(template, position, rotation, parent);
        return clone?.GetComponent<T>();
    }

    public static void Remove(SceneObject? clone, float delay)
    {
        if (!clone.Exists())
        {
            Log.Warning("You're attempting to despawn a null gameObject");
            return;
        }
        var links = PruneLinks(clone.World);
        if (links.TryGetValue(clone, out var pool))
        {
            links.Remove(clone);
        }
        else
        {
            pool = ObjectPool.FindByClone(clone);
            if (pool == null)
            {
                Log.Warning("You're attempting to despawn a gameObject that wasn't spawned from this pool", clone);
                clone.Destroy();
                return;
            }
        }
        pool.Despawn(clone, delay);
    }

    public static void Despawn<T>(T? component, float delay) where T : Component
    {
        if (component.Exists()) Remove(component.SceneObject, delay);
    }

    public static void DespawnAll()
    {
        var world = World.Running;
        var live = ObjectPool.LiveIn(world);
        for (var i = live.Count - 1; i >= 0; i--) live[i].DespawnAll();
        LinksOf(world).Clear();
    }

    /// <summary>Drops the links of clones that no longer exist (destroyed outright, or gone with their scene).</summary>
    private static Dictionary<SceneObject, ObjectPool> PruneLinks(World world)
    {
        var kept = world.Services.Get<PoolLinks>();
        var links = kept.Clones;
        var gone = kept.Gone;
        foreach (var (clone, pool) in links)
            if (!clone.Exists() || !pool.Exists()) gone.Add(clone);
        for (var i = 0; i < gone.Count; i++) links.Remove(gone[i]);
        gone.Clear();
        return links;
    }
}
