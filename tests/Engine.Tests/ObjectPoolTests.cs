/*
 * Checks a pool that hands out clones of a template and takes them back for reuse. Spawn places a
 * clone and activates it, Despawn takes it back at once or after a delay in game time, and
 * stepping the world lets that time pass. Spawned lists the clones now out, with the one handed
 * out longest ago first. Hook calls are seen through a Probe on each clone that writes to the
 * shared journal.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class ObjectPoolTests
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// A capacity of 0 does not mean an empty pool: the tests that leave it at 0 still get clones,
    /// two at once in the last one.
    /// </summary>
    private (World World, ObjectPool Pool) Setup(int capacity = 0, bool recycle = false)
    {
        var world = new World();
        var template = new Template("bullet", w =>
        {
            var o = w.CreateObject("b");
            o.AddComponent<Probe>(p => { p.Id = "b"; p.Journal = _journal; });
            return o;
        });
        var pool = world.CreateObject("pool").AddComponent<ObjectPool>(p => { p.Template = template; p.Capacity = capacity; p.Recycle = recycle; });
        return (world, pool);
    }

    [Fact]
    public void a_clone_taken_back_is_deactivated_and_handed_out_again_with_its_hooks_run_again()
    {
        var (world, pool) = Setup();
        var parent = world.CreateObject("holder");
        parent.LocalPosition = new Vector3(5, 0, 0);
        var first = pool.Spawn(new Vector3(1, 2, 0), Quaternion.Identity, parent)!;
        // The position given to Spawn is in world space. The parent stands at x = 5, yet the clone
        // is at x = 1.
        Assert.Equal(new Vector3(1, 2, 0), first.Position);
        Assert.Same(parent, first.Parent);
        HeadlessHost.Step(world);
        pool.Despawn(first, 0f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, pool.SpawnedCount);
        // Drops the hooks of the first life and of the despawn, so that only those of the second
        // Spawn are compared.
        _journal.Clear();

        var second = pool.Spawn(new Vector3(3, 0, 0), EulerMath.FromEuler(0, 0, 90), null)!;
        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
        Assert.Null(second.Parent);
        Assert.Equal(new Vector3(3, 0, 0), second.Position);
        Assert.Equal(90f, second.EulerAngles.Z, 3);
        // Only the enabled hook runs on reuse. The component was not made again, so there is no
        // second created.
        Assert.Equal(["b:enabled"], _journal);
    }

    [Fact]
    public void a_delayed_despawn_waits_for_game_time_and_a_time_scale_of_0_holds_it()
    {
        var (world, pool) = Setup();
        var clone = pool.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        // The 0.5 seconds must outlast the first 20 steps and end within the 12 after the pause.
        // If the 100 steps at scale 0 counted, the clone would be inactive at the first check.
        pool.Despawn(clone, 0.5f);
        HeadlessHost.Step(world, 20);
        world.Time.TimeScale = 0f;
        HeadlessHost.Step(world, 100);
        Assert.True(clone.ActiveSelf);
        world.Time.TimeScale = 1f;
        HeadlessHost.Step(world, 12);
        Assert.False(clone.ActiveSelf);
    }

    [Fact]
    public void a_full_pool_gives_nothing_unless_it_recycles_the_clone_handed_out_longest_ago()
    {
        var (_, pool) = Setup(capacity: 2);
        Assert.NotNull(pool.Spawn(Vector3.Zero, Quaternion.Identity, null));
        Assert.NotNull(pool.Spawn(Vector3.Zero, Quaternion.Identity, null));
        Assert.Null(pool.Spawn(Vector3.Zero, Quaternion.Identity, null));

        var (_, recycling) = Setup(capacity: 2, recycle: true);
        var a = recycling.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        var b = recycling.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        var c = recycling.Spawn(Vector3.One, Quaternion.Identity, null)!;
        Assert.Same(a, c);
        // The recycled clone goes to the back of the list, so b is the next one to be taken.
        Assert.Equal([b, a], recycling.Spawned);
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public void a_stale_delayed_despawn_leaves_a_clone_handed_out_again_and_a_destroyed_clone_is_never_reused()
    {
        var (world, pool) = Setup();
        var clone = pool.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        // Two despawns of one clone: the immediate one wins, and the delayed one is left over when
        // the clone goes out again. It belongs to the earlier use and must not end the new one.
        pool.Despawn(clone, 0.2f);
        pool.Despawn(clone, 0f);
        Assert.Same(clone, pool.Spawn(Vector3.Zero, Quaternion.Identity, null));
        HeadlessHost.Step(world, 30);
        Assert.True(clone.ActiveSelf);

        // This time the delay runs out on a destroyed clone. The step must get through that, and
        // the pool must drop the clone from both its list and its stock.
        pool.Despawn(clone, 0.2f);
        clone.Destroy();
        HeadlessHost.Step(world, 30);
        Assert.False(clone.Exists());
        var fresh = pool.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        Assert.NotSame(clone, fresh);
        Assert.True(fresh.Exists());
        Assert.Equal([fresh], pool.Spawned);
    }

    [Fact]
    public void despawn_all_takes_every_clone_back_and_live_pools_keep_their_order()
    {
        var (world, pool) = Setup();
        var a = pool.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        var b = pool.Spawn(Vector3.Zero, Quaternion.Identity, null)!;
        // A pending delay does not shield a clone from DespawnAll.
        pool.Despawn(a, 1f);
        pool.DespawnAll();
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal(0, pool.SpawnedCount);

        var second = world.CreateObject("pool2").AddComponent<ObjectPool>();
        Assert.Equal([pool, second], ObjectPool.LiveIn(world));
        Assert.Same(pool, ObjectPool.FindByClone(pool.Spawn(Vector3.Zero, Quaternion.Identity, null)!));
        // Deactivating the pool's object is enough to take it out of LiveIn; it need not be
        // destroyed.
        second.SceneObject.SetActive(false);
        Assert.Equal([pool], ObjectPool.LiveIn(world));
    }
}
