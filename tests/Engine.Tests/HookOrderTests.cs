/*
 * Checks when and in what order a world calls the hooks of its components: on scene loads, clones,
 * additions, activation, switching on and off, and destruction. Probes made by Add write "id:hook"
 * entries into one shared journal. Expect compares the whole journal with a list and then empties
 * it, so an expectation covers what happened since the one before. Frames run only when
 * HeadlessHost.Step is called, which separates the hooks that run inside an API call from those
 * that wait for a frame or its end.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class HookOrderTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so the journal starts empty without a
    /// reset.
    /// </summary>
    private readonly List<string> _journal = [];

    /// <summary>
    /// Id and journal are set in the initialiser because it runs before the created hook. On an
    /// active object created and enabled run inside AddComponent, so setting them on the returned
    /// probe would miss both calls.
    /// </summary>
    private Probe Add(SceneObject o, string id) => o.AddComponent<Probe>(p => { p.Id = id; p.Journal = _journal; });

    /// <summary>
    /// Order and length both count, so an extra call fails as surely as a missing one. With no
    /// arguments it asserts that nothing was called.
    /// </summary>
    private void Expect(params string[] calls)
    {
        Assert.Equal(calls, _journal);
        _journal.Clear();
    }

    [Fact]
    public void a_scene_wakes_object_by_object_after_it_is_whole_and_first_frames_come_before_updates()
    {
        var world = new World();
        var fieldSeenAtCreation = "";
        world.RegisterScene(new SceneDefinition(0, "s", w =>
        {
            var a = w.CreateObject("a");
            Add(a, "a1");
            Add(a, "a2");
            var b = w.CreateObject("b");
            var b1 = Add(b, "b1");
            // Set after Add has returned and still in time, because waking is held back until the
            // scene's builder ends. Outside a builder this would be too late for an active object.
            b1.OnCreatedDo = _ => fieldSeenAtCreation = w.Find("c")?.Name ?? "missing";
            // Made after b: b's created hook already sees it, as the scene is built before anyone is told.
            w.CreateObject("c", b);
            Add(w.Find("b/c")!, "c1");
        }));
        world.LoadSceneNow(0);
        // Each component gets created and enabled as a pair before the next one is touched: a2's
        // created hook already finds a1 enabled.
        Expect("a1:created", "a1:enabled", "a2:created", "a2:enabled", "b1:created", "b1:enabled", "c1:created", "c1:enabled");
        Assert.Equal("c", fieldSeenAtCreation);

        HeadlessHost.Step(world);
        // First frames run for the whole world before any update, so a1 is not updated until c1
        // has had its first frame.
        Expect("a1:first", "a2:first", "b1:first", "c1:first", "a1:update", "a2:update", "b1:update", "c1:update");
        HeadlessHost.Step(world);
        Expect("a1:update", "a2:update", "b1:update", "c1:update");
    }

    [Fact]
    public void a_clone_is_built_whole_then_woken_in_creation_order_under_its_parent()
    {
        var world = new World();
        var parent = world.CreateObject("holder");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var template = new Template("shot", w =>
        {
            var root = w.CreateObject("root");
            root.LocalPosition = new Vector3(1, 2, 0);
            Add(root, "root");
            var child = w.CreateObject("child", root);
            Add(child, "child");
            Assert.Empty(_journal); // nothing is told while the builder runs
            return root;
        });
        var clone = world.Clone(template, parent);
        Expect("root:created", "root:enabled", "child:created", "child:enabled");
        // The clone takes the template's name, not the name "root" its builder gave the object.
        Assert.Equal("shot", clone.Name);
        // The root keeps its local place under the new parent: (10, 0, 0) + (1, 2, 0) = (11, 2,
        // 0).
        Assert.Equal(new Vector3(11, 2, 0), clone.Position);
        Assert.Same(parent, clone.Parent);
        HeadlessHost.Step(world);
        Expect("root:first", "child:first", "root:update", "child:update");
    }

    [Fact]
    public void adding_to_an_active_object_runs_created_and_enabled_inside_the_call_and_to_an_inactive_one_waits()
    {
        var world = new World();
        var on = world.CreateObject("on");
        var seen = new List<string>();
        on.AddComponent<Probe>(p => { p.Id = "x"; p.Journal = _journal; p.OnCreatedDo = _ => seen.Add("init ran first: " + p.Id); });
        Expect("x:created", "x:enabled");
        Assert.Equal(["init ran first: x"], seen);

        var off = world.CreateObject("off");
        // Switched off before the probe is added, so y gets no hook at all, not even created,
        // until the object is active.
        off.SetActive(false);
        Add(off, "y");
        HeadlessHost.Step(world);
        Expect("x:first", "x:update");
        off.SetActive(true);
        Expect("y:created", "y:enabled");
        HeadlessHost.Step(world);
        // y's first frame precedes x's update although x was added earlier, as first frames come
        // ahead of all updates.
        Expect("y:first", "x:update", "y:update");
    }

    [Fact]
    public void a_component_added_from_a_created_hook_is_woken_inside_that_call()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.AddComponent<Probe>(p =>
        {
            p.Id = "outer";
            p.Journal = _journal;
            // The last entry is written after the nested Add returns, which proves that inner woke
            // inside that call and not later.
            p.OnCreatedDo = self => { Add(self.SceneObject, "inner"); _journal.Add("outer:after add"); };
        });
        // outer is enabled only once its created hook has returned, so inner is enabled before the
        // component that added it.
        Expect("outer:created", "inner:created", "inner:enabled", "outer:after add", "outer:enabled");
    }

    [Fact]
    public void a_component_added_from_a_created_hook_while_a_scene_wakes_is_enabled_once()
    {
        var world = new World();
        world.RegisterScene(new SceneDefinition(0, "s", w =>
        {
            var o = w.CreateObject("o");
            // inner joins the object while the scene is still waking it. It wakes at once in its
            // own Add, and the waking pass must then not enable it a second time.
            Add(o, "outer").OnCreatedDo = self => Add(self.SceneObject, "inner");
        }));
        world.LoadSceneNow(0);
        Expect("outer:created", "inner:created", "inner:enabled", "outer:enabled");
        HeadlessHost.Step(world);
        Expect("outer:first", "inner:first", "outer:update", "inner:update");
    }

    [Fact]
    public void a_component_added_from_an_enabled_hook_on_reactivation_is_enabled_once()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var outer = Add(o, "outer");
        o.SetActive(false);
        _journal.Clear();
        outer.OnCreatedDo = null;
        var added = false;
        // Added while the object is inactive, so its enabled hook first runs inside
        // SetActive(true), in the middle of the pass that enables the components. The flag keeps a
        // further enabling from adding another probe. The hook writes nothing to the journal
        // itself.
        o.AddComponent<EnableHook>(h => h.Run = () => { if (!added) { added = true; Add(o, "late"); } });
        o.SetActive(true);
        Expect("outer:enabled", "late:created", "late:enabled");
    }

    private sealed class EnableHook : Component
    {
        public Action? Run;
        protected override void OnEnabled() => Run?.Invoke();
    }

    [Fact]
    public void deactivating_disables_the_subtree_and_reactivating_enables_it_without_a_second_creation_or_first_frame()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent);
        Add(parent, "p");
        Add(child, "c");
        HeadlessHost.Step(world);
        _journal.Clear();

        parent.SetActive(false);
        // Disabling goes child before parent, enabling below goes parent before child.
        Expect("c:disabled", "p:disabled");
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched; only its state in the hierarchy follows the parent.
        // That is why it comes back with the parent.
        Assert.True(child.ActiveSelf);
        HeadlessHost.Step(world, 3);
        Expect();

        parent.SetActive(true);
        Expect("p:enabled", "c:enabled");
        HeadlessHost.Step(world);
        Expect("p:update", "c:update");
    }

    [Fact]
    public void a_component_switched_off_before_its_first_frame_gets_it_when_switched_on()
    {
        var world = new World();
        var p = Add(world.CreateObject("o"), "o");
        // The probe was already enabled inside Add, so switching it off here gives a disabled call
        // before any frame has run.
        p.Enabled = false;
        HeadlessHost.Step(world, 2);
        Expect("o:created", "o:enabled", "o:disabled");
        p.Enabled = true;
        HeadlessHost.Step(world);
        // The first frame is owed, not lost: two frames passed while the probe was off, and it
        // still comes before the first update.
        Expect("o:enabled", "o:first", "o:update");
    }

    [Fact]
    public void destruction_waits_for_the_end_of_the_frame_and_takes_the_children_first()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent);
        // k's object is made last but its probe is added first, and its update comes first. The
        // destruction is thus asked for before p and c have had their updates in that frame.
        var killer = Add(world.CreateObject("k"), "k");
        Add(parent, "p");
        Add(child, "c");
        HeadlessHost.Step(world);
        _journal.Clear();

        killer.OnUpdateDo = _ =>
        {
            parent.Destroy();
            // Still there for the rest of the frame.
            _journal.Add($"exists after Destroy: {parent.Exists()} {child.Exists()}");
        };
        HeadlessHost.Step(world);
        // p and c are still updated after Destroy was called. At the end of the frame the whole
        // subtree is disabled before anything is destroyed, child first in both passes.
        Expect("k:update", "exists after Destroy: True True", "p:update", "c:update",
            "c:disabled", "p:disabled", "c:destroyed", "p:destroyed");
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.Null(world.Find("p"));
        Assert.DoesNotContain(parent, world.Roots);
    }

    [Fact]
    public void a_destroyed_component_reads_as_absent_and_its_object_stays()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var p = Add(o, "p");
        p.Destroy();
        Assert.True(p.Exists());
        HeadlessHost.Step(world);
        Assert.False(p.Exists());
        Assert.True(o.Exists());
        Assert.Null(o.GetComponent<Probe>());
        // Destroy was called before the first frame, yet the probe still gets its first frame and
        // one update before it goes.
        Expect("p:created", "p:enabled", "p:first", "p:update", "p:disabled", "p:destroyed");
    }

    [Fact]
    public void a_scene_load_waits_for_the_end_of_the_frame_and_spares_objects_that_survive_loads()
    {
        var world = new World();
        world.RegisterScene(new SceneDefinition(0, "zero", w => Add(w.CreateObject("old"), "old")));
        world.RegisterScene(new SceneDefinition(1, "one", w => Add(w.CreateObject("new"), "new")));
        world.LoadSceneNow(0);
        var keeper = world.CreateObject("keeper");
        keeper.SurviveSceneLoads();
        var kept = Add(keeper, "keep");
        HeadlessHost.Step(world);
        _journal.Clear();

        // LoadScene only asks, so "asked" is written before the old scene goes. LoadSceneNow, used
        // above, loads inside the call.
        kept.OnUpdateDo = _ => { world.LoadScene(1); _journal.Add("asked"); };
        HeadlessHost.Step(world);
        // The old scene has gone completely before the new one wakes, all in the same step. The
        // new probe's first frame waits for the next step.
        Expect("old:update", "keep:update", "asked", "old:disabled", "old:destroyed", "new:created", "new:enabled");
        Assert.Equal(1, world.CurrentSceneIndex);
        kept.OnUpdateDo = null;
        HeadlessHost.Step(world);
        Expect("new:first", "keep:update", "new:update");
        Assert.True(keeper.Exists());
    }

    [Fact]
    public void loading_an_unknown_scene_logs_and_changes_nothing()
    {
        var world = new World();
        world.RegisterScene(new SceneDefinition(0, "zero", w => w.CreateObject("a")));
        world.LoadSceneNow(0);
        using var log = Log.Capture();
        world.LoadScene(7);
        // A load is carried out at the end of a frame, so one must run before "nothing changed"
        // means anything.
        HeadlessHost.Step(world);
        Assert.Contains("No scene has build index 7.", log.Lines);
        Assert.Equal(0, world.CurrentSceneIndex);
        Assert.NotNull(world.Find("a"));
    }
}
