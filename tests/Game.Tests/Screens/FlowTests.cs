/*
 * Drives the game through its screens, from splash to home, play, game over and pause, with the
 * mouse, keys or a gamepad, and checks scenes, ads and log lines on the way. Flow supplies the
 * world, a content folder and house ads; its Pump steps frames until a condition holds, and is
 * needed wherever a file read or an ad event from another thread must arrive first. Plain steps
 * and clicks serve where the result is due at a known frame. Two smaller classes check where the
 * bottom banner sits in various window shapes and that art decoded in the background is ready by
 * the home screen.
 */
using System.Numerics;
using AdSdk;
using Engine;
using Game.Tests.Media;
using Testing;

namespace Game.Tests.Screens;

public class FlowTests
{
    [Fact]
    public void with_the_mouse_a_player_goes_from_the_splash_home_plays_loses_goes_home_and_starts_again()
    {
        using var flow = new Flow();
        var run = flow.Run;
        Assert.Equal(SplashScene.BuildIndex, flow.Scene);
        run.Step(3).PressAt(new Vector2(640, 360)).Step();
        run.Release().Step();
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex, 120));
        // Without input the splash lasts at least 60 frames, as the test without the ad unit id
        // file asserts. Arriving sooner shows that the click cut the wait short.
        Assert.True(run.Frame < 60, $"a click did not skip the wait ({run.Frame} frames)");

        Assert.True(flow.Pump(() => flow.Sdk.Last<BannerView>() is { IsVisible: true }));
        // The banner object is kept, because after the scene change Last may return the play
        // screen's banner instead.
        var top = flow.Sdk.Last<BannerView>()!;
        Assert.Equal(AdPosition.Top, top.Position);

        // The click's frame hides the banner and opens the play scene at its end.
        run.Press("StartButton").Step();
        run.Release().Step();
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        Assert.False(top.IsVisible);

        Assert.True(flow.LoseByMouse(), "the run never ended");
        Assert.True(flow.Pump(() => run.Shows("AdCloseButton")), "no interstitial after the run");
        run.Click("AdCloseButton");
        // Closing the ad reaches the game as an event, so frames are pumped until its button is
        // gone; the game-over buttons lie beneath it.
        Assert.True(flow.Pump(() => !run.Shows("AdCloseButton")));
        run.Click("HomeButton");
        Assert.Equal(HomeScene.BuildIndex, flow.Scene);
        run.Step(2);
        run.Click("StartButton");
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
    }

    [Fact]
    public void with_the_keyboard_alone_a_key_skips_the_splash_and_the_keys_start_lose_close_the_ad_go_home_and_quit()
    {
        using var flow = new Flow(content: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "Logo"));
            Directory.CreateDirectory(Path.Combine(dir, "Play"));
            // Small pictures of different sizes stand in the folder so that the splash and the
            // home screen each have one to load and show.
            File.WriteAllBytes(Path.Combine(dir, "Logo", "logo.png"), MediaFixtures.Png(60, 20));
            File.WriteAllBytes(Path.Combine(dir, "Play", "play.png"), MediaFixtures.Png(40, 30));
        });
        var run = flow.Run;
        run.Step(3).Tap(Key.A);
        // The splash puts the author's logo up as soon as it is in, and waits for the rest of the content.
        Assert.True(flow.Pump(() => LoadImage.Sp[4] != null, 120));
        // One more frame lets the splash put the loaded logo on its image. The scene must still be
        // the splash, or the picture would never have been seen there.
        run.Step();
        Assert.Equal(SplashScene.BuildIndex, flow.Scene);
        Assert.Same(LoadImage.Sp[4], run.Find("UI/Logo").GetComponent<UiImage>()!.Sprite);
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex, 120));
        Assert.True(run.Frame < 60, $"a key did not skip the wait ({run.Frame} frames)");
        run.Step();
        Assert.NotNull(LoadImage.Sp[3]);
        Assert.Same(LoadImage.Sp[3], run.Find("UI/Gunner").GetComponent<UiImage>()!.Sprite);

        run.Step(2).Tap(Key.Enter);
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        Assert.True(flow.LoseByKeyboard(), "the run never ended");

        // The interstitial covers the game-over screen: its keys wait until Escape has closed the ad.
        Assert.True(flow.Pump(() => run.Shows("AdCloseButton")), "no interstitial after the run");
        // Replaying loads the play scene again and leaves the scene index as it was, so only the
        // count of loads can show that Enter did nothing behind the ad.
        var loads = run.Loads;
        run.Tap(Key.Enter).Tap(Key.H);
        Assert.Equal(loads, run.Loads);
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        run.Tap(Key.Escape);
        Assert.True(flow.Pump(() => !run.Shows("AdCloseButton")));
        // Escape also leads home from the game-over screen. The press that closes the ad must not
        // do both, so the scene is checked before the next press.
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        run.Step(2).Tap(Key.Escape);
        Assert.Equal(HomeScene.BuildIndex, flow.Scene);

        run.Step(2).Tap(Key.Space);
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        Assert.True(flow.LoseByKeyboard());
        Assert.True(flow.Pump(() => run.Shows("AdCloseButton")));
        run.Tap(Key.Escape);
        Assert.True(flow.Pump(() => !run.Shows("AdCloseButton")));
        loads = run.Loads;
        run.Step(2).Tap(Key.Enter);
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        // One more load with the same scene index is a replay, and the score of 0 shows that the
        // new run did not inherit the old one's state.
        Assert.Equal(loads + 1, run.Loads);
        Assert.Equal(0, run.State.Score);

        // From the pause screen, home and quit.
        run.Step(5).Tap(Key.Escape);
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Tap(Key.H);
        Assert.Equal(HomeScene.BuildIndex, flow.Scene);
        // Pausing set the time scale to 0. It has to be back at 1 here, or the home screen would
        // stand still.
        Assert.Equal(1f, run.World.Time.TimeScale);

        // Escape asks first; a second Escape while the question shows quits.
        run.Step(2).Tap(Key.Escape);
        Assert.True(run.Shows("QuitQuestion"));
        Assert.False(run.World.QuitRequested);
        run.Tap(Key.Escape);
        Assert.True(run.World.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void on_the_pause_screen_escape_and_enter_both_continue(Key key)
    {
        // Starts directly in the play scene and without ad ids, so no splash or ad comes between
        // the keys and the pause screen.
        using var flow = new Flow(withIds: false, scene: PlaySceneValues.BuildIndex);
        var run = flow.Run;
        // Repeated three times, so that continuing is shown to leave the game able to pause again.
        for (var i = 0; i < 3; i++)
        {
            run.Step(3).Tap(Key.Escape);
            Assert.True(run.Shows("PauseScreen"));
            Assert.Equal(0f, run.World.Time.TimeScale);
            run.Tap(key);
            Assert.False(run.Shows("PauseScreen"));
            Assert.True(run.Shows("PauseButton"));
            Assert.Equal(1f, run.World.Time.TimeScale);
        }
    }

    [Fact]
    public void the_pause_screens_home_button_lets_time_run_again_before_the_home_screen()
    {
        using var flow = new Flow(withIds: false, scene: PlaySceneValues.BuildIndex);
        var run = flow.Run;
        run.Step(3).Click("PauseButton");
        run.Click("HomeButton");
        Assert.Equal(HomeScene.BuildIndex, flow.Scene);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("game over")]
    [InlineData("pause")]
    [InlineData("attract")]
    public void every_way_home_from_a_run_takes_the_play_screens_banner_down_and_puts_the_home_screens_up(string way)
    {
        using var flow = new Flow();
        var run = flow.Run;
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        // The home screen is left alone until it starts the attract run by itself. The limit is
        // the idle time at 60 frames a second plus 300 frames to spare.
        if (way == "attract") Assert.True(flow.Pump(() => flow.Scene == PlaySceneValues.BuildIndex, (int)(AttractMode.IdleSeconds * 60) + 300));
        else
        {
            run.Step(2);
            run.Click("StartButton");
        }
        // The position is part of the condition because the last banner may still be the home
        // screen's top one for some frames.
        Assert.True(flow.Pump(() => flow.Sdk.Last<BannerView>() is { IsVisible: true, Position: AdPosition.Bottom }), "the play screen's banner");
        var bottom = flow.Sdk.Last<BannerView>()!;
        switch (way)
        {
            case "game over":
                // This way home passes through an interstitial, which has to be closed before the
                // home button can be clicked.
                Assert.True(flow.LoseByMouse());
                Assert.True(flow.Pump(() => run.Shows("AdCloseButton")));
                run.Click("AdCloseButton");
                Assert.True(flow.Pump(() => !run.Shows("AdCloseButton")));
                run.Click("HomeButton");
                break;
            case "pause":
                run.Click("PauseButton").Click("HomeButton");
                break;
            default:
                // During the attract run a press anywhere, here near a corner and away from the
                // buttons, is enough to lead home.
                run.PressAt(new System.Numerics.Vector2(5, 5)).Step().Release().Step();
                break;
        }
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        Assert.True(flow.Pump(() => flow.Sdk.Last<BannerView>() is { IsVisible: true, Position: AdPosition.Top }), $"{way}: no top banner on the home screen");
        Assert.False(bottom.IsVisible);
        // Counts over all the banners made so far, so a banner left showing by an earlier screen
        // is found even when it is no longer the last.
        Assert.Single(flow.Sdk.Ads.OfType<BannerView>(), b => b.IsVisible);
        Assert.DoesNotContain("谷歌Banner已经打开", run.Lines);
    }

    [Fact]
    public void every_frame_drawn_at_a_runs_start_and_at_its_replay_is_a_finished_screen()
    {
        using var flow = new Flow();
        var run = flow.Run;
        // What a window host draws after each frame (not a frame that ended with a scene load, whose
        // first frame it steps at once): never the pause panel, always the sky behind the world.
        void FinishedFrames(string when)
        {
            // Call this right after the step that loaded the scene; otherwise the first frames,
            // the ones most likely to be unfinished, would have passed unseen.
            Assert.True(run.World.SceneLoadedThisFrame);
            for (var i = 0; i < 10; i++)
            {
                run.Step();
                Assert.False(run.World.SceneLoadedThisFrame);
                // The panel is looked up among all objects, shown or not, so First fails if it is
                // missing instead of letting a wrong name pass as hidden.
                Assert.False(run.World.AllObjects().First(o => o.Name == "PauseScreen").ActiveInHierarchy, $"{when}, frame {i}: the pause panel shows");
                Assert.True(run.World.AllObjects().First(o => o.Name == "MapBackdrop").ActiveInHierarchy, $"{when}, frame {i}: a bare sky");
                Assert.True(run.World.AllObjects().Any(o => o.ActiveInHierarchy && o.GetComponent<EnemyColler>() != null), $"{when}, frame {i}: no tower");
                Assert.False(run.State.NowScoreUI!.ActiveInHierarchy, $"{when}, frame {i}: a score pop-up");
            }
        }
        Assert.True(flow.Pump(() => run.Shows("StartButton")));
        // Press and release are stepped one by one, so the last frame is the one with the scene
        // load, as FinishedFrames requires.
        run.Press("StartButton").Step().Release().Step();
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        FinishedFrames("start");
        Assert.True(flow.LoseByMouse());
        Assert.True(flow.Pump(() => run.Shows("AdCloseButton")));
        run.Click("AdCloseButton");
        Assert.True(flow.Pump(() => !run.Shows("AdCloseButton")));
        var loads = run.Loads;
        run.Press("ReplayButton").Step().Release().Step();
        Assert.Equal(loads + 1, run.Loads);
        FinishedFrames("replay");
    }

    [Fact]
    public void a_video_that_is_not_there_is_told_once_a_session_as_information()
    {
        using var flow = new Flow();
        var run = flow.Run;
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        // Even visits load the play scene and odd ones the home scene, three times each, so a
        // message repeated on each visit would be counted three times over.
        for (var visit = 0; visit < 6; visit++)
        {
            run.World.LoadScene(visit % 2 == 0 ? PlaySceneValues.BuildIndex : HomeScene.BuildIndex);
            run.Step(10);
        }
        // Matches on the file extension only, which catches every line about a video however it is
        // worded.
        var told = run.Entries.Where(e => e.Text.Contains(".mp4", StringComparison.Ordinal)).ToList();
        Assert.True(told.Count == 2, string.Join(" | ", told.Select(e => e.Text))); // the map video and the home screen's video, once each
        Assert.All(told, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.All(told, e => Assert.DoesNotContain("file:", e.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void the_quit_question_goes_away_after_a_while_and_a_late_escape_only_asks_again()
    {
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex);
        var run = flow.Run;
        run.Step(2).Tap(Key.Escape);
        Assert.True(run.Shows("QuitQuestion"));
        Assert.False(run.Shows("Hint"));
        // The prompt time is turned into frames at 60 a second, with two more to be past its end.
        run.Step((int)(HomeKeys.PromptSeconds * 60) + 2);
        Assert.False(run.Shows("QuitQuestion"));
        Assert.True(run.Shows("Hint"));
        // The question has timed out, so this Escape counts as a first one: it asks again and does
        // not quit.
        run.Tap(Key.Escape);
        Assert.False(run.World.QuitRequested);
        Assert.True(run.Shows("QuitQuestion"));
    }

    [Fact]
    public void a_gamepads_start_on_the_home_screen_starts_the_game_and_never_asks_to_quit()
    {
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex);
        var run = flow.Run;
        run.Step(2);
        // The button is held over three frames and let go afterwards, as a hand would do it. The
        // quit question is checked while it is still down, and the scene after the release.
        run.Pad = PadButton.Start;
        run.Step(3);
        Assert.False(run.Shows("QuitQuestion"));
        run.Pad = PadButton.None;
        run.Step();
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
    }

    [Fact]
    public void without_the_ad_unit_id_file_the_splash_says_so_once_goes_home_after_its_wait_and_no_ad_shows()
    {
        using var flow = new Flow(withIds: false);
        var run = flow.Run;
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        // Nothing was pressed, so the splash must last its full wait even though there are no ads
        // to load.
        Assert.True(run.Frame >= 60);
        Assert.Single(run.Lines, l => l.Contains("could not be read; this session shows no ads", StringComparison.Ordinal));
        Assert.Null(Ad.Tool.AdManager.Instance.PlatformObject);

        run.Step(30).Click("StartButton");
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        run.Step(30);
        // The list is empty after both the home and the play screen have run: no ad was even
        // created, which is stricter than none being visible.
        Assert.Empty(flow.Sdk.Ads);
    }

    [Fact]
    public void a_damaged_ad_unit_id_file_is_handled_as_a_missing_one()
    {
        using var flow = new Flow(withIds: false, content: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "AdIDText"));
            // The JSON breaks off inside the first banner entry, so the file exists but cannot be
            // parsed.
            File.WriteAllText(Path.Combine(dir, "AdIDText", "AndroidAdID.json"), "{ \"Banner\": [[\"B1\", ");
        });
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        Assert.Single(flow.Run.Lines, l => l.Contains("this session shows no ads", StringComparison.Ordinal));
        Assert.Null(Ad.Tool.AdManager.Instance.PlatformObject);
    }
}

