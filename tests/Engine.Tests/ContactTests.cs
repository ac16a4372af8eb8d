/*
 * Checks when trigger contacts between colliders are reported, and to whom. The tests place
 * objects built by Body in a fresh World, step it with HeadlessHost and then read through Seen
 * what the Counter on each object wrote down. The lists are never cleared, so an expected list
 * covers the whole test up to that point, and a contact told twice or too early shows up as an
 * extra entry. The last test runs a table of shapes whose distances are chosen to lie just inside,
 * on or just outside the point of touching.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class ContactTests
{
    /// <summary>
    /// Writes down each contact as the other object's name and tag, such as "b/Player", then runs
    /// the optional Then, which lets a test act from inside the callback.
    /// </summary>
    private sealed class Counter : Component
    {
        public List<string> Seen = [];
        public Action<Collider>? Then;
        protected override void OnTriggerContact(Collider other)
        {
            Seen.Add(other.SceneObject.Name + "/" + other.Tag);
            Then?.Invoke(other);
        }
    }

    /// <summary>
    /// With the default size the box has sides of 1 and the circle a radius of 0.5, so both reach
    /// 0.5 from their centre along x. The distances in the tests rest on this.
    /// </summary>
    private static SceneObject Body(World world, string name, Vector3 at, bool circle, float size = 1f)
    {
        var o = world.CreateObject(name);
        o.LocalPosition = at;
        if (circle) o.AddComponent<CircleCollider>(c => c.Radius = size * 0.5f);
        else o.AddComponent<BoxCollider>(b => b.Size = new Vector2(size));
        o.AddComponent<Counter>();
        return o;
    }

    private static List<string> Seen(SceneObject o) => o.GetComponent<Counter>()!.Seen;

    /// <summary>
    /// The box's face is at 0.5 and the circle's edge at 0.9 - 0.5 = 0.4, so they overlap. Five
    /// steps give one entry, because a lasting contact is not told again.
    /// </summary>
    [Fact]
    public void a_contact_begins_once_per_pair_is_told_to_both_sides_and_begins_again_after_a_parting()
    {
        var world = new World();
        var a = Body(world, "a", Vector3.Zero, circle: false);
        a.Tag = "Enemy";
        var b = Body(world, "b", new Vector3(0.9f, 0, 0), circle: true);
        b.Tag = "Player";
        HeadlessHost.Step(world, 5);
        Assert.Equal(["b/Player"], Seen(a));
        Assert.Equal(["a/Enemy"], Seen(b));

        // At x = 5 the pair is well apart, which ends the contact. The world has to step here, or
        // the move back would look like one unbroken contact.
        b.LocalPosition = new Vector3(5, 0, 0);
        HeadlessHost.Step(world, 2);
        b.LocalPosition = new Vector3(0.5f, 0, 0);
        HeadlessHost.Step(world, 2);
        Assert.Equal(["b/Player", "b/Player"], Seen(a));
    }

    /// <summary>
    /// The wall spans 0.1 to 1.1 and the monster -1.1 to -0.1. The shot with its radius of 0.5
    /// overlaps both, while the 0.2 between the two boxes keeps them from adding entries of their
    /// own.
    /// </summary>
    [Fact]
    public void a_contact_with_an_object_destroyed_in_the_same_frame_is_still_told_and_ends_with_it()
    {
        var world = new World();
        var shot = Body(world, "shot", Vector3.Zero, circle: true);
        var wall = Body(world, "wall", new Vector3(0.6f, 0, 0), circle: false);
        var monster = Body(world, "monster", new Vector3(-0.6f, 0, 0), circle: false);
        // The shot goes on its first contact; the other contact of that frame still reaches both sides.
        var shotSeen = shot.GetComponent<Counter>()!;
        shotSeen.Then = _ => shot.Destroy();
        HeadlessHost.Step(world);
        Assert.Equal(2, shotSeen.Seen.Count);
        Assert.Equal(["shot/Untagged"], Seen(wall));
        Assert.Equal(["shot/Untagged"], Seen(monster));
        Assert.False(shot.Exists());

        // A new body in the shot's old place must begin its own contacts, which shows that nothing
        // of the destroyed one lingers. The names are sorted because the order of the two contacts
        // is not part of the rule.
        var next = Body(world, "next", Vector3.Zero, circle: true);
        HeadlessHost.Step(world, 2);
        Assert.Equal(["shot/Untagged", "next/Untagged"], Seen(wall));
        Assert.Equal(["monster/Untagged", "wall/Untagged"], Seen(next).Order().ToList());
    }

    /// <summary>
    /// The centres are 0.5 apart and the radii add up to 1. Destroy comes before the step, yet b is
    /// still told, and a is gone only once the step is over.
    /// </summary>
    [Fact]
    public void an_object_destroyed_before_the_contacts_of_its_frame_still_takes_part_in_them()
    {
        var world = new World();
        var a = Body(world, "a", Vector3.Zero, circle: true);
        var b = Body(world, "b", new Vector3(0.5f, 0, 0), circle: true);
        a.Destroy();
        HeadlessHost.Step(world);
        Assert.Equal(["a/Untagged"], Seen(b));
        Assert.False(a.Exists());
    }

    /// <summary>
    /// Both circles share one centre, so only the inactive object or the disabled collider can keep
    /// them from touching. The single entry at the end also proves that the earlier steps added
    /// none.
    /// </summary>
    [Fact]
    public void inactive_or_disabled_colliders_touch_nothing()
    {
        var world = new World();
        var a = Body(world, "a", Vector3.Zero, circle: true);
        var b = Body(world, "b", Vector3.Zero, circle: true);
        b.SetActive(false);
        a.GetComponent<CircleCollider>()!.Enabled = true;
        HeadlessHost.Step(world, 2);
        Assert.Empty(Seen(a));
        b.SetActive(true);
        b.GetComponent<CircleCollider>()!.Enabled = false;
        HeadlessHost.Step(world, 2);
        Assert.Empty(Seen(a));
        b.GetComponent<CircleCollider>()!.Enabled = true;
        HeadlessHost.Step(world);
        Assert.Single(Seen(a));
    }

    /// <summary>
    /// Each name is also the case label in the test below, and parts of it pick the variant, so a
    /// renamed row needs the same change there.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        // name, touches
        { "box turned 45 reaches a circle with its corner", true },
        { "the same box unturned does not", false },
        { "box scaled 2 in x reaches the circle", true },
        { "circle scaled 3 by its parent reaches the box", true },
        { "two boxes, one turned 45, meet corner to face", true },
        { "two unturned boxes at that distance do not", false },
        { "box turned by its parent reaches the circle", true },
        // Touching counts: shapes that only just meet begin a contact.
        { "two circles exactly touching", true },
        { "two circles a hundredth apart", false },
        { "a circle exactly touching a box face", true },
    };

    /// <summary>
    /// Both sides must agree: one entry each when the shapes touch, none when they don't.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void rotated_and_scaled_shapes_touch_by_their_world_shape(string name, bool touches)
    {
        var world = new World();
        SceneObject a, b;
        switch (name)
        {
            case "box turned 45 reaches a circle with its corner":
            case "the same box unturned does not":
                // A corner of the unit box is 0.707 from its centre and the circle begins at 0.75
                // - 0.1 = 0.65, so only the turned box reaches it. Unturned, the face stops at
                // 0.5.
                a = Body(world, "box", Vector3.Zero, circle: false);
                if (name.StartsWith("box", StringComparison.Ordinal)) a.LocalEulerAngles = new Vector3(0, 0, 45);
                b = Body(world, "c", new Vector3(0.75f, 0, 0), circle: true, size: 0.2f);
                break;
            case "box scaled 2 in x reaches the circle":
                a = Body(world, "box", Vector3.Zero, circle: false);
                // The scale moves the face from 0.5 to 1, past the circle's edge at 0.95.
                a.LocalScale = new Vector3(2, 1, 1);
                b = Body(world, "c", new Vector3(1.05f, 0, 0), circle: true, size: 0.2f);
                break;
            case "circle scaled 3 by its parent reaches the box":
                a = Body(world, "box", Vector3.Zero, circle: false);
                // The parent's scale makes the radius 0.3 * 3 = 0.9, so the circle's edge lies at
                // 1.3 - 0.9 = 0.4, inside the face at 0.5. Unscaled it would stop at 1.
                var parent = world.CreateObject("parent");
                parent.LocalScale = new Vector3(3, 3, 1);
                parent.LocalPosition = new Vector3(1.3f, 0, 0);
                b = Body(world, "c", Vector3.Zero, circle: true, size: 0.6f);
                b.SetParent(parent, false);
                break;
            case "two boxes, one turned 45, meet corner to face":
            case "two unturned boxes at that distance do not":
                // The turned corner at 0.707 passes the other box's face at 1.15 - 0.5 = 0.65. Two
                // unturned boxes reach only 0.5 + 0.5 = 1 of the 1.15.
                a = Body(world, "box", Vector3.Zero, circle: false);
                if (name.StartsWith("two boxes", StringComparison.Ordinal)) a.LocalEulerAngles = new Vector3(0, 0, 45);
                b = Body(world, "box2", new Vector3(1.15f, 0, 0), circle: false);
                break;
            case "two circles exactly touching":
            case "two circles a hundredth apart":
                a = Body(world, "c1", Vector3.Zero, circle: true);
                b = Body(world, "c2", new Vector3(name.Contains("apart", StringComparison.Ordinal) ? 1.01f : 1f, 0, 0), circle: true);
                break;
            case "a circle exactly touching a box face":
                a = Body(world, "box", Vector3.Zero, circle: false);
                // The edge lies at 0.75 - 0.25 = 0.5, just on the face. These values are exact in
                // binary, so rounding can't decide the result.
                b = Body(world, "c", new Vector3(0.75f, 0, 0), circle: true, size: 0.5f);
                break;
            default:
                // The box has no turn of its own and gets the 45 degrees from its parent, with the
                // same numbers as the first case. A row without a label of its own would land here
                // too.
                var turner = world.CreateObject("turner");
                turner.LocalEulerAngles = new Vector3(0, 0, 45);
                a = Body(world, "box", Vector3.Zero, circle: false);
                a.SetParent(turner, false);
                b = Body(world, "c", new Vector3(0.75f, 0, 0), circle: true, size: 0.2f);
                break;
        }
        HeadlessHost.Step(world);
        Assert.Equal(touches ? 1 : 0, Seen(a).Count);
        Assert.Equal(touches ? 1 : 0, Seen(b).Count);
    }
}
