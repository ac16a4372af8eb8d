using System.Numerics;

namespace Engine;

/// <summary>
/// Clones of a recycled template (<see cref="Template.Recycled"/>) are kept when they are destroyed
/// and made into the template's next clones, so that a scene that clones the same effect or tower
/// again and again allocates nothing for it. Destroyed, a kept clone reads as absent like any other;
/// taken again (at the earliest in the next frame) it is a new clone: every object and component is
/// back as the template built it, and the hooks run again from created on. A recycled scene
/// (<see cref="SceneDefinition.Recycled"/>) keeps its objects the same way, for its next load.
/// </summary>
public sealed partial class World
{
    /// <summary>At most this many destroyed clones are kept per template; the rest go as usual.</summary>
    internal const int RecycleBinSize = 32;

    private readonly Dictionary<Template, Queue<SceneObject>> _recycleBins = new(ReferenceEqualityComparer.Instance);

    /// <summary>Keeps the recycled clones in a tree whose destroyed hooks have run: <paramref name="root"/> itself, or those under it.</summary>
    private void Harvest(SceneObject root)
    {
        if (root.Built is { } built && built.Root == root)
        {
            Recycle(root, built);
            return;
        }
        for (var i = root.Children.Count - 1; i >= 0; i--) Harvest(root.Children[i]);
    }

    private void Recycle(SceneObject root, BuiltTree built)
    {
        // Whatever the clone gained in its life goes: objects made under it, components added to it.
        foreach (var piece in built.Objects)
        {
            var o = piece.Object;
            // A piece of its own that lives on elsewhere (moved under another object) cannot come back.
            if (o != root && (!o.IsDestroyed || (o.Parent != null && o.Parent != piece.Parent))) built.Broken = true;
            var children = o.ChildList;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (child.Built == built) continue;
                child.DetachForDestroy();
                Harvest(child);
            }
        }
        root.DetachForDestroy();
        if (built.Broken) return;
        var template = root.Template;
        if (built.Scene == null && template is not { Recycled: true }) return;
        // Pieces destroyed on their own in its life (a killed monster) come back to their places, in
        // their order, and so do the components destroyed on their own.
        foreach (var piece in built.Objects)
        {
            piece.Object.ChildList.Clear();
            piece.Object.ComponentList.Clear();
        }
        foreach (var piece in built.Objects)
            if (piece.Parent is { } parent) piece.Object.AttachBuilt(parent);
        foreach (var c in built.Components) c.SceneObject.ComponentList.Add(c);
        built.FreedAt = FramesRun;
        if (built.Scene != null)
        {
            built.Kept = true;
            return;
        }
        if (!_recycleBins.TryGetValue(template!, out var bin)) _recycleBins[template!] = bin = new Queue<SceneObject>(RecycleBinSize);
        if (bin.Count >= RecycleBinSize) return;
        bin.Enqueue(root);
    }

    /// <summary>A kept clone of <paramref name="template"/> made new, or null; inside the caller's batch.</summary>
    private SceneObject? Reuse(Template template)
    {
        if (!_recycleBins.TryGetValue(template, out var bin))
        {
            // Made with its first clone, which is built anyway: the first clone to go allocates nothing.
            _recycleBins[template] = new Queue<SceneObject>(RecycleBinSize);
            return null;
        }
        if (bin.Count == 0) return null;
        // Not in the frame it was destroyed in: until that frame ends, what held it has seen it go.
        if (bin.Peek().Built!.FreedAt >= FramesRun) return null;
        var root = bin.Dequeue();
        var built = root.Built!;
        foreach (var piece in built.Objects) Revive(piece);
        foreach (var c in built.Components) Revive(c);
        RootAdded(root);
        // Active flags down from the root, the hooks held back by the batch.
        root.RefreshActiveTree();
        return root;
    }

    private void Revive(in BuiltTree.Piece piece)
    {
        var o = piece.Object;
        o.Revive(piece.Name, piece.Tag, piece.ActiveSelf, NextCreationIndex());
        o.SetLocal(piece.Position, piece.Rotation, piece.Scale);
        o.InBatch = true;
        _batch.Add(o);
    }

    private void Revive(Component c)
    {
        c.Revive(NextCreationIndex());
        _components.Add(c);
    }

    /// <summary>Destroyed clones kept for reuse, for the figures and the tests.</summary>
    internal int KeptClones(Template template) => _recycleBins.TryGetValue(template, out var bin) ? bin.Count : 0;

    // Per world: a scene definition is shared by the worlds that tests run side by side.
    private readonly Dictionary<SceneDefinition, BuiltScene> _keptScenes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Notes what <paramref name="scene"/> just built (inside its batch, before any hook): the roots
    /// made since <paramref name="firstRoot"/> and the components since <paramref name="firstComponent"/>.
    /// A build that reached beyond its own trees (an object under a survivor, a recycled clone in
    /// it) is not kept.
    /// </summary>
    private void KeepBuiltScene(SceneDefinition scene, int firstRoot, int firstComponent)
    {
        _keptScenes.Remove(scene);
        for (var i = firstRoot; i < _roots.Count; i++)
            if (HasBuiltPiece(_roots[i])) return;
        var kept = new BuiltScene(scene, Camera);
        for (var i = firstRoot; i < _roots.Count; i++) kept.Trees.Add(new BuiltTree(_roots[i], kept));
        // Objects and components in the order they were made, which is the order their hooks and updates run in.
        var whole = true;
        foreach (var o in _batch)
        {
            whole &= o.Built?.Scene == kept;
            kept.Objects.Add(o);
        }
        for (var i = firstComponent; i < _components.Count; i++)
        {
            var c = _components[i];
            whole &= c.Built?.Scene == kept;
            kept.Components.Add(c);
        }
        if (whole)
        {
            _keptScenes[scene] = kept;
            // Room for destroying it whole: its first unload then grows no list (the largest tree's walk, its roots' queue).
            _flushScratch.EnsureCapacity(kept.Objects.Count);
            _destroyQueue.EnsureCapacity(_roots.Count);
            _destroying.EnsureCapacity(_roots.Count);
            return;
        }
        foreach (var tree in kept.Trees)
        {
            foreach (var piece in tree.Objects) piece.Object.Built = null;
            foreach (var c in tree.Components) c.Built = null;
        }
    }

    private static bool HasBuiltPiece(SceneObject o)
    {
        if (o.Built != null) return true;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (HasBuiltPiece(children[i])) return true;
        return false;
    }

    /// <summary>
    /// Makes the kept objects of <paramref name="scene"/> its new build, inside the load's batch:
    /// when it was built at this window shape and all of it came back whole. False: build it anew.
    /// </summary>
    private bool ReuseScene(SceneDefinition scene)
    {
        if (!_keptScenes.TryGetValue(scene, out var kept)) return false;
        if (!kept.CanComeBack(Camera))
        {
            _keptScenes.Remove(scene);
            return false;
        }
        foreach (var o in kept.Objects) Revive(o.Built!.Objects[o.BuiltIndex]);
        foreach (var c in kept.Components) Revive(c);
        foreach (var tree in kept.Trees)
        {
            tree.Kept = false;
            RootAdded(tree.Root);
            tree.Root.RefreshActiveTree();
        }
        return true;
    }

    /// <summary>Whether the next load of that scene would reuse its kept objects (tests).</summary>
    internal bool HasKeptScene(int buildIndex) =>
        _scenes.TryGetValue(buildIndex, out var scene) && _keptScenes.TryGetValue(scene, out var kept) && kept.CanComeBack(Camera);
}

