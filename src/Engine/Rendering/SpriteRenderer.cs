using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at its object's transform. Without a sprite it draws nothing.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw on top; equal orders draw in creation order.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    private (Sprite? Sprite, Color Color, int SortingOrder, bool FlipX, bool FlipY) _built;

    protected override void KeepBuilt() => _built = (Sprite, Color, SortingOrder, FlipX, FlipY);

    protected override void RestoreBuilt() => (Sprite, Color, SortingOrder, FlipX, FlipY) = _built;

    /// <summary>World-space bounds of the drawn sprite; zero size at the object's position without a sprite.</summary>
    public Bounds Bounds
    {
        get
        {
            var o = SceneObject;
            if (Sprite == null) return new Bounds(o.Position, Vector3.Zero);
            var local = Sprite.Bounds;
            var m = o.WorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? local.Min.X : local.Max.X,
                    (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                    0f);
                var w = Vector3.Transform(corner, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            var z = o.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    protected override void OnCreated() => World.Renderers.Add(this);

    protected override void OnDestroyed() => World.Renderers.Remove(this);
}
