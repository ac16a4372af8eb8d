/*
 * Drives the options panel by keys and by clicks, from the pause screen and from the home screen,
 * and checks what it shows against the stored settings, the audio state and the display. While the
 * panel is open it must keep its keys from the screen beneath, and closing it must hand them back
 * without also closing that screen. The panel is opened with time stopped in the play scene, so
 * its input has to work at time scale 0.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class OptionsPanelTests
{
    [Fact]
    public void the_pause_screens_options_work_by_keyboard_alone_and_keep_their_values()
    {
        // The test keeps its own reference to the store so that it can read back what the panel
        // wrote.
        var store = SettingsStore.InMemory();
        using var run = new PlayRun(11, settings: store);
        run.Step(2);
        run.Tap(Key.Escape);
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Tap(Key.O);
        var panel = run.Component<OptionsPanel>();
        Assert.True(panel.IsOpen);
        Assert.Equal(OptionsPanel.Row.Music, panel.Chosen);

        // Each press moves a volume by 10 from its starting 100: three Lefts make 70, and on the
        // music row Left, Right, Left goes 90, 100, 90.
        run.Tap(Key.Down).Tap(Key.Left).Tap(Key.Left).Tap(Key.Left);   // effects 70
        run.Tap(Key.Up).Tap(Key.Left).Tap(Key.Right).Tap(Key.Left);    // music 90
        run.Tap(Key.Down).Tap(Key.Down).Tap(Key.Enter);                // sound off
        run.Tap(Key.Down).Tap(Key.Enter);                              // fullscreen asked for
        run.Tap(Key.Down).Tap(Key.Right);                              // one switch on
        Assert.Equal(OptionsPanel.Row.OneSwitch, panel.Chosen);
        // The first Down reaches Close, the last row; the second passes the end and comes back to
        // Music.
        run.Tap(Key.Down).Tap(Key.Down);                               // wraps round to the top
        Assert.Equal(OptionsPanel.Row.Music, panel.Chosen);
        run.Tap(Key.Up);                                               // and from the top to the bottom
        Assert.Equal(OptionsPanel.Row.Close, panel.Chosen);

        Assert.Equal(70, store.GetInt(SoundSettings.EffectsKey));
        Assert.Equal(90, store.GetInt(SoundSettings.MusicKey));
        Assert.Equal(1, store.GetInt(SoundSettings.MutedKey));
        Assert.True(PlayOptions.IsOneSwitch(store));
        Assert.True(run.World.Display.Fullscreen);
        // The stored percentage reaches the audio as a fraction, 70 becoming 0.7; muting is a
        // separate flag and leaves this volume as it was.
        Assert.Equal(0.7f, run.World.Audio.EffectsVolume, 3);
        Assert.True(run.World.Audio.Muted);
        Assert.Equal("70%", panel.Values[(int)OptionsPanel.Row.Effects]!.Text);

        // The keys of the pause screen under it wait: X and Escape do not continue while it is open.
        run.Tap(Key.X);
        Assert.True(panel.IsOpen);
        Assert.Equal(0f, run.World.Time.TimeScale);
        // One Escape closes one layer: the first shuts only the panel, with time still at 0 and
        // the pause screen showing, and the second continues the game.
        run.Tap(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.State.SuspendUI!.ActiveSelf);
        run.Tap(Key.Escape);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void the_mouse_works_every_row_and_m_mutes_with_the_panel_showing_it()
    {
        using var run = new PlayRun(12);
        run.Step(2);
        run.Click("PauseButton").Click("OptionsButton");
        var panel = run.Component<OptionsPanel>();
        Assert.True(panel.IsOpen);
        run.Click("MusicDown").Click("MusicDown").Click("EffectsUp");
        var sound = SoundSettings.For(run.World);
        // Two steps down take music from 100 to 80, while a step up from 100 leaves effects at the
        // upper limit.
        Assert.Equal((80, 100), (sound.Music, sound.Effects));
        // A local function, so the sprite is looked up afresh after each switch instead of being
        // compared with an old one.
        string Picture() => run.Find("UI/OptionsScreen/SoundRow/SoundSwitch").GetComponent<UiImage>()!.Sprite!.Name;
        Assert.Equal(("ON", "button_blank"), (panel.Values[(int)OptionsPanel.Row.Sound]!.Text, Picture()));
        run.Click("SoundSwitch");
        Assert.True(sound.Muted);
        // Off differs from on in its colour, not in its word alone.
        Assert.Equal(("OFF", "button_blank_off"), (panel.Values[(int)OptionsPanel.Row.Sound]!.Text, Picture()));
        // M changes the same Muted flag as the switch does, and the open panel has to follow
        // although none of its own buttons was used.
        run.Tap(Key.M);
        Assert.False(sound.Muted);
        Assert.Equal(("ON", "button_blank"), (panel.Values[(int)OptionsPanel.Row.Sound]!.Text, Picture()));
        run.Click("OptionsCloseButton");
        Assert.False(panel.IsOpen);
        Assert.True(run.State.SuspendUI!.ActiveSelf);
    }

    [Fact]
    public void on_the_home_screen_the_panel_keeps_enter_and_escape_to_itself()
    {
        using var run = new PlayRun(13);
        // The run starts in the play scene, so the home scene is loaded over it before any frame
        // is stepped.
        run.World.LoadSceneNow(HomeScene.BuildIndex);
        run.Step(2);
        run.Tap(Key.O);
        var panel = run.Component<OptionsPanel>();
        Assert.True(panel.IsOpen);
        // With the panel closed Enter starts the play scene, as the end of this test shows; here
        // the scene index must stay put.
        run.Tap(Key.Enter).Tap(Key.Space).Step(2);
        Assert.Equal(HomeScene.BuildIndex, run.World.CurrentSceneIndex);
        run.Tap(Key.Escape);
        Assert.False(panel.IsOpen);
        // The question's object may not exist at all, which counts as not showing.
        Assert.False(run.World.Find("UI/QuitQuestion")?.ActiveSelf ?? false);
        Assert.False(run.World.QuitRequested);
        // Closed, the home screen has its keys again.
        run.Tap(Key.Enter).Step(2);
        Assert.Equal(PlaySceneValues.BuildIndex, run.World.CurrentSceneIndex);
    }

    [Fact]
    public void without_a_sound_device_the_sound_row_says_so_and_its_switch_does_nothing()
    {
        using var run = new PlayRun(14);
        // Set before the first frame, so the panel finds no device from the moment it opens.
        run.World.Audio.NoDevice = true;
        run.Step(2).Click("PauseButton").Click("OptionsButton");
        var panel = run.Component<OptionsPanel>();
        var sound = SoundSettings.For(run.World);
        Assert.Equal(OptionsPanel.NoDeviceText, panel.Values[(int)OptionsPanel.Row.Sound]!.Text);
        run.Click("SoundSwitch");
        // Calls the row's action directly as well, so the switch must do nothing by either route,
        // not merely ignore the pointer.
        panel.Activate(OptionsPanel.Row.Sound);
        Assert.False(sound.Muted);
        Assert.Equal(OptionsPanel.NoDeviceText, panel.Values[(int)OptionsPanel.Row.Sound]!.Text);
        Assert.Equal("button_blank_off", run.Find("UI/OptionsScreen/SoundRow/SoundSwitch").GetComponent<UiImage>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(HomeScene.BuildIndex)]
    [InlineData(PlaySceneValues.BuildIndex)]
    public void the_panels_buttons_click_on_every_screen_that_has_it(int scene)
    {
        using var run = new PlayRun(14, scene: scene);
        run.Step(2);
        // In the play scene the panel is reached through the pause screen. The 30 frames give the
        // pause button's own click time to end, since a clip still playing would satisfy the check
        // after O by itself.
        if (scene == PlaySceneValues.BuildIndex) run.Click("PauseButton").Step(30);
        var clicks = new List<bool>();
        run.Tap(Key.O);
        var panel = run.Component<OptionsPanel>();
        Assert.True(panel.IsOpen);
        clicks.Add(run.World.Audio.PlayingClips.Contains("click"));
        // Lets the opening click fade out in the same way, so that the second entry speaks for the
        // closing one.
        run.Step(30);
        run.Tap(Key.Escape);
        Assert.False(panel.IsOpen);
        clicks.Add(run.World.Audio.PlayingClips.Contains("click"));
        Assert.Equal([true, true], clicks);
        Assert.DoesNotContain(run.Entries, e => e.Text.StartsWith("No Audios object exists", StringComparison.Ordinal));
    }
}
