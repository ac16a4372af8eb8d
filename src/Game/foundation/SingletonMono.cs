using Engine;

namespace Ad.Tool;

/// <summary>
/// Gives a scene component one registered instance: the one created last, or, when none lives, the
/// one on the active scene object named after the class, or a new object of that name carrying one.
/// </summary>
public class SingletonMono<T> : Component where T : Component, new()
{
    /// <summary>The running world's instance (the registration is a service of the world).</summary>
    public static T Instance
    {
        get
        {
            var world = World.Running;
            var registered = world.Services.Find<T>();
            if (registered.Exists()) return registered;
            var name = typeof(T).Name;
            var found = world.Find(name);
            // The created hook registers the component; store what the add returned as well.
            var instance = found == null ? world.CreateObject(name).AddComponent<T>() : found.GetComponent<T>();
            world.Services.Set(instance);
            // Null when an object of that name carries no such component, as the game expects.
            return instance!;
        }
    }

    /// <summary>Registers this component as the instance. Overrides call the base first.</summary>
    protected override void OnCreated() => World.Services.Set(this as T);
}