/// <summary>A recycled template's clone, or a root of a recycled scene, as it was built: each object's own values and the components it had.</summary>
internal sealed class BuiltTree
{
    public readonly record struct Piece(SceneObject Object, SceneObject? Parent, string Name, string Tag, bool ActiveSelf,
        Vector3 Position, Quaternion Rotation, Vector3 Scale);

    public BuiltTree(SceneObject root, BuiltScene? scene = null)
    {
        Root = root;
        Scene = scene;
        Add(root, null);
        // A reused clone's components go back into the world's list in this order, and updates run
        // in that list's order: the order they were made in, as for a fresh clone, not tree order
        // (a builder adds the root's component after it has built the children).
        Components.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
    }

    public SceneObject Root { get; }

    /// <summary>The scene it is a root of, or null for a template's clone.</summary>
    public BuiltScene? Scene { get; }

    public List<Piece> Objects { get; } = [];

    public List<Component> Components { get; } = [];

    /// <summary>The frame it was destroyed in.</summary>
    public long FreedAt { get; set; }

    /// <summary>A piece of its own lives on under another object: never reused.</summary>
    public bool Broken { get; set; }

    /// <summary>A scene's root: destroyed and put back as built, waiting for the scene's next load.</summary>
    public bool Kept { get; set; }

    private void Add(SceneObject o, SceneObject? parent)
    {
        o.Built = this;
        o.BuiltIndex = Objects.Count;
        Objects.Add(new Piece(o, parent, o.Name, o.Tag, o.ActiveSelf, o.LocalPosition, o.LocalRotation, o.LocalScale));
        foreach (var c in o.Components)
        {
            c.Built = this;
            c.KeepAsBuilt();
            Components.Add(c);
        }
        foreach (var child in o.Children) Add(child, o);
    }
}

/// <summary>A recycled scene's objects as built, and the window shape its builder laid them out for.</summary>
internal sealed class BuiltScene(SceneDefinition scene, Camera camera)
{
    private readonly (int Width, int Height, float HalfHeight, float OrthographicSize, int Fitted) _shape = Shape(camera);

    public SceneDefinition Scene { get; } = scene;

    /// <summary>Its roots, in the world's order of roots.</summary>
    public List<BuiltTree> Trees { get; } = [];

    /// <summary>Every object and component of it in the order they were made.</summary>
    public List<SceneObject> Objects { get; } = [];

    public List<Component> Components { get; } = [];

    /// <summary>
    /// The builder reads the camera: a scene laid out for another window shape is built again, and
    /// so is one that was fitted to another shape in its life, even if the window came back since.
    /// </summary>
    private bool Fits(Camera camera) => Shape(camera) == _shape;

    /// <summary>Whether its next load can take it back: laid out for this shape, every root kept whole.</summary>
    public bool CanComeBack(Camera camera)
    {
        if (!Fits(camera)) return false;
        foreach (var tree in Trees)
            if (!tree.Kept || tree.Broken) return false;
        return true;
    }

    private static (int, int, float, float, int) Shape(Camera c) => (c.ScreenWidth, c.ScreenHeight, c.HalfHeight, c.OrthographicSize, c.FittedShapes);
}
