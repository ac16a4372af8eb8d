using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The tower group: its root lays it out (<see cref="EnemyColler"/>); the base blocks are stacked under
/// "TaJi", the tower top "TaDing" (tagged "Pagoda") sits on them and the monster (tagged "Monster",
/// with "Weapon" and "Weapon/muzzle") on top. Heights are set by the layout, so all start at 0.
/// </summary>
public static class TowerGroupTemplate
{
    /// <summary>Recycled, as its blocks are: every kill makes the next tower.</summary>
    public static readonly Template Template = new("TowerGroup", Build) { Recycled = true };

    /// <summary>One base block, standing on its bottom edge.</summary>
    public static readonly Template Block = new("TaJi", BuildBlock) { Recycled = true };

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject("TowerGroup");
        var blocks = world.CreateObject("TaJi", root);

        // Only measured: its world height is one block's.
        var bound = SceneKit.SpriteObject(world, "TaJiBound", root, BlockSprite(world), PlaySceneValues.BlockOrder);
        bound.SceneObject.SetActive(false);

        var top = SceneKit.SpriteObject(world, "TaDing", root, SceneKit.Art(world, "tower_top"), PlaySceneValues.TowerTopOrder);
        top.SceneObject.Tag = Tags.Tower;
        SceneKit.Box(top.SceneObject, PlaySceneValues.TowerTopUpper.Size, PlaySceneValues.TowerTopUpper.Offset);
        SceneKit.Box(top.SceneObject, PlaySceneValues.TowerTopLower.Size, PlaySceneValues.TowerTopLower.Offset);
        // Paper lanterns hang from the eave tips and turn slowly in the wind.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var lantern = SceneKit.SpriteObject(world, "Lantern", top.SceneObject,
                SceneKit.Art(world, "lantern", PlaySceneValues.LanternPivot), PlaySceneValues.TowerTopOrder,
                new Vector3(side * PlaySceneValues.LanternAt.X, PlaySceneValues.LanternAt.Y, 0f));
            lantern.SceneObject.LocalScale = new Vector3(PlaySceneValues.LanternScale, PlaySceneValues.LanternScale, 1f);
            lantern.SceneObject.AddComponent<Rotate>();
        }

        var monster = SceneKit.SpriteObject(world, "Monster", root, SceneKit.Art(world, "monster"), PlaySceneValues.MonsterOrder);
        monster.SceneObject.Tag = Tags.Monster;
        SceneKit.Circle(monster.SceneObject, PlaySceneValues.MonsterRadius, PlaySceneValues.MonsterColliderOffset);
        monster.SceneObject.AddComponent(new FitColliderToSprite { DesignedFor = monster.Sprite!.Size });
        monster.SceneObject.AddComponent(new MonsterColler { Bullet = ShotTemplates.Monster });
        var weapon = SceneKit.SpriteObject(world, "Weapon", monster.SceneObject,
            SceneKit.Art(world, "monster_weapon", PlaySceneValues.MonsterWeaponPivot), PlaySceneValues.MonsterWeaponOrder,
            PlaySceneValues.MonsterWeaponAt);
        world.CreateObject("muzzle", weapon.SceneObject).LocalPosition = PlaySceneValues.MonsterMuzzleAt;

        root.AddComponent(new EnemyColler
        {
            TA = top,
            TaJiPostion = blocks,
            ta = Block,
            TaJiBound = bound,
            Monster = monster,
            Weapon = weapon,
        });
        return root;
    }

    private static Sprite BlockSprite(World world) => SceneKit.Art(world, "block", PlaySceneValues.BlockPivot);

    private static SceneObject BuildBlock(World world)
    {
        var block = SceneKit.SpriteObject(world, "TaJi", null, BlockSprite(world), PlaySceneValues.BlockOrder);
        block.SceneObject.Tag = Tags.Tower;
        var size = PlaySceneValues.BlockCollider;
        SceneKit.Box(block.SceneObject, size, new Vector2(0f, size.Y * 0.5f));
        return block.SceneObject;
    }
}
