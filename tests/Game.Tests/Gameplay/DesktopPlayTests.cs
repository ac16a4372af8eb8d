/*
 * Drives the play scene through what a desktop window does to it: a new size in mid-run, lost
 * focus, sound settings kept between sessions, and a gamepad. The Assert helpers build on one
 * another, from a point in the window to a sprite in the world viewport to everything a player
 * needs to see. The focus test has one switch that brings the run into a phase and a second that
 * checks how the same phase goes on after Continue, so a new phase needs a case in both.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The play scene in a desktop window: resized mid-run, losing the focus, sound controls, a gamepad.</summary>
public class DesktopPlayTests
{
    private static void AssertInWindow(PlayRun run, string what, Vector2 point)
    {
        var cam = run.World.Camera;
        Assert.True(point.X >= 0 && point.Y >= 0 && point.X <= cam.WindowWidth && point.Y <= cam.WindowHeight,
            $"{what} at {point} is outside the {cam.WindowWidth}x{cam.WindowHeight} window");
    }

    /// <summary>
    /// Stricter than the window check: the world is drawn in a viewport that may be smaller than
    /// the window, with bars beside it. The half point of slack absorbs rounding at the viewport's
    /// edges.
    /// </summary>
    private static void AssertWorldInWindow(PlayRun run, string what, SceneObject o)
    {
        var cam = run.World.Camera;
        var b = o.GetComponent<SpriteRenderer>()!.Bounds;
        foreach (var corner in new[] { b.Min, b.Max })
        {
            var p = cam.WorldToWindowPoint(corner);
            // Inside the world viewport, which is inside the window: nothing is drawn on the bars.
            Assert.True(p.X >= cam.ViewportX - 0.5f && p.X <= cam.ViewportX + cam.ScreenWidth + 0.5f
                        && p.Y >= cam.ViewportY - 0.5f && p.Y <= cam.ViewportY + cam.ScreenHeight + 0.5f,
                $"{what} corner {corner} at {p} is outside the world viewport");
            AssertInWindow(run, what, p);
        }
    }

    private static void AssertPlayVisible(PlayRun run)
    {
        AssertWorldInWindow(run, "the player", run.State.Player!);
        AssertWorldInWindow(run, "the monster", run.Monster!);
        // The last group is the newest tower, and its first child with a sprite stands for its
        // top.
        AssertWorldInWindow(run, "the tower top", run.Groups()[^1].SceneObject.Children.First(c => c.GetComponent<SpriteRenderer>() != null));
        foreach (var button in new[] { "FireButton", "PauseButton" })
        {
            var r = run.World.Ui.GetScreenRect(run.World.Ui.FindElement(button)!)!.Value;
            AssertInWindow(run, button, r.Min);
            AssertInWindow(run, button, r.Max);
        }
    }

    [Theory]
    [InlineData(900, 900)]
    [InlineData(1600, 600)]
    [InlineData(700, 1000)]
    [InlineData(2560, 1440)]
    [InlineData(640, 360)]
    public void a_window_resized_mid_run_keeps_the_play_in_it_and_the_run_goes_on(int width, int height)
    {
        using var run = new PlayRun(3);
        run.Step(2);
        run.ShootMonster();
        Assert.True(run.StepUntil(() => run.State.MonsterDie, 300));
        // The resize falls between the monster's death and the arrival of the next tower, while
        // the world is still to scroll on, so positions worked out for the old window would show
        // up as errors afterwards.
        run.Resize(width, height).Step(1);
        var cam = run.World.Camera;
        // The world keeps 16:9 in any window. At 900x900 it takes 900x506 and leaves bars; at
        // 2560x1440 it fills the window.
        Assert.Equal(16f / 9f, cam.Aspect, 2);
        // The world scrolls on to the next tower in the new window, and that one is in view too.
        Assert.True(run.StepUntil(() => !run.State.MonsterDie, 700));
        run.Step(2);
        AssertPlayVisible(run);
        var score = run.State.Score;
        run.ShootMonster();
        Assert.True(run.StepUntil(() => run.State.Score > score, 300), "a shot aimed in the resized window hits");
    }

    public enum Phase { Aiming, ShotInFlight, MonstersTurn, MonstersTurnOnTheLastShield }

    [Theory]
    [InlineData(Phase.Aiming)]
    [InlineData(Phase.ShotInFlight)]
    [InlineData(Phase.MonstersTurn)]
    [InlineData(Phase.MonstersTurnOnTheLastShield)]
    public void losing_the_focus_pauses_the_run_and_continue_goes_on_unchanged(Phase phase)
    {
        using var run = new PlayRun(5);
        run.Step(2);
        var state = run.State;
        SceneObject? shot = null;
        switch (phase)
        {
            case Phase.Aiming:
                run.Press().Step(20);
                break;
            case Phase.ShotInFlight:
                run.Shoot(20).Step(5);
                shot = run.World.FindComponent<Bullet2>()!.SceneObject;
                break;
            case Phase.MonstersTurn:
                // A single frame of aiming leaves the shot nearly level, which ends it without
                // killing the monster and brings on the monster's turn.
                run.Shoot(1);
                Assert.True(run.StepUntil(() => state.GameOver, 300));
                // Twenty frames into the turn the monster has not fired yet; the checks below rely
                // on this, expecting no monster bullet during the pause and one after it.
                run.Step(20);
                break;
            case Phase.MonstersTurnOnTheLastShield:
                // Out through the top: the run is over only once the monster's answer has hit.
                state.Shield = 0;
                run.Shoot(100);
                Assert.True(run.StepUntil(() => state.GameOver, 300));
                run.Step(20);
                break;
        }
        // Angle and shot count are taken before the focus goes, so that a shot fired by the
        // release or by the Continue click would show as a difference.
        var angle = state.JiaoDU;
        var shots = run.Count<Bullet2>();

        // The system lets go of the button as the focus leaves; nothing fires on the way out. The
        // frame that notices the loss still runs, as one with a click on the pause button does.
        run.Unfocused = true;
        run.Release().Step();
        // Read after the frame that still runs, since the shot may move in it; from here on it
        // must stand still.
        var at = shot?.Position;
        run.Step(120);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(state.SuspendUI!.ActiveSelf);
        Assert.False(state.Suspend_Btn!.ActiveSelf);
        Assert.True(run.World.Audio.FocusMuted);
        Assert.Equal(shots, run.Count<Bullet2>());
        Assert.Equal(0, run.Count<BulletMnster>());
        Assert.Equal(angle, state.JiaoDU);
        if (at != null) Assert.Equal(at, shot!.Position);

        run.Unfocused = false;
        run.Step(3);
        Assert.False(run.World.Audio.FocusMuted);
        Assert.True(state.SuspendUI.ActiveSelf, "coming back shows the pause screen, not the game");
        run.Click("ContinueButton");
        Assert.Equal(1f, run.World.Time.TimeScale);
        // The click on Continue is itself a press and release, yet it must not fire the cannon.
        Assert.Equal(shots, run.Count<Bullet2>());

        switch (phase)
        {
            case Phase.Aiming:
                // The cut-off press fired nothing; the next one swings on from the same angle and fires once.
                Assert.False(state.PlayerAttack);
                run.Press().Step(2);
                Assert.True(state.JiaoDU > angle);
                Assert.Contains("charge", run.World.Audio.PlayingClips);
                run.Release().Step();
                Assert.Equal(1, run.Count<Bullet2>());
                break;
            case Phase.ShotInFlight:
                run.Step(2);
                Assert.True(shot!.Position.X > at!.Value.X);
                Assert.Equal(1, run.Count<Bullet2>());
                break;
            case Phase.MonstersTurn:
            case Phase.MonstersTurnOnTheLastShield:
                // The monster's pending shot has to survive the pause: it comes after Continue,
                // and the next check makes sure it is not fired twice.
                Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 200), "the monster still fires after Continue");
                Assert.Equal(1, run.Count<BulletMnster>());
                break;
        }
    }

    [Fact]
    public void losing_the_focus_on_the_game_over_screen_only_mutes()
    {
        using var run = new PlayRun(6);
        run.Step(2);
        // Setting the flag directly stands for a finished run. The focus loss must then leave time
        // running and the pause screen hidden.
        run.State.gameOver = true;
        run.Unfocused = true;
        run.Step(3);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.State.SuspendUI!.ActiveSelf);
        Assert.True(run.World.Audio.FocusMuted);
    }

    [Fact]
    public void volumes_and_mute_are_kept_in_the_settings_store_and_every_new_sound_follows_them()
    {
        var store = SettingsStore.InMemory();
        // The block disposes the first run before the second opens on the same store, so the
        // settings can only travel through the store.
        using (var run = new PlayRun(7, settings: store))
        {
            run.Step(2);
            var sound = SoundSettings.For(run.World);
            sound.SetMusic(30);
            sound.SetEffects(250);
            // Volumes are clamped to 100: the 250 set above is kept as 100.
            Assert.Equal(100, sound.Effects);
            run.Tap(Key.M);
            Assert.True(sound.Muted);
            Assert.True(run.World.Audio.Muted);
        }
        Assert.Equal(30, store.GetInt(SoundSettings.MusicKey));
        Assert.Equal(1, store.GetInt(SoundSettings.MutedKey));

        // Next time: the same controls, from the start, on sounds made after them.
        using var again = new PlayRun(7, settings: store);
        Assert.Equal(0.3f, again.World.Audio.MusicVolume, 3);
        Assert.True(again.World.Audio.Muted);
        // The stored mute has to be lifted before the gains below are measured.
        again.Tap(Key.M);
        Assert.False(again.World.Audio.Muted);
        again.Press().Step(2);
        var music = again.World.FindComponent<AudioManager>()!.au!;
        var effects = again.Component<Audios>().audios!;
        // A sound's gain is its own volume times that of its group: music at 30 plays at 0.3 of
        // its volume, while effects at 100 keep theirs in full.
        Assert.Equal(music.Volume * 0.3f, again.World.Audio.GainOf(music), 4);
        Assert.Equal(effects.Volume, again.World.Audio.GainOf(effects), 4);
        Assert.Contains("charge", again.World.Audio.PlayingClips);
    }

    [Fact]
    public void a_gamepad_aims_and_fires_with_the_south_button_or_a_trigger_and_pauses_with_start()
    {
        using var run = new PlayRun(8);
        run.Step(2);
        run.Pad = PadButton.South;
        run.Step(20);
        Assert.True(run.State.JiaoDU > 10f);
        run.Pad = PadButton.None;
        run.Step();
        Assert.Equal(1, run.Count<Bullet2>());
        // The shot must have played out fully, including a dying monster or the monster's turn,
        // before the pause is tried; the next wait also needs the pause button to be back.
        Assert.True(run.StepUntil(() => run.Count<Bullet2>() == 0 && !run.State.PlayerAttack && !run.State.MonsterDie && !run.State.GameOver, 900));
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() == 0 && run.State.Suspend_Btn!.ActiveSelf, 600));

        // Each press of Start lasts one frame and is followed by a frame with no button, so that
        // the second press counts as a new one and resumes the game.
        run.Pad = PadButton.Start;
        run.Step();
        run.Pad = PadButton.None;
        run.Step();
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Pad = PadButton.Start;
        run.Step();
        run.Pad = PadButton.None;
        run.Step();
        Assert.Equal(1f, run.World.Time.TimeScale);

        run.Step(30);
        run.Pad = PadButton.RightTrigger;
        run.Step(10);
        run.Pad = PadButton.None;
        run.Step();
        // Either sign will do: the bullet is in flight, or PlayerAttack shows that the attack has
        // begun.
        Assert.True(run.Count<Bullet2>() == 1 || run.State.PlayerAttack, "the trigger fires as the south button does");
    }
}
