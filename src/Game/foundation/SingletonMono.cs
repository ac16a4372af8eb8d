using Engine;

namespace Ad.Tool;

/// <summary>
/// Gives a scene component one registered instance: the one created last, or, when none lives, the
/// one on the active scene object named after the class, or a new object of that name carrying one.
/// </summary>
public class SingletonMono<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object m_Lock = new();

    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                var world = World.Current ?? throw new InvalidOperationException("No world is running.");
                // A component of an earlier world (tests make many) is as gone as a destroyed one.
                if (!_instance.Exists() || _instance.World != world)
                {
                    var name = typeof(T).Name;
                    var found = world.Find(name);
                    if (found == null)
                    {
                        var obj = world.CreateObject(name);
                        // The created hook registers the component; store what the add returned as well.
                        _instance = obj.AddComponent<T>();
                    }
                    else
                    {
                        _instance = found.GetComponent<T>();
                    }
                }
                return _instance!;
            }
        }
    }

    /// <summary>Registers this component as the instance. Overrides call the base first.</summary>
    protected override void OnCreated() => _instance = this as T;
}