/// <summary>
/// Measures the banner and the things it must not cover in one coordinate system, screen pixels,
/// for several window shapes. UI elements give their screen rectangle directly, while sprites in
/// the world are converted through the camera.
/// </summary>
public class BottomBannerTests
{
    [Theory]
    [MemberData(nameof(WindowShapes.ReferenceWideTall), MemberType = typeof(WindowShapes))]
    public void the_play_screens_banner_sits_clear_of_the_fire_button_the_player_the_health_bar_and_the_lowest_block(int width, int height)
    {
        using var flow = new Flow(width: width, height: height);
        var run = flow.Run;
        Assert.True(flow.Pump(() => flow.Scene == HomeScene.BuildIndex));
        run.Step(2).Tap(Key.Enter);
        Assert.Equal(PlaySceneValues.BuildIndex, flow.Scene);
        Assert.True(flow.Pump(() => flow.Sdk.Last<BannerView>() is { IsVisible: true, Position: AdPosition.Bottom }));
        run.Step(2);

        var ui = run.World.Ui;
        // The home screen's banner may still exist under the same name, so the object must also be
        // active.
        var banner = ui.GetScreenRect(run.World.AllObjects().First(o => o.Name == "AdBanner" && o.ActiveInHierarchy))!.Value;
        var cam = run.World.Camera;
        // Projects two opposite corners of the world bounds to the screen. That is enough for a
        // camera that is not turned, where the box stays upright.
        UiScreenRect OnScreen(Bounds b)
        {
            var min = cam.WorldToScreenPoint(b.Min);
            var max = cam.WorldToScreenPoint(b.Max);
            return new UiScreenRect(new Vector2(min.X, min.Y), new Vector2(max.X - min.X, max.Y - min.Y), 0f, default);
        }
        var group = run.World.FindComponent<EnemyColler>()!;
        var things = new Dictionary<string, UiScreenRect>
        {
            ["fire button"] = ui.GetScreenRect(run.Find("UI/FireButton"))!.Value,
            ["player"] = OnScreen(run.Find("Player").GetComponent<SpriteRenderer>()!.Bounds),
            ["cannon"] = OnScreen(run.Find("Player/Cannon/Base").GetComponent<SpriteRenderer>()!.Bounds),
            ["health bar"] = ui.GetScreenRect(run.Find("HealthBar/PlayerHp"))!.Value,
            ["lowest block"] = OnScreen(group.TaJiPostion!.Children[0].GetComponent<SpriteRenderer>()!.Bounds),
        };
        foreach (var (name, r) in things)
        {
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // Touching edges count as apart: a button ending at x 400 is clear of a banner
            // starting at 400.
            var apart = r.Max.X <= banner.Min.X || r.Min.X >= banner.Max.X || r.Max.Y <= banner.Min.Y || r.Min.Y >= banner.Max.Y;
            Assert.True(apart, $"{width}x{height}: the banner {banner} covers the {name} {r}");
        }
    }
}

