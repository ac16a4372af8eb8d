using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D trigger shape on its object, in world space with the object's scale and z rotation. When two
/// colliders begin to touch, both objects' components get <see cref="Component.OnTriggerContact"/>, once per pair.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    private Vector2 _builtOffset;

    protected override void KeepBuilt() => _builtOffset = Offset;

    protected override void RestoreBuilt() => Offset = _builtOffset;

    /// <summary>The tag of this collider's object.</summary>
    public string Tag => SceneObject.Tag;

    protected override void OnCreated() => World.Physics.Register(this);

    protected override void OnDestroyed() => World.Physics.Unregister(this);

    internal Vector2 WorldCenter
    {
        get
        {
            var p = SceneObject.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The object's z rotation in radians.</summary>
    internal float WorldAngle => SceneObject.EulerAngles.Z * (MathF.PI / 180f);
}

/// <summary>A rectangle, <see cref="Size"/> in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    private Vector2 _built;

    protected override void KeepBuilt()
    {
        base.KeepBuilt();
        _built = Size;
    }

    protected override void RestoreBuilt()
    {
        base.RestoreBuilt();
        Size = _built;
    }

    internal Vector2 WorldHalfExtents
    {
        get
        {
            var s = SceneObject.LossyScale;
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        }
    }
}

/// <summary>A circle, <see cref="Radius"/> in local units, scaled by the larger of x and y.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private float _built;

    protected override void KeepBuilt()
    {
        base.KeepBuilt();
        _built = Radius;
    }

    protected override void RestoreBuilt()
    {
        base.RestoreBuilt();
        Radius = _built;
    }

    internal float WorldRadius
    {
        get
        {
            var s = SceneObject.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}
