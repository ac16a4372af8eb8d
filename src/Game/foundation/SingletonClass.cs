using Engine;

namespace Ad.Tool;

/// <summary>Gives a plain class one instance per world, made on first access.</summary>
public class SingletonClass<T> where T : class, new()
{
    /// <summary>The running world's instance; created with the parameterless constructor on first access.</summary>
    public static T Instance => World.Running.Services.Get<T>();
}
