namespace Engine;

/// <summary>A scene registered by build index and built in code.</summary>
public sealed class SceneDefinition(int buildIndex, string name, Action<World> build)
{
    public int BuildIndex { get; } = buildIndex;
    public string Name { get; } = name;

    /// <summary>
    /// Its objects are kept when another scene (or itself again) loads, and made into its next
    /// build, at the same window shape, as recycled templates' clones are (see <see cref="Template.Recycled"/>):
    /// back as built, every hook run again. Its components must set up what they change in their
    /// hooks, and nothing that outlives the scene may hold on to them.
    /// </summary>
    public bool Recycled { get; init; }

    /// <summary>Creates the scene's objects in authored order. Runs inside a batch: hooks follow it.</summary>
    internal void Build(World world) => build(world);
}
