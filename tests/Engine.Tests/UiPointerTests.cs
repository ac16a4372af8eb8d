/*
 * Checks which UI element receives a press, release or click, when this happens within a frame,
 * and how shortcut keys and window size come into it. The tests feed input snapshots to
 * World.Step, one per frame, mostly through UiFixture, and read what recorders or button listeners
 * noted. A click takes at least two frames, since it comes with the release that follows a press.
 * Positions are in a 1280 by 720 screen with the origin at the bottom left.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class UiPointerTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IClickHandler
    {
        /// <summary>
        /// TwoElements replaces this with one list shared by both recorders, so the order of events
        /// across elements can be checked too.
        /// </summary>
        public List<string> Events = [];
        public void OnPointerDown(PointerEvent e) => Events.Add(SceneObject.Name + ":down");
        public void OnPointerUp(PointerEvent e) => Events.Add(SceneObject.Name + ":up");
        public void OnClick(PointerEvent e) => Events.Add(SceneObject.Name + ":click");
    }

    private static (World World, List<string> Events) TwoElements(bool overlapping)
    {
        var world = new World();
        var events = new List<string>();
        var canvas = UiFixture.Canvas(world);
        // Elements are 200 wide and placed by their centre: A covers 200 to 400, and B covers 240
        // to 440 when overlapping or 800 to 1000 when apart.
        foreach (var (name, x) in new[] { ("A", 300f), ("B", overlapping ? 340f : 900f) })
        {
            var o = world.CreateObject(name, canvas);
            o.LocalPosition = new Vector3(x, 360, 0);
            o.AddComponent<UiRect>(r => { r.Anchor(Vector2.Zero); r.Size = new Vector2(200, 200); });
            o.AddComponent<UiImage>();
            // The recorder needs a UiImage beside it: the image is what the pointer hits, and the
            // handlers then get the event.
            o.AddComponent<Recorder>(r => r.Events = events);
        }
        return (world, events);
    }

    [Fact]
    public void the_release_goes_to_the_pressed_element_wherever_the_pointer_is_and_only_a_release_over_it_clicks()
    {
        var (world, events) = TwoElements(overlapping: false);
        UiFixture.Press(world, new Vector2(300, 360));
        // The pointer moves onto B while held. A keeps the press and gets the release, B gets
        // nothing, and no click follows.
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerHeld = true, PointerPosition = new Vector2(900, 360) });
        UiFixture.Release(world, new Vector2(900, 360));
        Assert.Equal(["A:down", "A:up"], events);

        events.Clear();
        UiFixture.Press(world, new Vector2(300, 360));
        // This point lies over neither element, yet A still hears the release.
        UiFixture.Release(world, new Vector2(1200, 700));
        Assert.Equal(["A:down", "A:up"], events);

        events.Clear();
        UiFixture.Click(world, new Vector2(300, 360));
        Assert.Equal(["A:down", "A:up", "A:click"], events);
    }

    [Fact]
    public void the_topmost_element_takes_the_press_later_siblings_and_higher_canvases_on_top()
    {
        var (world, events) = TwoElements(overlapping: true);
        // X = 320 lies inside both elements; B wins as the later sibling.
        UiFixture.Click(world, new Vector2(320, 360));
        Assert.Equal(["B:down", "B:up", "B:click"], events);

        events.Clear();
        // Sort order 5 beats the first canvas's 0, and the stretched cover then takes a press
        // anywhere on the screen.
        var over = UiFixture.Canvas(world, "Over", sortOrder: 5);
        var cover = world.CreateObject("C", over);
        cover.AddComponent<UiRect>(r => r.Stretch());
        cover.AddComponent<UiImage>();
        cover.AddComponent<Recorder>(r => r.Events = events);
        UiFixture.Click(world, new Vector2(320, 360));
        Assert.Equal(["C:down", "C:up", "C:click"], events);

        // A graphic that is no raycast target lets the press through.
        events.Clear();
        // The cover stays where it is and stays active; with the flag off the search goes on to B
        // below it.
        cover.GetComponent<UiImage>()!.RaycastTarget = false;
        UiFixture.Click(world, new Vector2(320, 360));
        Assert.Equal(["B:down", "B:up", "B:click"], events);
    }

    [Fact]
    public void ui_events_come_before_the_frame_updates_of_the_same_frame()
    {
        var world = new World();
        var order = new List<string>();
        var button = UiFixture.Button(world, "Fire", new Vector2(640, 100), new Vector2(100, 100));
        button.GetComponent<UiButton>()!.AddListener(() => order.Add("click"));
        world.CreateObject("reader").AddComponent<PointerReader>(r => r.Order = order);
        // One step without input runs the first frame before the press.
        HeadlessHost.Step(world);
        UiFixture.Press(world, new Vector2(640, 100));
        // Drops whatever the press frame noted, so that the comparison is about the release frame
        // alone.
        order.Clear();
        UiFixture.Release(world, new Vector2(640, 100));
        Assert.Equal(["click", "update sees pointer up"], order);
    }

    private sealed class PointerReader : Component
    {
        public List<string> Order = [];
        protected override void OnUpdate()
        {
            // True in the frame where the pointer goes from held to released, which is the frame
            // in which the button clicks as well.
            if (Input.PointerUp) Order.Add("update sees pointer up");
        }
    }

    [Fact]
    public void a_shortcut_key_presses_the_button_while_held_and_clicks_on_release()
    {
        var world = new World();
        var clicks = 0;
        var b = UiFixture.Button(world, "Fire", new Vector2(640, 100), new Vector2(100, 100));
        var button = b.GetComponent<UiButton>()!;
        button.ShortcutKey = Key.Space;
        button.AddListener(() => clicks++);
        var keys = new HashSet<Key> { Key.Space };
        // The snapshot holds a key and no pointer, yet the world reports the pointer as held: the
        // shortcut acts as a press on the button.
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { KeysHeld = keys });
        Assert.True(button.IsPressed);
        Assert.True(world.Input.PointerHeld);
        // A second frame with the key still down must neither click nor repeat.
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { KeysHeld = keys });
        Assert.Equal(0, clicks);
        // The default snapshot has no keys held, which counts as letting go: the click comes now,
        // and the pointer reads as released.
        world.Step(HeadlessHost.FrameDelta, default);
        Assert.Equal(1, clicks);
        Assert.True(world.Input.PointerUp);
    }

    [Fact]
    public void a_screen_canvas_scales_its_layout_with_the_window()
    {
        var world = new World();
        var b = UiFixture.Button(world, "B", new Vector2(640, 360), new Vector2(100, 100));
        world.Camera.SetScreenSize(2560, 1440);
        var rect = world.Ui.GetScreenRect(b)!.Value;
        // The window is twice the reference size in both directions, so the centre 640, 360
        // becomes 1280, 720 and the size 100 becomes 200.
        Assert.Equal(new Vector2(1280, 720), rect.Center);
        Assert.Equal(new Vector2(200, 200), rect.Size);
    }

    [Theory]
    [InlineData(false, false, 1)] // nothing over it: either key presses it
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]  // a cover that takes the pointer takes the keys too
    [InlineData(true, true, 0)]
    public void a_shortcut_key_presses_a_button_only_where_the_pointer_could_reach_it(bool covered, bool secondKey, int expected)
    {
        var world = new World();
        var clicks = 0;
        var b = UiFixture.Button(world, "Continue", new Vector2(640, 360), new Vector2(200, 80));
        var button = b.GetComponent<UiButton>()!;
        button.ShortcutKey = Key.Escape;
        // Both keys are set in all four cases and one of them is pressed, so a key that worked
        // alone would show up.
        button.SecondKey = Key.Enter;
        button.AddListener(() => clicks++);
        if (covered)
        {
            // A dim laid over everything on a canvas above, as a full-screen ad draws it.
            var top = UiFixture.Canvas(world, "Ads", sortOrder: 100);
            var dim = world.CreateObject("Dim", top);
            dim.AddComponent<UiRect>(r => r.Stretch());
            // The image has no button or handler of its own; being hit first is enough to keep the
            // button below from the pointer, and so from its keys.
            dim.AddComponent<UiImage>();
        }
        var keys = new HashSet<Key> { secondKey ? Key.Enter : Key.Escape };
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { KeysHeld = keys });
        // Letting go in a second frame is what would click, so both frames are needed before the
        // count means anything.
        world.Step(HeadlessHost.FrameDelta, default);
        Assert.Equal(expected, clicks);
    }
}
