namespace Ad.Tool;

/// <summary>Gives a plain class one shared instance, made on first access.</summary>
public class SingletonClass<T> where T : class, new()
{
    private static T? _instance;

    /// <summary>The shared instance; created with the parameterless constructor on first access.</summary>
    public static T Instance => _instance ??= new T();
}
