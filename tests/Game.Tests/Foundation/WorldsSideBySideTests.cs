/*
 * Runs two worlds at once, one per thread, and checks that state reached through static names
 * stays with its own world. Play fills a content slot, a pool and a singleton, waits until the
 * other thread has done the same, and only then reads them back into a Seen record. The test joins
 * both threads and holds each record against the world it came from.
 */
using System.Numerics;
using Ad.Tool;
using Corvane.Pool;
using Engine;

namespace Game.Tests.Foundation;

public class WorldsSideBySideTests
{
    public sealed class Registered : SingletonMono<Registered> { }

    private sealed record Seen(Sprite? Slot, SceneObject Shot, ObjectPool? Pool, Registered Instance, World World);

    /// <summary>One world's turn, with the other thread's world made and filled in between.</summary>
    private static Seen Play(Barrier meet, string name)
    {
        var world = new World();
        var template = new Template("Shot", w => w.CreateObject("shot"));
        LoadImage.Sp[1] = Sprite.Create(Texture.Solid(2, 2, Color.White, name));
        var clone = CvObjectPool.Create(template, Vector3.Zero)!;
        var instance = Registered.Instance;
        // Both threads have written before either reads back. Without this meeting one could
        // finish first and hide a value they share.
        meet.SignalAndWait();
        // The other world has done the same meanwhile, under the same static names.
        HeadlessHost.Step(world);
        return new Seen(LoadImage.Sp[1], clone, CvObjectPool.Links.GetValueOrDefault(clone), Registered.Instance, world);
    }

    [Fact]
    public void two_worlds_on_two_threads_keep_their_content_slots_pools_and_singletons_apart()
    {
        using var meet = new Barrier(2);
        Seen? a = null, b = null;
        var ta = new Thread(() => a = Play(meet, "a"));
        var tb = new Thread(() => b = Play(meet, "b"));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal("a", a.Slot?.Texture.Name);
        Assert.Equal("b", b.Slot?.Texture.Name);
        Assert.Same(a.World, a.Pool?.World);
        Assert.Same(b.World, b.Pool?.World);
        Assert.Same(a.World, a.Instance.World);
        Assert.Same(b.World, b.Instance.World);
        // Play makes a single clone, so each world lists one pool; the other world's pool must not
        // show up here.
        Assert.Single(ObjectPool.LiveIn(a.World));
        Assert.Single(ObjectPool.LiveIn(b.World));
    }
}
