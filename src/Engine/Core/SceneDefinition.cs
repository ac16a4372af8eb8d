namespace Engine;

/// <summary>A scene registered by build index and built in code.</summary>
public sealed class SceneDefinition(int buildIndex, string name, Action<World> build)
{
    public int BuildIndex { get; } = buildIndex;
    public string Name { get; } = name;

    /// <summary>Creates the scene's objects in authored order. Runs inside a batch: hooks follow it.</summary>
    internal void Build(World world) => build(world);
}
