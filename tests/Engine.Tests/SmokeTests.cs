/*
 * Drives small worlds through HeadlessHost.Step and checks the basics: hook order, Euler angles,
 * timed waits and trigger contacts. Private components record what the engine calls on them, and
 * the tests compare those records after a known number of frames. The expected counts rest on a
 * frame of a sixtieth of a second.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so it outlives a world; the test that uses it starts with a new list.
        /// </summary>
        public static List<string> Calls = [];
        public string Id = "";
        protected override void OnCreated() => Calls.Add(Id + ":created");
        protected override void OnEnabled() => Calls.Add(Id + ":enabled");
        protected override void OnFirstFrame() => Calls.Add(Id + ":first");
        protected override void OnUpdate() => Calls.Add(Id + ":update");
        protected override void OnDisabled() => Calls.Add(Id + ":disabled");
        protected override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    [Fact]
    public void hooks_run_in_order()
    {
        Probe.Calls = [];
        var world = new World();
        var o = world.CreateObject("a");
        // The callback sets Id before OnCreated runs; otherwise the first entry would read
        // ":created".
        o.AddComponent<Probe>(p => p.Id = "a");
        Assert.Equal(["a:created", "a:enabled"], Probe.Calls);
        HeadlessHost.Step(world);
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:update"], Probe.Calls);
        o.Destroy();
        // Destroy takes effect during the next step: that frame still runs one update, then
        // disables and destroys the component.
        Assert.True(o.Exists());
        HeadlessHost.Step(world);
        Assert.False(o.Exists());
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:update", "a:update", "a:disabled", "a:destroyed"], Probe.Calls);
    }

    [Fact]
    public void euler_reads_in_0_to_360()
    {
        var world = new World();
        var o = world.CreateObject("a");
        o.LocalEulerAngles = new Vector3(0, 0, -0.5f);
        Assert.Equal(359.5f, o.LocalEulerAngles.Z, 3);
        // The rotation keeps its sign although the angle reads back as -0.5 + 360 = 359.5.
        Assert.True(o.LocalRotation.Z < 0);
        o.LocalEulerAngles = new Vector3(10, 20, 30);
        var e = o.LocalEulerAngles;
        Assert.Equal(10f, e.X, 3); Assert.Equal(20f, e.Y, 3); Assert.Equal(30f, e.Z, 3);
        var child = world.CreateObject("c", o);
        child.LocalPosition = new Vector3(1, 0, 0);
        o.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn of the parent about Z carries the child's local (1, 0, 0) to (0, 1, 0).
        Assert.Equal(0f, child.Position.X, 4);
        Assert.Equal(1f, child.Position.Y, 4);
    }

    private sealed class Waiter : Component
    {
        public bool Done;
        protected override void OnFirstFrame() => StartTask(Run());
        private IEnumerator Run() { yield return Wait.Seconds(1f); Done = true; }
    }

    [Fact]
    public void a_wait_takes_a_second_and_time_scale_0_holds_it()
    {
        var world = new World();
        var w = world.CreateObject("w").AddComponent<Waiter>();
        HeadlessHost.Step(world, 30);
        world.Time.TimeScale = 0;
        HeadlessHost.Step(world, 100);
        Assert.False(w.Done);
        world.Time.TimeScale = 1;
        // 30 frames before the stop and 29 after it make 59, one short of a second; the 100
        // stopped frames add nothing. Two more pass the mark with a frame to spare for rounding.
        HeadlessHost.Step(world, 29);
        Assert.False(w.Done);
        HeadlessHost.Step(world, 2);
        Assert.True(w.Done);
    }

    private sealed class Hit : Component
    {
        public int Count;
        protected override void OnTriggerContact(Collider other) => Count++;
    }

    [Fact]
    public void contacts_begin_once()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.AddComponent<BoxCollider>();
        var h = a.AddComponent<Hit>();
        var b = world.CreateObject("b");
        b.AddComponent<CircleCollider>();
        b.LocalPosition = new Vector3(0.9f, 0, 0);
        // The shapes overlap through three steps, so a contact reported per frame would count 3.
        HeadlessHost.Step(world, 3);
        Assert.Equal(1, h.Count);
    }
}
