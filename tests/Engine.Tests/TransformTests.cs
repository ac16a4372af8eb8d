/*
 * Checks the arithmetic and look-up rules that scene code relies on: angles, parenting, finding
 * objects, random ranges, sprite bounds and screen-to-world conversion. The tests build a fresh
 * world or generator and compare with values that can be worked out by hand. Object positions
 * combine the parent's scale, turn and position, which most of the expected numbers come from.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TransformTests
{
    [Fact]
    public void euler_angles_read_back_in_0_to_360_and_a_parent_turn_carries_its_children()
    {
        var world = new World();
        var o = world.CreateObject("a");
        o.LocalEulerAngles = new Vector3(0, 0, -0.5f);
        Assert.Equal(359.5f, o.LocalEulerAngles.Z, 3);
        // A turn of -0.5 degrees gives a quaternion with a negative Z part; reading the angle back
        // adds 360, but the stored rotation stays as it was.
        Assert.True(o.LocalRotation.Z < 0);
        o.LocalEulerAngles = new Vector3(10, 20, 30);
        var e = o.LocalEulerAngles;
        Assert.Equal(10f, e.X, 3);
        Assert.Equal(20f, e.Y, 3);
        Assert.Equal(30f, e.Z, 3);
        var child = world.CreateObject("c", o);
        child.LocalPosition = new Vector3(1, 0, 0);
        o.LocalEulerAngles = new Vector3(0, 0, 90);
        // The child's offset (1, 0, 0) turns with its parent by 90 degrees to (0, 1, 0).
        Assert.Equal(0f, child.Position.X, 4);
        Assert.Equal(1f, child.Position.Y, 4);
    }

    [Fact]
    public void a_new_parent_keeps_either_the_world_values_or_the_local_ones()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.LocalPosition = new Vector3(3, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var keep = world.CreateObject("keep");
        keep.LocalPosition = new Vector3(5, 1, 0);
        // Keeping the world position solves for the local one: (5 - 3) / 2 = 1 and 1 / 2 = 0.5.
        // The parent's scale of 2 is cancelled in the same way, so the world scale stays 1.
        keep.SetParent(parent, keepWorld: true);
        Assert.Equal(new Vector3(5, 1, 0), keep.Position);
        Assert.Equal(new Vector3(1, 0.5f, 0), keep.LocalPosition);
        Assert.Equal(Vector3.One, keep.LossyScale);

        var local = world.CreateObject("local");
        local.LocalPosition = new Vector3(5, 1, 0);
        // Here the local values stay and the world ones change: 3 + 2 * 5 = 13, 2 * 1 = 2, and the
        // object takes on the parent's scale.
        local.SetParent(parent, keepWorld: false);
        Assert.Equal(new Vector3(13, 2, 0), local.Position);
        Assert.Equal(new Vector3(2, 2, 1), local.LossyScale);
    }

    [Fact]
    public void objects_are_found_by_name_path_and_tag_among_active_ones()
    {
        var world = new World();
        var cannon = world.CreateObject("Dapao");
        var weapon = world.CreateObject("Weapon", cannon);
        var muzzle = world.CreateObject("muzzle", weapon);
        muzzle.Tag = "Muzzle";
        // A search from an object takes a path below that object; the world takes a path from a
        // root or a bare name.
        Assert.Same(muzzle, cannon.Find("Weapon/muzzle"));
        Assert.Same(muzzle, world.Find("Dapao/Weapon/muzzle"));
        Assert.Same(muzzle, world.Find("muzzle"));
        Assert.Same(muzzle, world.FindWithTag("Muzzle"));
        // The muzzle's own flag is not touched: an inactive parent is enough to hide it from the
        // world's searches. The path search from the cannon still finds it.
        weapon.SetActive(false);
        Assert.Null(world.Find("muzzle"));
        Assert.Null(world.FindWithTag("Muzzle"));
        Assert.Same(muzzle, cannon.Find("Weapon/muzzle"));
    }

    [Fact]
    public void random_floats_include_both_ends_ints_exclude_the_top_and_a_seed_repeats_a_run()
    {
        var r = new GameRandom(1);
        // With 2000 draws from three values, missing one is practically impossible, so the set
        // shows both that 0 to 2 turn up and that 3 does not.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty range gives back its lower bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));
        var floats = Enumerable.Range(0, 2000).Select(_ => r.Range(1f, 2f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0f, 9f)), Enumerable.Range(0, 20).Select(_ => b.Range(0f, 9f)));
    }

    [Fact]
    public void sprite_bounds_follow_scale_and_turn_and_a_renderer_without_a_sprite_has_none()
    {
        var world = new World();
        var o = world.CreateObject("s");
        o.LocalPosition = new Vector3(1, 1, 0);
        var r = o.AddComponent<SpriteRenderer>();
        // Without a sprite the bounds are a point of zero size at the object's position.
        Assert.Equal(new Bounds(new Vector3(1, 1, 0), Vector3.Zero), r.Bounds);
        r.Sprite = Sprite.Create(Texture.Solid(200, 100, Color.White));
        o.LocalScale = new Vector3(2, 1, 1);
        // 200 by 100 pixels make 2 by 1 units, so a hundred pixels to the unit; the X scale of 2
        // stretches that to 4 by 1.
        Assert.Equal(new Vector3(4, 1, 0), r.Bounds.Size);
        o.LocalEulerAngles = new Vector3(0, 0, 90);
        // Bounds are aligned to the axes, so a quarter turn swaps width and height. The sprite's
        // own size, checked last, ignores scale and turn.
        Assert.Equal(1f, r.Bounds.Size.X, 4);
        Assert.Equal(4f, r.Bounds.Size.Y, 4);
        Assert.Equal(new Vector2(2, 1), r.Sprite.Size);
    }

    [Fact]
    public void the_camera_turns_screen_pixels_into_world_points()
    {
        var cam = new World().Camera;
        // The screen centre at depth 0 is the camera's own position, hence Z = -10.
        Assert.Equal(new Vector3(0, 0, -10), cam.ScreenToWorldPoint(new Vector3(640, 360, 0)));
        var topRight = cam.ScreenToWorldPoint(new Vector3(1280, 720, 0));
        Assert.Equal(5f, topRight.Y, 4);
        // The view reaches 5 units above the centre, and the width follows from the aspect ratio:
        // 5 * 1280 / 720 is about 8.89.
        Assert.Equal(5f * 1280 / 720, topRight.X, 4);
    }
}
