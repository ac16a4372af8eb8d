using System.Numerics;

namespace Engine;

/// <summary>Finds trigger contacts among active colliders each frame and tells both sides when one begins.</summary>
public sealed class Physics2D
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _next = [];
    private readonly List<(Collider A, Collider B)> _begun = [];

    internal Physics2D(World world) => _world = world;

    internal void Register(Collider c) => _colliders.Add(c);

    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>Whether two colliders overlap now (touching counts).</summary>
    public static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (CircleCollider x, CircleCollider y) => CircleCircle(x, y),
        (CircleCollider x, BoxCollider y) => CircleBox(x, y),
        (BoxCollider x, CircleCollider y) => CircleBox(y, x),
        (BoxCollider x, BoxCollider y) => BoxBox(x, y),
        _ => false,
    };

    internal void DeliverContacts()
    {
        _next.Clear();
        _begun.Clear();
        var n = _colliders.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!Live(a)) continue;
            for (var j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (!Live(b) || a.SceneObject == b.SceneObject || !Overlap(a, b)) continue;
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
            catch (Exception e) { Log.Error($"trigger contact hook of {c} failed: {e}"); }
        }
    }

    private static bool CircleCircle(CircleCollider a, CircleCollider b)
    {
        var r = a.WorldRadius + b.WorldRadius;
        return Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
    }

    private static bool CircleBox(CircleCollider c, BoxCollider b)
    {
        var angle = b.WorldAngle;
        var (sin, cos) = MathF.SinCos(-angle);
        var d = c.WorldCenter - b.WorldCenter;
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var h = b.WorldHalfExtents;
        var closest = Vector2.Clamp(local, -h, h);
        var r = c.WorldRadius;
        return Vector2.DistanceSquared(local, closest) <= r * r;
    }

    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var (sa, ca) = MathF.SinCos(a.WorldAngle);
        var (sb, cb) = MathF.SinCos(b.WorldAngle);
        axes[0] = new Vector2(ca, sa);
        axes[1] = new Vector2(-sa, ca);
        axes[2] = new Vector2(cb, sb);
        axes[3] = new Vector2(-sb, cb);
        var ha = a.WorldHalfExtents;
        var hb = b.WorldHalfExtents;
        var d = b.WorldCenter - a.WorldCenter;
        for (var i = 0; i < 4; i++)
        {
            var axis = axes[i];
            var ra = ha.X * MathF.Abs(Vector2.Dot(axes[0], axis)) + ha.Y * MathF.Abs(Vector2.Dot(axes[1], axis));
            var rb = hb.X * MathF.Abs(Vector2.Dot(axes[2], axis)) + hb.Y * MathF.Abs(Vector2.Dot(axes[3], axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-6f) return false;
        }
        return true;
    }
}
