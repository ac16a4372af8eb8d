namespace Engine;

/// <summary>
/// State that belongs to one world (caches, registries, the one instance of a kind), keyed by type:
/// made with the world's first ask and gone with the world, so that two worlds in one process never
/// see each other. Main thread only, as the world is; other threads reach it through
/// <see cref="World.Post"/>.
/// </summary>
public sealed class WorldServices
{
    private readonly World _world;
    private readonly Dictionary<Type, object> _services = [];

    internal WorldServices(World world) => _world = world;

    /// <summary>The world's <typeparamref name="T"/>, made by <paramref name="factory"/> on the first ask.</summary>
    public T Get<T>(Func<World, T> factory) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = factory(_world);
        // The factory may have asked for it too (a service that registers itself): the first one stays.
        if (_services.TryGetValue(typeof(T), out found)) return (T)found;
        _services.Add(typeof(T), made);
        return made;
    }

    /// <summary>The world's <typeparamref name="T"/>, made with its parameterless constructor on the first ask.</summary>
    public T Get<T>() where T : class, new() => Get(static _ => new T());

    /// <summary>The world's <typeparamref name="T"/> if it has one; makes none.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Sets the world's <typeparamref name="T"/>; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (service == null) _services.Remove(typeof(T));
        else _services[typeof(T)] = service;
    }
}
