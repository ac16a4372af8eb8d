using System.Numerics;

namespace Engine;

/// <summary>
/// Clones of a recycled template (<see cref="Template.Recycled"/>) are kept when they are destroyed
/// and made into the template's next clones, so that a scene that clones the same effect or tower
/// again and again allocates nothing for it. Destroyed, a kept clone reads as absent like any other;
/// taken again (at the earliest in the next frame) it is a new clone: every object and component is
/// back as the template built it, and the hooks run again from created on.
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
        if (built.Broken || root.Template is not { Recycled: true } template) return;
        // Pieces destroyed on their own in its life (a killed monster) come back to their places, in
        // their order, and so do the components destroyed on their own.
        foreach (var piece in built.Objects)
        {
            piece.Object.ChildList.Clear();
            piece.Object.ComponentList.Clear();
        }
        foreach (var piece in built.Objects)
            if (piece.Parent is { } parent) piece.Object.AttachBuilt(parent);
        foreach (var (c, _) in built.Components) c.SceneObject.ComponentList.Add(c);
        if (!_recycleBins.TryGetValue(template, out var bin)) _recycleBins[template] = bin = new Queue<SceneObject>(RecycleBinSize);
        if (bin.Count >= RecycleBinSize) return;
        built.FreedAt = FramesRun;
        bin.Enqueue(root);
    }

    /// <summary>A kept clone of <paramref name="template"/> made new, or null; inside the caller's batch.</summary>
    private SceneObject? Reuse(Template template)
    {
        if (!_recycleBins.TryGetValue(template, out var bin) || bin.Count == 0) return null;
        // Not in the frame it was destroyed in: until that frame ends, what held it has seen it go.
        if (bin.Peek().Built!.FreedAt >= FramesRun) return null;
        var root = bin.Dequeue();
        var built = root.Built!;
        foreach (var piece in built.Objects)
        {
            var o = piece.Object;
            o.Revive(piece.Name, piece.Tag, piece.ActiveSelf, NextCreationIndex());
            o.SetLocal(piece.Position, piece.Rotation, piece.Scale);
            o.InBatch = true;
            _batch.Add(o);
        }
        foreach (var (c, enabled) in built.Components)
        {
            c.Revive(enabled, NextCreationIndex());
            _components.Add(c);
        }
        RootAdded(root);
        // Active flags down from the root, the hooks held back by the batch.
        root.RefreshActiveTree();
        return root;
    }

    /// <summary>Destroyed clones kept for reuse, for the figures and the tests.</summary>
    internal int KeptClones(Template template) => _recycleBins.TryGetValue(template, out var bin) ? bin.Count : 0;
}

/// <summary>A recycled template's clone as it was built: each object's own values and the components it had.</summary>
internal sealed class BuiltTree
{
    public readonly record struct Piece(SceneObject Object, SceneObject? Parent, string Name, string Tag, bool ActiveSelf,
        Vector3 Position, Quaternion Rotation, Vector3 Scale);

    public BuiltTree(SceneObject root)
    {
        Root = root;
        Add(root, null);
    }

    public SceneObject Root { get; }

    public List<Piece> Objects { get; } = [];

    public List<(Component Component, bool Enabled)> Components { get; } = [];

    /// <summary>The frame it was destroyed in.</summary>
    public long FreedAt { get; set; }

    /// <summary>A piece of its own lives on under another object: never reused.</summary>
    public bool Broken { get; set; }

    private void Add(SceneObject o, SceneObject? parent)
    {
        o.Built = this;
        Objects.Add(new Piece(o, parent, o.Name, o.Tag, o.ActiveSelf, o.LocalPosition, o.LocalRotation, o.LocalScale));
        foreach (var c in o.Components)
        {
            c.Built = this;
            Components.Add((c, c.Enabled));
        }
        foreach (var child in o.Children) Add(child, o);
    }
}
