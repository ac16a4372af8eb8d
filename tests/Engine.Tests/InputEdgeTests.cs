/*
 * Drives a world frame by frame with snapshots that carry both the devices' state and the edges
 * since the last frame, then checks its input state and the events its UI sends. Edges that cannot
 * be delivered in a frame wait in order for later ones, and PendingEdges tells how many are left.
 * OneButton supplies a world whose button records its events with their frame numbers, and Step
 * sends it a frame with the pointer over that button. Tests that need keys or another pointer
 * place call World.Step directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>
/// A host that reports edges loses no press: a press and release inside one frame reach the game
/// as a press in that frame and a release in the next, in order.
/// </summary>
public class InputEdgeTests
{
    /// <summary>
    /// Both the button's place and the pointer's, so that a press here hits the button.
    /// </summary>
    private static readonly Vector2 At = new(640, 100);

    /// <summary>
    /// FramesRun counts the frames finished before the current one, so events in the first step are
    /// stamped 0.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IClickHandler
    {
        public List<string> Events = [];
        public void OnPointerDown(PointerEvent e) => Events.Add($"{World.FramesRun}:down");
        public void OnPointerUp(PointerEvent e) => Events.Add($"{World.FramesRun}:up");
        public void OnClick(PointerEvent e) => Events.Add($"{World.FramesRun}:click");
    }

    private static (World World, List<string> Events) OneButton()
    {
        var world = new World();
        var button = UiFixture.Button(world, "B", At, new Vector2(100, 100));
        var events = new List<string>();
        button.AddComponent<Recorder>(r => r.Events = events);
        return (world, events);
    }

    /// <summary>
    /// held is the state at the end of the frame, which may differ from what the edges passed
    /// through. With no edges given the snapshot carries an empty array, not an unset one.
    /// </summary>
    private static void Step(World world, bool held, params InputEdge[] edges) =>
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerHeld = held, PointerPosition = At, Edges = edges });

    [Fact]
    public void a_press_and_release_inside_one_frame_is_a_click_spread_over_two_frames()
    {
        var (world, events) = OneButton();
        Step(world, held: false, InputEdge.PointerDown(At), InputEdge.PointerUp(At));
        // The device already reports the pointer up, but the game sees it held, because the
        // release is still waiting.
        Assert.True(world.Input.PointerHeld && world.Input.PointerDown);
        Step(world, held: false);
        Assert.True(world.Input.PointerUp && !world.Input.PointerHeld);
        Assert.Equal(["0:down", "1:up", "1:click"], events);
        Assert.Equal(0, world.Input.PendingEdges);
    }

    [Fact]
    public void two_quick_clicks_in_consecutive_frames_are_two_clicks_in_order()
    {
        var (world, events) = OneButton();
        Step(world, held: false, InputEdge.PointerDown(At), InputEdge.PointerUp(At));
        Step(world, held: false, InputEdge.PointerDown(At), InputEdge.PointerUp(At));
        // The second click is still queued here: frame 1 delivered only the first release. Frame 2
        // delivers the press, frame 3 the release, and frame 4 shows that nothing more follows.
        for (var i = 0; i < 3; i++) Step(world, held: false);
        Assert.Equal(["0:down", "1:up", "1:click", "2:down", "3:up", "3:click"], events);
    }

    [Fact]
    public void the_release_is_hit_tested_where_it_happened_not_where_the_pointer_went_after()
    {
        var (world, events) = OneButton();
        // Off the button. Both snapshots report the pointer here, so the click can only come from
        // the place stored in each edge.
        var away = new Vector2(100, 600);
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot
        {
            PointerPosition = away,
            Edges = [InputEdge.PointerDown(At), InputEdge.PointerUp(At)],
        });
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerPosition = away, Edges = [] });
        Assert.Equal(["0:down", "1:up", "1:click"], events);
    }

    [Fact]
    public void a_key_tapped_inside_one_frame_goes_down_in_that_frame_and_up_in_the_next_and_clicks_its_button()
    {
        var (world, events) = OneButton();
        world.Find("Canvas/B")!.GetComponent<UiButton>()!.ShortcutKey = Key.Space;
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [InputEdge.KeyDown(Key.Space), InputEdge.KeyUp(Key.Space)] });
        Assert.True(world.Input.GetKeyDown(Key.Space));
        // No pointer edge was sent: the press of the shortcut key alone makes the pointer read as
        // held.
        Assert.True(world.Input.PointerHeld);
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [] });
        Assert.True(world.Input.GetKeyUp(Key.Space));
        Assert.False(world.Input.GetKey(Key.Space));
        Assert.Equal(["0:down", "1:up", "1:click"], events);
    }

    [Fact]
    public void keys_change_once_a_frame_each_and_keep_their_order_across_keys()
    {
        var world = new World();
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot
        {
            Edges = [InputEdge.KeyDown(Key.A), InputEdge.KeyUp(Key.A), InputEdge.KeyDown(Key.B), InputEdge.KeyUp(Key.B)],
        });
        Assert.True(world.Input.GetKeyDown(Key.A));
        Assert.False(world.Input.GetKey(Key.B)); // waits behind A's release
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [] });
        // A's release and B's press share a frame, being changes of different keys. B's release
        // would be B's second change in it, so it waits for the third frame.
        Assert.True(world.Input.GetKeyUp(Key.A) && world.Input.GetKeyDown(Key.B));
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [] });
        Assert.True(world.Input.GetKeyUp(Key.B));
        Assert.Equal(0, world.Input.PendingEdges);
    }

    [Fact]
    public void once_every_edge_is_delivered_the_devices_states_win()
    {
        var world = new World();
        Step(world, held: true, InputEdge.PointerDown(At));
        Assert.True(world.Input.PointerHeld);
        // The release happened where the window could not see it: no edge, but the state says up.
        Step(world, held: false);
        Assert.True(world.Input.PointerUp);
        // A key held without an edge still counts as pressed, since no edges are waiting to
        // contradict the state.
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { KeysHeld = [Key.X], Edges = [] });
        Assert.True(world.Input.GetKeyDown(Key.X));
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [] });
        Assert.True(world.Input.GetKeyUp(Key.X));
    }

    [Fact]
    public void a_flood_of_edges_is_bounded_and_ends_in_the_devices_state()
    {
        var world = new World();
        var flood = new List<InputEdge>();
        // Even indexes press and odd ones release, so the last edge, 499, is a release and agrees
        // with held: false.
        for (var i = 0; i < 500; i++) flood.Add(i % 2 == 0 ? InputEdge.PointerDown(At) : InputEdge.PointerUp(At));
        Step(world, held: false, [.. flood]);
        Assert.True(world.Input.PendingEdges < 100);
        // The limit of 100 steps ends the loop even if the queue never drains; the assertion on
        // PendingEdges below would then fail.
        for (var i = 0; i < 100 && world.Input.PendingEdges > 0; i++) Step(world, held: false);
        // One more frame with nothing queued, so that the device's state decides the result.
        Step(world, held: false);
        Assert.False(world.Input.PointerHeld);
        Assert.Equal(0, world.Input.PendingEdges);
    }
}
