/*
 * Checks the static CvObjectPool, which keeps one ObjectPool per template and a Links table from
 * each live clone to its pool. Create takes a clone from the pool and records the link; Remove
 * drops the link and switches the clone off, at once or after a delay, so that a later Create can
 * hand it out again. The tests follow links, holders and clones through removal, destruction,
 * recycling and scene changes. Each starts with a new World from Setup, and delays pass only when
 * HeadlessHost steps that world.
 */
using System.Numerics;
using Corvane.Pool;
using Engine;

namespace Game.Tests.Foundation;

public class CvObjectPoolTests
{
    /// <summary>
    /// The template's factory runs for each new clone and not for a reused one, which is what makes
    /// the Marker count below meaningful.
    /// </summary>
    private static (World World, Template Shot) Setup()
    {
        var world = new World();
        var shot = new Template("Shot", w =>
        {
            var o = w.CreateObject("shot");
            o.AddComponent<Marker>();
            return o;
        });
        return (world, shot);
    }

    /// <summary>
    /// Counts how often its object is switched on, so a test can tell a reused clone from a new
    /// one.
    /// </summary>
    private sealed class Marker : Component
    {
        public int TimesEnabled;
        protected override void OnEnabled() => TimesEnabled++;
    }

    /// <summary>
    /// Counts live root objects only, so a holder already destroyed with its scene is left out.
    /// </summary>
    private static int Holders(World world, string name) => world.Roots.Count(r => r.Name == name && r.Exists());

