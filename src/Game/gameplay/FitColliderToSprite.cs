using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps the circle collider of a sprite in proportion when the content folder replaces its picture
/// with one of another size, so that what a shot can hit matches what the player sees. Woken after
/// the tower group's layout component has put the replacement picture in place.
/// </summary>
public sealed class FitColliderToSprite : Component
{
    /// <summary>The size of the built-in picture the collider was made for, in world units.</summary>
    public Vector2 DesignedFor;

    protected override void OnCreated()
    {
        var renderer = SceneObject.GetComponent<SpriteRenderer>();
        var circle = SceneObject.GetComponent<CircleCollider>();
        if (renderer?.Sprite is not { } sprite || circle == null || DesignedFor.X <= 0f || DesignedFor.Y <= 0f) return;
        var k = MathF.Min(sprite.Size.X / DesignedFor.X, sprite.Size.Y / DesignedFor.Y);
        if (!(k > 0f) || MathF.Abs(k - 1f) < 1e-4f) return;
        circle.Radius *= k;
        circle.Offset *= k;
    }
}
