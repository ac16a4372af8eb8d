/*
 * Checks how the two singleton bases supply their one instance. SingletonMono looks in the world
 * for its component and, if neither that nor an object of the class's name is there, makes an
 * object; SingletonClass makes a plain instance. Each test creates a World first, because Instance
 * takes no world as an argument and works against the one just made.
 */
using Ad.Tool;
using Engine;

namespace Game.Tests.Foundation;

public class SingletonTests
{
    // Each test has its own T, so that no test finds what another one registered.
    public sealed class FirstAccess : SingletonMono<FirstAccess> { }
    public sealed class NameOnly : SingletonMono<NameOnly> { }
    public sealed class Twice : SingletonMono<Twice> { public int N; }
    public sealed class Reborn : SingletonMono<Reborn> { }
    public sealed class Plain : SingletonClass<Plain> { }

    [Fact]
    public void the_first_access_makes_an_object_named_after_the_class_and_later_accesses_return_it()
    {
        var world = new World();
        var a = FirstAccess.Instance;
        Assert.Equal("FirstAccess", a.SceneObject.Name);
        Assert.Null(a.SceneObject.Parent);
        Assert.Same(a, FirstAccess.Instance);
        Assert.Same(a.SceneObject, world.Find("FirstAccess"));
        Assert.Single(world.Roots, r => r.Name == "FirstAccess");
    }

    [Fact]
    public void an_object_that_bears_the_name_but_carries_no_component_gives_none()
    {
        var world = new World();
        world.CreateObject("NameOnly");
        // The name is already taken, so the access neither adds the component nor makes a second
        // object; the single root asserted next proves the latter.
        Assert.Null(NameOnly.Instance);
        Assert.Single(world.Roots);
    }

    [Fact]
    public void of_two_components_the_one_created_last_is_the_instance()
    {
        var world = new World();
        world.CreateObject("x").AddComponent<Twice>(t => t.N = 1);
        world.CreateObject("y").AddComponent<Twice>(t => t.N = 2);
        Assert.Equal(2, Twice.Instance.N);
    }

    [Fact]
    public void a_destroyed_instance_is_looked_up_or_made_again()
    {
        var world = new World();
        var first = Reborn.Instance;
        first.SceneObject.Destroy();
        // A whole frame runs between Destroy and the next access; a lookup within the same frame
        // is not covered here.
        HeadlessHost.Step(world);
        var second = Reborn.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
    }

    [Fact]
    public void a_plain_singleton_is_made_once_at_the_first_access()
    {
        _ = new World();
        var a = Plain.Instance;
        Assert.Same(a, Plain.Instance);
    }
}
