/*
 * Checks that clones of a template marked Recycled are kept by the world when destroyed and handed
 * out again by World.Clone. Destroy takes effect at the end of a step, so the tests step the world
 * between destroying a clone and asking for the next. KeptClones tells how many wait for reuse,
 * and the journal filled by the Probes shows which hooks ran and in what order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Clones of a recycled template: kept when destroyed, absent meanwhile, made new with every hook again.</summary>
public sealed class RecycleTests
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// An active root and an inactive child, each with a Probe on the shared journal. Because the
    /// child is switched off before its Probe is added, its hooks stay out of the journal until
    /// something activates it.
    /// </summary>
    private Template Effect(bool recycled) => new("Effect", w =>
    {
        var root = w.CreateObject("Effect");
        root.LocalPosition = new Vector3(1f, 2f, 0f);
        root.AddComponent<Probe>(p => { p.Id = "root"; p.Journal = _journal; });
        var spark = w.CreateObject("spark", root);
        spark.SetActive(false);
        spark.AddComponent<Probe>(p => { p.Id = "spark"; p.Journal = _journal; });
        return root;
    }) { Recycled = recycled };

    [Fact]
    public void A_destroyed_clone_reads_as_absent_and_comes_back_as_built_with_its_hooks_run_again()
    {
        var world = new World();
        var template = Effect(recycled: true);
        var first = world.Clone(template);
        var probe = first.GetComponent<Probe>()!;
        HeadlessHost.Step(world);

        // What its life changed: moved, a child switched on, an object and a component added.
        first.LocalPosition = new Vector3(9f, 9f, 0f);
        first.Find("spark")!.SetActive(true);
        var extra = world.CreateObject("extra", first);
        // This Probe keeps its own journal, so it adds nothing to the shared one. It is there to
        // show that components added after building are removed.
        first.AddComponent<Probe>(p => p.Id = "added");
        first.Destroy();
        HeadlessHost.Step(world);

        // Held references read as absent while it is kept.
        Assert.False(first.Exists());
        Assert.False(probe.Exists());
        Assert.False(extra.Exists());
        Assert.Equal(1, world.KeptClones(template));
        _journal.Clear();

        var again = world.Clone(template);
        // The same object returns, so references held from its first life become valid again, as
        // the checks on first's probe show.
        Assert.Same(first, again);
        Assert.True(again.Exists());
        Assert.True(probe.Exists());
        Assert.Equal(new Vector3(1f, 2f, 0f), again.LocalPosition);
        Assert.False(again.Find("spark")!.ActiveSelf);
        Assert.Null(again.Find("extra"));
        Assert.Single(again.Components);
        Assert.Equal(0, world.KeptClones(template));
        // Unlike a pooled clone, which is only enabled again, this one also runs created. The
        // spark, switched on during the first life, is inactive again and logs nothing.
        Assert.Equal(["root:created", "root:enabled"], _journal);
        _journal.Clear();
        HeadlessHost.Step(world);
        Assert.Equal(["root:first", "root:update"], _journal);
        Assert.Contains(again, world.AllObjects());
    }

    [Fact]
    public void A_piece_destroyed_on_its_own_comes_back_and_one_moved_away_keeps_the_clone_from_reuse()
    {
        var world = new World();
        var template = Effect(recycled: true);
        var a = world.Clone(template);
        var b = world.Clone(template);
        HeadlessHost.Step(world);
        // The spark is destroyed a frame before its clone, so it is already gone from the tree
        // when the clone is kept, and has to be put back.
        a.Find("spark")!.Destroy();
        var away = world.CreateObject("away");
        b.Find("spark")!.SetParent(away);
        HeadlessHost.Step(world);
        a.Destroy();
        b.Destroy();
        HeadlessHost.Step(world);
        // Two were destroyed but only a is kept: b's spark now belongs to another object, so b
        // can't be restored as built without taking it away.
        Assert.Equal(1, world.KeptClones(template));
        var again = world.Clone(template);
        Assert.Same(a, again);
        Assert.True(again.Find("spark").Exists());
        Assert.NotNull(again.Find("spark")!.GetComponent<Probe>());
        Assert.True(away.Find("spark").Exists());
    }

    [Fact]
    public void A_reused_clone_updates_in_the_order_its_components_were_made_as_a_fresh_one_does()
    {
        // The builder adds the root's component after the child's, as the tower group's does.
        var world = new World();
        var template = new Template("Group", w =>
        {
            var root = w.CreateObject("Group");
            var child = w.CreateObject("child", root);
            child.AddComponent<Probe>(p => { p.Id = "child"; p.Journal = _journal; });
            root.AddComponent<Probe>(p => { p.Id = "root"; p.Journal = _journal; });
            return root;
        }) { Recycled = true };
        // The first step gets the first-frame hooks over with, and the second is the one measured.
        // The clone is then destroyed and stepped past, so that the next Clone can reuse it.
        List<string> Updates(SceneObject clone)
        {
            HeadlessHost.Step(world);
            _journal.Clear();
            HeadlessHost.Step(world);
            var updates = _journal.Where(e => e.EndsWith(":update", StringComparison.Ordinal)).ToList();
            clone.Destroy();
            HeadlessHost.Step(world, 2);
            return updates;
        }

        var fresh = world.Clone(template);
        Assert.Equal(["child:update", "root:update"], Updates(fresh));
        var again = world.Clone(template);
        Assert.Same(fresh, again);
        // The order must come from when the components were made, child first. Walking the tree
        // from the root on reuse would give root first.
        Assert.Equal(["child:update", "root:update"], Updates(again));
    }

    [Fact]
    public void A_clone_is_not_reused_in_the_frame_it_was_destroyed_in_and_other_templates_never()
    {
        var world = new World();
        var kept = Effect(recycled: true);
        var plain = Effect(recycled: false);
        var a = world.Clone(kept);
        var b = world.Clone(plain);
        var inSameFrame = new List<SceneObject>();
        var holder = world.CreateObject("holder");
        // Clones once, in the first update that finds a gone. The count check stops later updates
        // from making more.
        holder.AddComponent<Probe>(p => p.OnUpdateDo = _ => { if (inSameFrame.Count == 0 && !a.Exists()) inSameFrame.Add(world.Clone(kept)); });
        a.Destroy();
        b.Destroy();
        HeadlessHost.Step(world); // a goes at the end of this frame
        HeadlessHost.Step(world); // the next frame clones again
        Assert.Single(inSameFrame);
        // Getting a itself back shows that the clone was asked for after a had been kept, in the
        // second step and not in the first.
        Assert.Same(a, inSameFrame[0]);
        Assert.Equal(0, world.KeptClones(plain));
        // A template that is not recycled keeps nothing, so its next clone is a new object.
        Assert.NotSame(b, world.Clone(plain));
    }

    [Fact]
    public void Clones_under_a_destroyed_scene_are_kept_for_the_next_and_at_most_a_bin_full()
    {
        var world = new World();
        var template = Effect(recycled: true);
        world.RegisterScene(new SceneDefinition(0, "s", w =>
        {
            var holder = w.CreateObject("holder");
            // Five more than the bin holds, so that the limit is reached. They hang under a plain
            // object, which shows that clones are kept even when they are destroyed through their
            // parent.
            for (var i = 0; i < World.RecycleBinSize + 5; i++) w.Clone(template, holder);
        }));
        world.LoadSceneNow(0);
        HeadlessHost.Step(world);
        world.LoadScene(0);
        HeadlessHost.Step(world);
        // The reload built its clones from new (the kept ones wait a frame); the bin holds its fill.
        Assert.Equal(World.RecycleBinSize, world.KeptClones(template));
        // Find gives the new scene's holder; its clones must be live, not ones that the old
        // scene's end put away.
        Assert.All(world.Find("holder")!.Children, c => Assert.True(c.Exists()));
    }
}
