namespace Engine;

/// <summary>
/// A node of the scene: name, tag, active flag, parent and children, a transform and components.
/// Destruction is deferred to the end of the frame; afterwards <see cref="IsDestroyed"/> is true and
/// every reference to the object reads as absent through <see cref="Existence.Exists(SceneObject?)"/>.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        CreationIndex = world.NextCreationIndex();
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The template this object was cloned from, for clone roots.</summary>
    public Template? Template { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>Scheduled for destruction at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal long CreationIndex { get; private set; }

    /// <summary>The built tree of a recycled template's clone this object belongs to, or null.</summary>
    internal BuiltTree? Built { get; set; }

    /// <summary>Its place in <see cref="Built"/>'s objects.</summary>
    internal int BuiltIndex { get; set; }

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>Hooks of this object's components are held back until the batch it was made in ends.</summary>
    internal bool InBatch { get; set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Marks this root object to survive scene loads (as with a parent set, the root is what counts).</summary>
    public void SurviveSceneLoads()
    {
        if (_parent != null) SetParent(null, true);
        SurvivesSceneLoads = true;
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        var now = _activeSelf && (_parent == null || _parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Parent first: a parent's components are awake before its children's.
            World.ObjectActivated(this);
            for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
        }
        else
        {
            for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            World.ObjectDeactivated(this);
        }
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root).</summary>
    /// <param name="parent">The new parent, or null for the root.</param>
    /// <param name="keepWorld">Keep the world position, rotation and scale (true) or the local ones.</param>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        var world = WorldMatrix;
        _parent?._children.Remove(this);
        World.RootRemoved(this);
        _parent = parent;
        parent?._children.Add(this);
        if (parent == null) World.RootAdded(this);
        if (keepWorld) SetWorldMatrix(world);
        else MarkDirty();
        RefreshActive();
    }

    /// <summary>Finds a descendant by a path of names relative to this object, such as "Weapon/muzzle".</summary>
    public SceneObject? Find(string path) => Find(path.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, walking the path in place (no strings made).</summary>
    internal SceneObject? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        while (path.Length > 0)
        {
            var cut = path.IndexOf('/');
            var part = cut < 0 ? path : path[..cut];
            path = cut < 0 ? default : path[(cut + 1)..];
            if (part.Length == 0) continue;
            SceneObject? next = null;
            for (var i = 0; i < current._children.Count; i++)
            {
                var c = current._children[i];
                if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the root, such as "map/1/DiTu".</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; <paramref name="init"/> runs before its created hook.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Schedules this object, its children and their components for destruction at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>A kept clone's object made new: as built, not destroyed, its hooks to come.</summary>
    internal void Revive(string name, string tag, bool activeSelf, long creationIndex)
    {
        IsDestroyed = IsDestroyPending = false;
        Name = name;
        Tag = tag;
        _activeSelf = activeSelf;
        CreationIndex = creationIndex;
    }

    /// <summary>Back under its parent as built (a kept clone's piece), without hooks.</summary>
    internal void AttachBuilt(SceneObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    /// <summary>Sets the active flags of this tree from its own and its parents' (objects in a batch: no hooks yet).</summary>
    internal void RefreshActiveTree()
    {
        ActiveInHierarchy = _activeSelf && (_parent == null || _parent.ActiveInHierarchy);
        for (var i = 0; i < _children.Count; i++) _children[i].RefreshActiveTree();
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        if (_parent == null) World.RootRemoved(this);
        _parent = null;
    }

    public override string ToString() => $"SceneObject({Path})";
}
