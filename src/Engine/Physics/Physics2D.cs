using System.Numerics;

namespace Engine;

/// <summary>Finds trigger contacts among active colliders each frame and tells both sides when one begins.</summary>
public sealed class Physics2D
{
    // Sized for a play scene's colliders and contacts, so that the frames do not grow them.
    private const int Room = 128;
    private readonly List<Collider> _colliders = new(Room);
    private HashSet<long> _touching = new(Room);
    private HashSet<long> _next = new(Room);
    private readonly List<(Collider A, Collider B)> _begun = new(16);
    private Shape[] _shapes = new Shape[Room];

    /// <summary>A collider's world shape, worked out once a frame rather than once a pair.</summary>
    private struct Shape
    {
        public bool Live;
        public bool Circle;
        public Vector2 Center;
        public Vector2 Half;
        public float Radius;
        public Vector2 AxisX;
        public Vector2 AxisY;
    }

    internal Physics2D() { }

    /// <summary>Every collider of the world, active or not, in the order they were made.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c) => _colliders.Add(c);

    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>Whether two colliders overlap now (touching counts).</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        var sa = Measure(a);
        var sb = Measure(b);
        return sa.Live && sb.Live && Overlap(in sa, in sb);
    }

    /// <summary>
    /// Whether a collider of <paramref name="root"/> or of an object under it now overlaps a collider
    /// elsewhere that it was not touching at the last delivery: a contact would begin this frame.
    /// A mover that covers a long way in one frame asks after each part of it, and stops where a
    /// contact begins, instead of passing through what it should have touched.
    /// </summary>
    public bool WouldBeginContact(SceneObject root)
    {
        var n = _colliders.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!Live(a) || !IsUnder(a.SceneObject, root)) continue;
            Shape sa = default;
            for (var j = 0; j < n; j++)
            {
                var b = _colliders[j];
                if (!Live(b) || IsUnder(b.SceneObject, root) || _touching.Contains(Key(a, b))) continue;
                if (!sa.Live)
                {
                    sa = Measure(a);
                    if (!sa.Live) break;
                }
                var sb = Measure(b);
                if (sb.Live && Overlap(in sa, in sb)) return true;
            }
        }
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    internal void DeliverContacts()
    {
        _next.Clear();
        _begun.Clear();
        var n = _colliders.Count;
        if (_shapes.Length < n) _shapes = new Shape[Math.Max(n, _shapes.Length * 2)];
        for (var i = 0; i < n; i++) _shapes[i] = Live(_colliders[i]) ? Measure(_colliders[i]) : default;
        for (var i = 0; i < n; i++)
        {
            if (!_shapes[i].Live) continue;
            var a = _colliders[i];
            for (var j = i + 1; j < n; j++)
            {
                if (!_shapes[j].Live) continue;
                var b = _colliders[j];
                if (a.SceneObject == b.SceneObject || !Overlap(in _shapes[i], in _shapes[j])) continue;
                var key = Key(a, b);
                _next.Add(key);
                if (!_touching.Contains(key)) _begun.Add((a, b));
            }
        }
        (_touching, _next) = (_next, _touching);
        // Found first, told afterwards: what a handler does cannot hide a contact of the same frame.
        for (var i = 0; i < _begun.Count; i++)
        {
            var (a, b) = _begun[i];
            Tell(a, b);
            Tell(b, a);
        }
        _begun.Clear();
    }

    private static bool Live(Collider c) => c.IsActiveAndEnabled && !c.SceneObject.IsDestroyed;

    private static Shape Measure(Collider c)
    {
        var (sin, cos) = MathF.SinCos(c.WorldAngle);
        var shape = new Shape
        {
            Live = true,
            Center = c.WorldCenter,
            AxisX = new Vector2(cos, sin),
            AxisY = new Vector2(-sin, cos),
        };
        switch (c)
        {
            case CircleCollider circle:
                shape.Circle = true;
                shape.Radius = circle.WorldRadius;
                break;
            case BoxCollider box:
                shape.Half = box.WorldHalfExtents;
                break;
            default:
                shape.Live = false;
                break;
        }
        return shape;
    }

    private static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Circle && b.Circle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Circle) return CircleBox(a.Center, a.Radius, in b);
        if (b.Circle) return CircleBox(b.Center, b.Radius, in a);
        return BoxBox(in a, in b);
    }

    private static bool CircleBox(Vector2 center, float radius, in Shape box)
    {
        var d = center - box.Center;
        var local = new Vector2(Vector2.Dot(d, box.AxisX), Vector2.Dot(d, box.AxisY));
        var closest = Vector2.Clamp(local, -box.Half, box.Half);
        return Vector2.DistanceSquared(local, closest) <= radius * radius;
    }

    private static bool BoxBox(in Shape a, in Shape b)
    {
        var d = b.Center - a.Center;
        return Separates(a.AxisX, in a, in b, d) is false && Separates(a.AxisY, in a, in b, d) is false
            && Separates(b.AxisX, in a, in b, d) is false && Separates(b.AxisY, in a, in b, d) is false;
    }

    private static bool Separates(Vector2 axis, in Shape a, in Shape b, Vector2 d)
    {
        var ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        var rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-6f;
    }

    private static long Key(Collider a, Collider b)
    {
        long x = a.CreationIndex, y = b.CreationIndex;
        if (x > y) (x, y) = (y, x);
        return (x << 32) ^ y;
    }

    private static void Tell(Collider self, Collider other)
    {
        var owner = self.SceneObject;
        if (owner.IsDestroyed || !owner.ActiveInHierarchy) return;
        var list = owner.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeTriggerContact(other); }
            catch (Exception e)
            {
                owner.World.HookFailures.Failed(c, "trigger contact hook", e);
                continue;
            }
            owner.World.HookFailures.Succeeded(c, "trigger contact hook");
        }
    }
}
