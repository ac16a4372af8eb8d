/*
 * Checks how a world turns the device snapshot of each step into pointer, key and pad state, what
 * a change of window focus does to a press under way, and how the mixer works out loudness. The
 * input tests run one path: ButtonWorld builds a world with a single button that counts its
 * clicks, Step feeds it one frame of devices, and the asserts read the world's input, UI and
 * audio. What a step reports depends on the steps before it, so the order of the calls is what is
 * being tested. The Alt+Enter test filters its snapshots through WindowModes before the world sees
 * them.
 */
using System.Numerics;

namespace Engine.Tests;

public class FocusAndPadTests
{
    private static readonly Vector2 At = new(640, 360);

    /// <summary>
    /// Hands back the click count as a function because the listener goes on raising the captured
    /// local; a plain int would stay at the 0 it had on return.
    /// </summary>
    private static (World World, Func<int> Clicks) ButtonWorld(Key shortcut = Key.None)
    {
        var world = new World();
        var b = UiFixture.Button(world, "B", At, new Vector2(100, 100));
        var button = b.GetComponent<UiButton>()!;
        button.ShortcutKey = shortcut;
        var clicks = 0;
        button.AddListener(() => clicks++);
        return (world, () => clicks);
    }

    /// <summary>
    /// The pointer rests on the button's centre in every frame, so `held` alone decides whether the
    /// pointer presses it.
    /// </summary>
    private static void Step(World w, bool held, bool unfocused = false, HashSet<Key>? keys = null, PadButton pad = PadButton.None, bool edges = false) =>
        w.Step(HeadlessHost.FrameDelta, new InputSnapshot
        {
            PointerHeld = held, PointerPosition = At, Unfocused = unfocused, KeysHeld = keys, PadButtons = pad,
            // A host that queues edges (the window) reports none for a pad: the pad's keys come from its buttons.
            Edges = edges ? [] : null,
        });

    [Fact]
    public void a_press_cut_off_by_the_focus_going_away_neither_clicks_nor_releases()
    {
        var (w, clicks) = ButtonWorld();
        Step(w, held: true);
        Assert.True(w.Input.PointerHeld);
        // The system lets the button go as the window loses the focus.
        Step(w, held: false, unfocused: true);
        Assert.True(w.Input.FocusLost);
        // The pointer was held a frame ago and is not now, which would otherwise read as a release
        // over the button and so as a click.
        Assert.False(w.Input.PointerUp);
        Assert.True(w.Audio.FocusMuted);
        Step(w, held: false);
        Assert.True(w.Input.FocusGained);
        Assert.False(w.Audio.FocusMuted);
        // Counted only after the focus is back, so a click merely put off until then would show as
        // well.
        Assert.Equal(0, clicks());
        Assert.Null(w.Ui.Pressed);
    }