/// <summary>
/// Compares a world whose art is decoded by a worker during the splash with one that decodes it at
/// once; both must end up with the same font measure and sounds.
/// </summary>
public class StartUpArtTests
{
    [Fact]
    public void with_the_art_decoded_behind_the_splash_the_home_screen_still_finds_every_picture_ready_and_the_font_set()
    {
        var world = new World(new WorldOptions { Seed = 1, Platform = new Platform { Decoder = new Engine.Desktop.Media.DesktopMediaDecoder() } });
        // The folder name is new and nothing creates it, so the pictures found later can only be
        // the built-in ones.
        world.Platform.ContentRoot = Path.Combine(Path.GetTempPath(), "pc-no-content-" + Guid.NewGuid().ToString("N"));
        GameSetup.Install(world, artInBackground: true);
        // With the art in the background, Install returns before the font exists. This is the
        // proof that the slower path is really the one under test.
        Assert.Null(world.Ui.DefaultFont);
        world.LoadSceneNow(SplashScene.BuildIndex);
        // Frames with real time between them while the worker decodes, as the window gives them.
        Patience.Until(() => world.CurrentSceneIndex == HomeScene.BuildIndex, () => world.Step(HeadlessHost.FrameDelta, default), pauseMs: 1);
        Assert.Equal(HomeScene.BuildIndex, world.CurrentSceneIndex);
        Assert.NotNull(world.Ui.DefaultFont);
        Assert.Equal(BuiltinArt.PictureNames.Count, world.KeepOnGpu.Count);
        // A picture not yet decoded would be answered with a placeholder texture, so the names are
        // checked as well as the count.
        Assert.All(BuiltinArt.PictureNames, name => Assert.DoesNotContain("placeholder", BuiltinArt.Texture(world, name).Name, StringComparison.Ordinal));

        // The font and the sounds the worker made ahead are what decoding them at once gives.
        var font = world.Ui.DefaultFont!;
        // The font must use the very texture that is kept as built-in art; an equal copy would
        // fail here.
        Assert.Same(BuiltinArt.Texture(world, "font"), font.Atlas);
        // The reference world: installed without the background option, it has its art without any
        // frames being stepped.
        var atOnce = new World(new WorldOptions { Seed = 1, Platform = new Platform { Decoder = new Engine.Desktop.Media.DesktopMediaDecoder() } });
        GameSetup.Install(atOnce);
        Assert.Equal(BuiltinArt.Font(atOnce)!.Measure("Pagoda Cannon 0123", 32f), font.Measure("Pagoda Cannon 0123", 32f));
        foreach (var name in new[] { "music", "click", "explode" })
        {
            var clip = BuiltinArt.Sound(world, name)!;
            Assert.Equal(name, clip.Name);
            // Compares the samples themselves, so a sound cut short or decoded differently by the
            // worker would be noticed.
            Assert.Equal(BuiltinArt.Sound(atOnce, name)!.Samples, clip.Samples);
        }
    }
}