    [Fact]
    public void creating_from_no_template_logs_and_makes_no_pool()
    {
        var (world, _) = Setup();
        using var log = Log.Capture();
        Assert.Null(CvObjectPool.Create(null, Vector3.Zero));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Attempting to spawn a null prefab");
        // A refused create must not leave an empty holder behind.
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void the_first_create_makes_one_pool_holder_and_later_ones_reuse_it()
    {
        var (world, shot) = Setup();
        var parent = world.CreateObject("holder");
        var a = CvObjectPool.Create(shot, new Vector3(1, 2, 0), EulerMath.FromEuler(0, 0, 30), parent)!;
        var b = CvObjectPool.Create(shot, new Vector3(3, 0, 0))!;
        Assert.Equal(1, Holders(world, "CRVN (Shot)"));
        var pool = world.Find("CRVN (Shot)")!.GetComponent<ObjectPool>()!;
        Assert.Same(shot, pool.Template);
        // Both clones lead to the same pool, so the second Create found the existing holder by its
        // template.
        Assert.Same(pool, CvObjectPool.Links[a]);
        Assert.Same(pool, CvObjectPool.Links[b]);
        Assert.Same(parent, a.Parent);
        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        Assert.Equal(30f, a.EulerAngles.Z, 3);
        // Without a parent argument the clone is a root and does not inherit the parent of the one
        // before it.
        Assert.Null(b.Parent);
    }

    [Fact]
    public void a_remove_drops_the_link_at_once_and_a_second_remove_finds_the_clone_through_its_pool()
    {
        var (world, shot) = Setup();
        var clone = CvObjectPool.Create(shot, Vector3.Zero)!;
        using var log = Log.Capture();
        CvObjectPool.Remove(clone, 0.5f);
        // The link goes when the removal is asked for, while the clone stays active until the 0.5
        // s are over.
        Assert.False(CvObjectPool.Links.ContainsKey(clone));
        Assert.True(clone.ActiveSelf);
        // With the link gone, the clone has to be found through the pool that made it. If that
        // failed, it would be destroyed with a warning, which the two checks on Exists and the log
        // rule out.
        CvObjectPool.Remove(clone, 0f);
        Assert.False(clone.ActiveSelf);
        Assert.True(clone.Exists());
        Assert.Empty(log.Lines);

        // Runs past the first 0.5 s delay, so the despawn still pending from it has its chance to
        // act before the clone is reused.
        HeadlessHost.Step(world, 40);
        var again = CvObjectPool.Create(shot, Vector3.Zero)!;
        Assert.Same(clone, again);
        // Once when it was made and once when it was reused; a new clone would show 1.
        Assert.Equal(2, again.GetComponent<Marker>()!.TimesEnabled);
    }

    [Fact]
    public void removing_an_object_no_pool_made_destroys_it_with_a_warning_and_nothing_warns_once()
    {
        var (world, _) = Setup();
        var player = world.CreateObject("Player");
        using var log = Log.Capture();
        CvObjectPool.Remove(player, 0f);
        var warning = Assert.Single(log.Entries);
        Assert.Equal("You're attempting to despawn a gameObject that wasn't spawned from this pool", warning.Text);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Same(player, warning.Context);
        // Destruction is complete after the next frame.
        HeadlessHost.Step(world);
        Assert.False(player.Exists());

        CvObjectPool.Remove(null, 0f);
        // The reference is not null, but its object is destroyed, and that is treated as null.
        // Together with the call above it gives two warnings.
        CvObjectPool.Remove(player, 0f);
        Assert.Equal(2, log.Lines.Count(l => l == "You're attempting to despawn a null gameObject"));
    }

    [Fact]
    public void a_destroyed_clone_never_matches_a_later_object_and_its_pending_despawn_does_nothing()
    {
        var (world, shot) = Setup();
        var clone = CvObjectPool.Create(shot, Vector3.Zero)!;
        var pool = CvObjectPool.Links[clone];
        // Goes to the pool directly, so a timed despawn is pending when the clone is destroyed by
        // other means.
        pool.Despawn(clone, 0.2f);
        clone.Destroy();
        HeadlessHost.Step(world, 30);
        Assert.False(clone.Exists());

        var next = CvObjectPool.Create(shot, Vector3.Zero)!;
        Assert.NotSame(clone, next);
        Assert.True(next.ActiveSelf);
        // The dead clone's link is gone by now, so the table holds just the new one.
        Assert.False(CvObjectPool.Links.ContainsKey(clone));
        Assert.Single(CvObjectPool.Links);
        // Gives any timer left from the dead clone time to run; it must not switch off the new
        // one.
        HeadlessHost.Step(world, 30);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void a_new_scene_makes_new_pools_and_the_old_clones_links_do_not_survive()
    {
        var (world, shot) = Setup();
        world.RegisterScene(new SceneDefinition(0, "a", _ => { }));
        world.RegisterScene(new SceneDefinition(1, "b", _ => { }));
        world.LoadSceneNow(0);
        var old = CvObjectPool.Create(shot, Vector3.Zero)!;
        // Unlike LoadSceneNow, this takes effect during the step that follows.
        world.LoadScene(1);
        HeadlessHost.Step(world);
        Assert.False(old.Exists());

        var fresh = CvObjectPool.Create(shot, Vector3.Zero)!;
        Assert.True(fresh.Exists());
        // The old holder went with its scene, so a second one was made and only that one is
        // counted.
        Assert.Equal(1, Holders(world, "CRVN (Shot)"));
        Assert.Equal([fresh], CvObjectPool.Links.Keys);
    }

    [Fact]
    public void despawn_all_takes_every_clone_back_and_empties_the_links()
    {
        var (world, shot) = Setup();
        var other = new Template("Other", w => w.CreateObject("o"));
        var a = CvObjectPool.Create(shot, Vector3.Zero)!;
        var b = CvObjectPool.Create(other, Vector3.Zero)!;
        CvObjectPool.DespawnAll();
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Empty(CvObjectPool.Links);
        // Taking the clones back leaves the pool holder standing for later use.
        Assert.Equal(1, Holders(world, "CRVN (Other)"));
    }

    [Fact]
    public void a_recycled_clone_keeps_its_one_link_to_its_pool()
    {
        var (world, shot) = Setup();
        var first = CvObjectPool.Create(shot, Vector3.Zero)!;
        var pool = CvObjectPool.Links[first];
        // With room for two and recycling on, the third Create finds the pool full and takes back
        // the oldest clone, which is the first.
        pool.Capacity = 2;
        pool.Recycle = true;
        var second = CvObjectPool.Create(shot, Vector3.Zero)!;
        var third = CvObjectPool.Create(shot, Vector3.One)!;
        Assert.Same(first, third);
        // Two and not three, because the recycled clone replaces its own entry.
        Assert.Equal(2, CvObjectPool.Links.Count);
        Assert.Same(pool, CvObjectPool.Links[third]);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void the_typed_spawns_clone_the_template_of_a_components_object()
    {
        var (_, shot) = Setup();
        var clone = CvObjectPool.Create(shot, Vector3.Zero)!;
        var marker = clone.GetComponent<Marker>()!;
        // The component stands for its object: the template is found through the clone, and the
        // matching component on the new clone is returned.
        var copy = CvObjectPool.Spawn(marker, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.NotNull(copy);
        Assert.NotSame(marker, copy);
        Assert.Equal(new Vector3(2, 0, 0), copy!.SceneObject.Position);
        Assert.Null(CvObjectPool.Spawn<Marker>(null));
        CvObjectPool.Despawn(copy, 0f);
        Assert.False(copy.SceneObject.ActiveSelf);
    }
}