    [Fact]
    public void the_click_that_brings_the_focus_back_is_not_a_click_on_the_game()
    {
        var (w, clicks) = ButtonWorld();
        Step(w, held: false, unfocused: true);
        Step(w, held: true);
        // Held for a second frame: the press must stay ignored until it is let go, not just in the
        // frame that regains the focus.
        Step(w, held: true);
        Assert.False(w.Input.PointerHeld);
        Step(w, held: false);
        Assert.False(w.Input.PointerUp);
        Assert.Equal(0, clicks());
        // The next press is the player's.
        Step(w, held: true);
        Step(w, held: false);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void a_shortcut_key_held_as_the_focus_goes_away_does_not_click()
    {
        var (w, clicks) = ButtonWorld(Key.Space);
        Step(w, held: false, keys: [Key.Space]);
        // The device pointer is up in this step, so PointerHeld can be true only through the key.
        Assert.True(w.Input.PointerHeld);
        // The key is still down while unfocused and gone in the next step, so its release falls
        // together with the return of the focus.
        Step(w, held: false, unfocused: true, keys: [Key.Space]);
        Step(w, held: false);
        Assert.Equal(0, clicks());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_bound_pad_button_is_its_keys_so_it_presses_the_button_bound_to_them(bool edges)
    {
        var (w, clicks) = ButtonWorld(Key.Space);
        w.Input.BindPad(PadButton.South, Key.Space, Key.Enter);
        w.Input.BindPad(PadButton.Up, Key.Up);
        Step(w, held: false, pad: PadButton.South | PadButton.Up, edges: edges);
        Assert.True(w.Input.GetKeyDown(Key.Space) && w.Input.GetKeyDown(Key.Enter) && w.Input.GetKey(Key.Up));
        Assert.True(w.Input.PointerHeld);
        // Up is let go while South stays down: the key of Up is released, but the button remains
        // pressed and has not clicked yet.
        Step(w, held: false, pad: PadButton.South, edges: edges);
        Assert.True(w.Input.GetKeyUp(Key.Up));
        Assert.Equal(0, clicks());
        Step(w, held: false, edges: edges);
        // One click, although South stands for two keys that are released together.
        Assert.Equal(1, clicks());
        // An unbound button is read but stands for no key.
        Step(w, held: false, pad: PadButton.North, edges: edges);
        Assert.Equal(PadButton.North, w.Input.PadButtons);
        Assert.False(w.Input.AnyKeyDown);
    }

    [Fact]
    public void the_mixer_scales_each_source_by_its_channel_and_silences_for_mute_and_focus()
    {
        var world = new World();
        var music = world.CreateObject("m").AddComponent(new AudioSource { Channel = AudioChannel.Music, Volume = 0.5f });
        var effect = world.CreateObject("e").AddComponent(new AudioSource { Volume = 1f });
        var mixer = world.Audio;
        mixer.MusicVolume = 0.4f;
        mixer.EffectsVolume = 0.8f;
        // Gain is the source's volume times its channel's: 0.5 * 0.4 = 0.2 for the music, 1 * 0.8
        // = 0.8 for the source that names no channel.
        Assert.Equal(0.2f, mixer.GainOf(music), 4);
        Assert.Equal(0.8f, mixer.GainOf(effect), 4);

        // What reaches the device: a constant clip through the effects channel.
        effect.Clip = new AudioClip("one", Enumerable.Repeat(0.5f, 4410).ToArray(), 1, 44100);
        effect.Play();
        var output = new float[64];
        mixer.Mix(output, 44100);
        // The clip lasts 4410 samples, far more than the 64 mixed, so sample 10 is plain 0.5 * 0.8
        // = 0.4; the music source is not playing and adds nothing.
        Assert.Equal(0.4f, output[10], 4);
        mixer.Muted = true;
        mixer.Mix(output, 44100);
        // The buffer still holds the 0.4s of the last mix, so a muted mixer has to write zeros
        // over it and not just return.
        Assert.All(output, s => Assert.Equal(0f, s));
        mixer.Muted = false;
        mixer.FocusMuted = true;
        Assert.Equal(0f, mixer.GainOf(effect));
        mixer.EffectsVolume = float.NaN;
        Assert.Equal(0f, mixer.EffectsVolume);
    }
}

public class AltEnterTests
{
    [Fact]
    public void enter_with_alt_held_reaches_the_window_and_not_the_game()
    {
        var world = new World();
        var b = UiFixture.Button(world, "B", new System.Numerics.Vector2(640, 360), new System.Numerics.Vector2(100, 100));
        var clicks = 0;
        var button = b.GetComponent<UiButton>()!;
        button.ShortcutKey = Key.Enter;
        button.AddListener(() => clicks++);
        var keys = new HashSet<Key>();
        var edges = new List<InputEdge>();
        HashSet<Key> held = [Key.Enter, Key.Space];
        var devices = new InputSnapshot { KeysHeld = held, Edges = [InputEdge.KeyDown(Key.Enter), InputEdge.KeyDown(Key.Space), InputEdge.PointerDown(default)] };
        var seen = Engine.Desktop.WindowModes.WithoutEnter(devices, keys, edges);
        Assert.Equal([Key.Space], seen.KeysHeld!);
        Assert.Equal([InputEdge.KeyDown(Key.Space), InputEdge.PointerDown(default)], seen.Edges!);
        // The filter must leave the host's own set of held keys as it was.
        Assert.Contains(Key.Enter, held);

        world.Step(HeadlessHost.FrameDelta, Engine.Desktop.WindowModes.WithoutEnter(new InputSnapshot { KeysHeld = [Key.Enter], Edges = [InputEdge.KeyDown(Key.Enter)] }, keys, edges));
        // The release of Enter does reach the game, and without a press seen before it, it must
        // not click.
        world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [InputEdge.KeyUp(Key.Enter)] });
        world.Step(HeadlessHost.FrameDelta, default);
        Assert.Equal(0, clicks);
    }
}
