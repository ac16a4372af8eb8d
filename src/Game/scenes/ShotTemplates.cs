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
    public static readonly Template PlayerStraight = new("PlayerShot", BuildStraight);

    public static readonly Template PlayerShell = new("PlayerShell", BuildShell);

    public static readonly Template Monster = new("MonsterShot", BuildMonster);

    private static SceneObject BuildStraight(World world)
    {
        var shot = SceneKit.SpriteObject(world, "PlayerShot", null, SceneKit.Art(world, "bullet_player"), PlaySceneValues.ShotOrder);
        var o = shot.SceneObject;
        SceneKit.Circle(o, PlaySceneValues.PlayerShotRadius);
        o.AddComponent<Bullet2>();
        o.AddComponent<BulletTri>();
        return o;
    }

    private static SceneObject BuildShell(World world)
    {
        var root = world.CreateObject("PlayerShell");
        var impact = SceneKit.SpriteObject(world, "Impact", root, SceneKit.Art(world, "bullet_player"), PlaySceneValues.ShotOrder);
        SceneKit.Circle(impact.SceneObject, PlaySceneValues.PlayerShotRadius);
        impact.SceneObject.AddComponent<BulletTri>();
        return root;
    }

    private static SceneObject BuildMonster(World world)
    {
        var root = world.CreateObject("MonsterShot");
        // Larger than its hit circle, with a fading tail, so that it reads at a glance. Its heading
        // turns its x axis against its flight, so the tail goes along +x.
        var ball = SceneKit.Art(world, "bullet_monster");
        for (var i = PlaySceneValues.MonsterShotTail.Length - 1; i >= 0; i--)
        {
            var (along, scale, alpha) = PlaySceneValues.MonsterShotTail[i];
            var part = SceneKit.SpriteObject(world, i == 0 ? "Ball" : "Tail", root, ball, PlaySceneValues.ShotOrder, new Vector3(along, 0f, 0f));
            part.Color = new Color(1f, 1f, 1f, alpha);
            part.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
        }
        var hit = world.CreateObject("Hit", root);
        SceneKit.Circle(hit, PlaySceneValues.MonsterShotRadius);
        hit.AddComponent(new BulletMnster { Tx = ExplosionTemplate.Template });
        return root;
    }
}
