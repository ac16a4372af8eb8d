namespace Engine;

/// <summary>
/// A named builder of an object tree: what a scene clones (projectiles, tower groups, effects).
/// The builder makes a fresh root each time; cloning under a parent applies the root's local
/// position, rotation and scale relative to that parent.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Destroyed clones are kept and made into later clones instead of being built again. Their
    /// components must set up what they change in their hooks (created, enabled, first frame), which
    /// run again on each reuse; what the builder set is put back as it was.
    /// </summary>
    public bool Recycled { get; init; }

    /// <summary>Builds the tree as a new root object. Hooks wait until the caller's batch ends.</summary>
    internal SceneObject Build(World world)
    {
        var root = _build(world);
        root.Name = Name;
        root.Template = this;
        if (Recycled) _ = new BuiltTree(root);
        return root;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates packed into the game and loaded by name at run time.</summary>
public sealed class ResourceTable
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Add(Template template) => _templates[template.Name] = template;

    /// <summary>The template of that name, or null.</summary>
    public Template? Load(string name) => _templates.GetValueOrDefault(name);
}
