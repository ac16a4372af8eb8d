using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// The running game: scene objects, components, scenes and the frame services. A game has one
/// world; tests make many, side by side, each on its own thread. <see cref="Current"/> is the
/// world of the calling thread, for code that has no component at hand.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _firstFramePending = [];
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private long _creationCounter;
    private int _backgroundWork;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new Time();
        Input = new Input();
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        Tasks = new TaskRunner(Time);
        Camera = new Camera();
        Physics = new Physics2D();
        Ui = new UiSystem(this);
        Platform = options.Platform ?? new Platform();
        PlayerSettings = options.Settings ?? SettingsStore.InMemory();
        Audio = new AudioMixer();
        Services = new WorldServices(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        _current = this;
    }

    // Per thread: each world runs on the thread that made it, and a thread runs one world at a time.
    [ThreadStatic]
    private static World? _current;

    /// <summary>The world made or stepped last on this thread; null on threads that run none.</summary>
    public static World? Current => _current;

    /// <summary>The world of this thread, for code that cannot go on without one.</summary>
    public static World Running => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>State of this world kept by type: caches, registries, the one instance of a kind.</summary>
    public WorldServices Services { get; }

    public Time Time { get; }
    public Input Input { get; }
    public GameRandom Random { get; }
    public TaskRunner Tasks { get; }
    public Camera Camera { get; }
    public Physics2D Physics { get; }
    public UiSystem Ui { get; }
    public Platform Platform { get; }
    public AudioMixer Audio { get; }
    public ResourceTable Resources { get; } = new();
    public RendererList Renderers { get; } = new();

    /// <summary>
    /// Pictures a window host uploads before they are first drawn and keeps while the world lives:
    /// art drawn only on a run's rare frames (an explosion, a pop-up), whose upload would otherwise
    /// land on that very frame, again after every long pause between two uses.
    /// </summary>
    public List<Texture> KeepOnGpu { get; } = [];
    internal TimelineRunner Animators { get; } = new();
    public int MainThreadId { get; }

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component in creation order.</summary>
    internal IReadOnlyList<Component> AllComponents => _components;

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>Creates a scene object, active, at the root or under <paramref name="parent"/> (local values kept).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { InBatch = _batchDepth > 0 };
        _roots.Add(obj);
        if (obj.InBatch) _batch.Add(obj);
        if (parent != null) obj.SetParent(parent, false);
        return obj;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of a coming frame. Safe from any thread.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>
    /// Notes work begun off the main thread whose result will reach this world (by <see cref="Post"/>
    /// or a task that polls it); <see cref="EndBackgroundWork"/> once the result is there. Safe from
    /// any thread. The headless host waits for such work between frames, so that a run repeats frame
    /// for frame whatever the speed of the disk.
    /// </summary>
    public void BeginBackgroundWork() => Interlocked.Increment(ref _backgroundWork);

    /// <inheritdoc cref="BeginBackgroundWork"/>
    public void EndBackgroundWork() => Interlocked.Decrement(ref _backgroundWork);

    /// <summary>Waits until no background work is under way; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        if (Volatile.Read(ref _backgroundWork) <= 0) return true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (Volatile.Read(ref _backgroundWork) > 0)
        {
            if (clock.Elapsed > timeout) return false;
            spin.SpinOnce(sleep1Threshold: 30);
        }
        return true;
    }

    /// <summary>Every object in hierarchy order: roots in order, each followed by its descendants.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed) continue;
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    /// <summary>An active object with that name, or, with a '/' in it, the object at that path from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            for (var i = 0; i < _roots.Count; i++)
            {
                var r = _roots[i];
                if (r.IsDestroyed || !r.ActiveInHierarchy || !rootName.SequenceEqual(r.Name)) continue;
                var found = r.Find(nameOrPath.AsSpan(slash + 1));
                if (found is { ActiveInHierarchy: true }) return found;
            }
            return null;
        }
        for (var i = 0; i < _roots.Count; i++)
            if (FirstActive(_roots[i], nameOrPath, byTag: false) is { } found) return found;
        return null;
    }

    /// <summary>The first active object in hierarchy order under <paramref name="o"/> with that name or tag; walked without an enumerator.</summary>
    private static SceneObject? FirstActive(SceneObject o, string value, bool byTag)
    {
        if (o.IsDestroyed) return null;
        if (o.ActiveInHierarchy && (byTag ? o.Tag : o.Name) == value) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstActive(children[i], value, byTag) is { } found) return found;
        return null;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
            if (FirstActive(_roots[i], tag, byTag: true) is { } found) return found;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed && _components[i].SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Clones a template as a new root, or under <paramref name="parent"/> with the template's local values.</summary>
    public SceneObject Clone(Template template, SceneObject? parent = null)
    {
        SceneObject root;
        using (BeginBatch())
        {
            root = (template.Recycled ? Reuse(template) : null) ?? template.Build(this);
            if (parent != null) root.SetParent(parent, false);
        }
        return root;
    }

    /// <summary>Clones a template and places it at a world position and rotation.</summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root;
        using (BeginBatch())
        {
            root = (template.Recycled ? Reuse(template) : null) ?? template.Build(this);
            if (parent != null) root.SetParent(parent, false);
            root.Position = position;
            root.Rotation = rotation;
        }
        return root;
    }

    internal void RootAdded(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RootRemoved(SceneObject obj)
    {
        if (obj.Parent == null) _roots.Remove(obj);
    }

    internal void RunMainThreadQueue()
    {
        // Only what was queued before this frame began; work queued by this work waits a frame.
        var n = _mainThreadQueue.Count;
        for (var i = 0; i < n && _mainThreadQueue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Posted work failed: {e}"); }
        }
    }
}

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    public int? Seed { get; init; }
    public Platform? Platform { get; init; }
    public SettingsStore? Settings { get; init; }
}
