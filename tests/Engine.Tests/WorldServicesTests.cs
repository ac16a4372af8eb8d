/*
 * Checks two rules about worlds: a service is made on first request and kept by that world alone,
 * and the current world is tracked per thread.
 */
using Engine;

namespace Engine.Tests;

public class WorldServicesTests
{
    private sealed class Cache
    {
        public int Made;
    }

    [Fact]
    public void a_service_is_made_once_per_world_and_another_world_gets_its_own()
    {
        var a = new World();
        var b = new World();
        var made = 0;
        var first = a.Services.Get(_ => new Cache { Made = ++made });
        Assert.Same(first, a.Services.Get(_ => new Cache { Made = ++made }));
        Assert.Null(b.Services.Find<Cache>());
        Assert.NotSame(first, b.Services.Get<Cache>());
        // Still 1, so the second factory passed to Get was never run.
        Assert.Equal(1, made);

        a.Services.Set<Cache>(null);
        Assert.Null(a.Services.Find<Cache>());
    }

    [Fact]
    public void the_current_world_is_the_one_of_the_calling_thread()
    {
        var here = new World();
        World? there = null;
        World? seenThere = null;
        var thread = new Thread(() =>
        {
            seenThere = World.Current;
            there = new World();
        });
        thread.Start();
        thread.Join();
        Assert.Null(seenThere);
        Assert.NotNull(there);
        Assert.Same(here, World.Current);
        // Stepping a world makes it current on the calling thread, even one that another thread
        // created.
        HeadlessHost.Step(there);
        Assert.Same(there, World.Current);
    }
}
