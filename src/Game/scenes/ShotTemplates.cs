using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The projectiles: the player's straight shot (kind 1, flying and hitting on one object), the
/// player's ballistic shell (kind 0, its impact on a child; its flight is added when fired) and the
/// monster's shot (its contact on a child; its flight is added when fired).
/// </summary>
public static class ShotTemplates
{
    // Recycled: every shot would otherwise build its projectile anew. Their components set their
    // state up in their hooks, and the pools forget a destroyed clone before it can come back.
    public static readonly Template PlayerStraight = new("PlayerShot", BuildStraight) { Recycled = true };

    public static readonly Template PlayerShell = new("PlayerShell", BuildShell) { Recycled = true };

    public static readonly Template Monster = new("MonsterShot", BuildMonster) { Recycled = true };

    private static SceneObject BuildStraight(World world)
    {
        // The hit circle on the root, which the flight turns and moves along its x axis; the
        // pictures on children, so that their size leaves the circle as it is.
        var o = world.CreateObject("PlayerShot");
        SceneKit.Circle(o, PlaySceneValues.PlayerShotRadius);
        Tail(world, o, SceneKit.Art(world, "bullet_player"), PlaySceneValues.PlayerShotTail);
        o.AddComponent<Bullet2>();
        o.AddComponent<BulletTri>();
        return o;
    }

    private static SceneObject BuildShell(World world)
    {
        var root = world.CreateObject("PlayerShell");
        Tail(world, root, SceneKit.Art(world, "bullet_player"), PlaySceneValues.PlayerShotTail);
        var impact = world.CreateObject("Impact", root);
        SceneKit.Circle(impact, PlaySceneValues.PlayerShotRadius);
        impact.AddComponent<BulletTri>();
        return root;
    }

    /// <summary>
    /// A shot drawn larger than its hit circle with a fading tail behind it, so that it reads at a
    /// glance against the sky and the hills; the ball is made last, over its tail.
    /// </summary>
    private static void Tail(World world, SceneObject root, Sprite ball, ImmutableArray<(float Along, float Scale, float Alpha)> tail)
    {
        for (var i = tail.Length - 1; i >= 0; i--)
        {
            var (along, scale, alpha) = tail[i];
            var part = SceneKit.SpriteObject(world, i == 0 ? "Ball" : "Tail", root, ball, PlaySceneValues.ShotOrder, new Vector3(along, 0f, 0f));
            part.Color = new Color(1f, 1f, 1f, alpha);
            part.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private static SceneObject BuildMonster(World world)
    {
        var root = world.CreateObject("MonsterShot");
        // Larger than its hit circle, with a fading tail, so that it reads at a glance. Its heading
        // turns its x axis against its flight, so the tail goes along +x.
        Tail(world, root, SceneKit.Art(world, "bullet_monster"), PlaySceneValues.MonsterShotTail);
        var hit = world.CreateObject("Hit", root);
        SceneKit.Circle(hit, PlaySceneValues.MonsterShotRadius);
        hit.AddComponent(new BulletMnster { Tx = ExplosionTemplate.Template });
        return root;
    }
}
