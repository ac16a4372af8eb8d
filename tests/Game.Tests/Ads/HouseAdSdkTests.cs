/*
 * Tests the house-ad SDK against a headless world: how its events cross threads, where its banner
 * and full-screen views appear, how its configuration decides loads, and how rewards are counted
 * down. Some tests create SDK ads directly, call LoadAd and then FinishLoad; others go through a
 * WrapperHarness to see the state that the game's wrapper reaches. Either way the world has to be
 * pumped before results are read, because events are raised on the SDK's own thread and their work
 * runs on the main thread in a later frame. Two tests let loads complete by themselves instead.
 */
using System.Numerics;
using Ad.Tool;
using AdSdk;
using Engine;

namespace Game.Tests.Ads;

public sealed class HouseAdSdkTests
{
    /// <summary>
    /// Covers both halves of the path: a listener put straight on the SDK ad runs on the event
    /// thread, while callbacks that pass through a wrapper arrive on the main thread. Code
    /// listening to the SDK directly must therefore not touch the world from its handler.
    /// </summary>
    [Fact]
    public void events_come_on_the_sdk_thread_and_their_work_lands_on_the_main_thread()
    {
        using var w = new AdWorld();
        var view = new BannerView("house-banner-b1", AdSize.Banner, AdPosition.Top);
        var raisedOn = 0;
        view.Loaded += () => raisedOn = Environment.CurrentManagedThreadId;
        view.LoadAd(AdRequest.CreateDefault());
        view.FinishLoad(null);
        w.Pump();

        Assert.Equal(AdEventThread.ThreadId, raisedOn);
        Assert.NotEqual(w.World.MainThreadId, raisedOn);

        var h = new WrapperHarness(w, AdFormat.Banner, "B1");
        h.Load();
        h.Apply(AdStep.Fill);
        Assert.All(h.Calls, c => Assert.Equal(w.World.MainThreadId, c.Thread));
    }

    /// <summary>
    /// The expected corners follow from a 320 x 50 strip on a 1280 x 720 screen with the origin at
    /// the bottom left: centred is (1280 - 320) / 2 = 480 across and (720 - 50) / 2 = 335 up, the
    /// right edge is 1280 - 320 = 960 and the top is 720 - 50 = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 670)]
    [InlineData(AdPosition.Bottom, 480, 0)]
    [InlineData(AdPosition.TopLeft, 0, 670)]
    [InlineData(AdPosition.TopRight, 960, 670)]
    [InlineData(AdPosition.BottomLeft, 0, 0)]
    [InlineData(AdPosition.BottomRight, 960, 0)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void a_banner_strip_sits_at_its_position_and_scales_with_the_ui(AdPosition position, float x, float y)
    {
        using var w = new AdWorld();
        var view = new BannerView("house-banner-b1", AdSize.Banner, position);
        view.LoadAd(AdRequest.CreateDefault());
        view.FinishLoad(null);
        w.Pump();

        var rect = w.World.Ui.GetScreenRect(view.Strip!)!.Value;
        Assert.Equal(new Vector2(x, y), rect.Min);
        Assert.Equal(new Vector2(320, 50), rect.Size);

        // Twice the screen size in both directions doubles the position and the size, so the strip
        // keeps its share of the screen.
        w.World.Camera.SetScreenSize(2560, 1440);
        rect = w.World.Ui.GetScreenRect(view.Strip!)!.Value;
        Assert.Equal(new Vector2(x, y) * 2, rect.Min);
        Assert.Equal(new Vector2(640, 100), rect.Size);
        Assert.Equal(HouseAdLayer.SortOrder, w.World.Ui.Canvases[^1].SortOrder);
    }

    /// <summary>
    /// Strips are reused, so anything the first banner left on one, its place or its button
    /// listeners, would show up in the second. The second banner asks for another position and both
    /// count their Closed events to reveal that.
    /// </summary>
    [Fact]
    public void a_later_banner_takes_the_last_strip_back_and_its_buttons_answer_for_that_banner_alone()
    {
        using var w = new AdWorld();
        var first = new BannerView("house-banner-b1", AdSize.Banner, AdPosition.Top);
        int firstClosed = 0, secondClosed = 0;
        first.Closed += () => firstClosed++;
        first.LoadAd(AdRequest.CreateDefault());
        first.FinishLoad(null);
        w.Pump();
        // Kept here because the banner gives up its reference when it is destroyed.
        var strip = first.Strip!;
        first.Destroy();
        w.Pump();

        var second = new BannerView("house-banner-b1", AdSize.Banner, AdPosition.Bottom);
        second.Closed += () => secondClosed++;
        second.LoadAd(AdRequest.CreateDefault());
        second.FinishLoad(null);
        w.Pump();
        Assert.Same(strip, second.Strip);
        Assert.Null(first.Strip);
        // The reused strip has moved from the top to the second banner's place at the bottom.
        Assert.Equal(new Vector2(480, 0), w.World.Ui.GetScreenRect(strip)!.Value.Min);

        w.Click(strip.Find(HouseAdViews.BannerCloseButtonName)!);
        w.Pump();
        // A listener left over from the destroyed banner would make the first count 1.
        Assert.Equal((0, 1), (firstClosed, secondClosed));
        Assert.Equal(HouseAdPhase.Closed, second.Phase);
        Assert.Null(second.Strip);
    }

    /// <summary>
    /// A null failure means that the load fills. An id with a space in it or an empty one is
    /// refused whatever the configuration says. Settings for one unit don't touch others:
    /// "house-other" still fills when "house-banner-b1" is set to no fill, and fails only once the
    /// default is changed.
    /// </summary>
    [Theory]
    [InlineData("house-banner-b1", "", null)]
    [InlineData("ca-app-pub-0000000000000000/0000000000", "", null)]
    [InlineData("house banner", "", "Invalid ad unit id 'house banner'.")]
    [InlineData("", "", "Invalid ad unit id ''.")]
    [InlineData("house-banner-b1", "no-fill", "No fill.")]
    [InlineData("house-banner-b1", "load-error", "Server down")]
    [InlineData("house-other", "no-fill", null)]
    [InlineData("house-other", "default-no-fill", "No fill.")]
    public void which_loads_fill_is_set_by_the_configuration(string id, string setting, string? failure)
    {
        using var w = new AdWorld();
        switch (setting)
        {
            case "no-fill": w.Config.Units["house-banner-b1"] = new AdUnitBehaviour { Fill = false }; break;
            case "load-error": w.Config.Units["house-banner-b1"] = new AdUnitBehaviour { LoadError = "Server down" }; break;
            case "default-no-fill": w.Config.Default = new AdUnitBehaviour { Fill = false }; break;
        }
        var view = new BannerView(id, AdSize.Banner, AdPosition.Top);
        string? failed = null;
        var loaded = false;
        view.Loaded += () => loaded = true;
        view.FailedToLoad += m => failed = m;
        view.LoadAd(AdRequest.CreateDefault());
        // Called without an argument, unlike in the other tests, so that the configuration decides
        // the outcome; passing null would force a fill.
        view.FinishLoad();
        w.Pump();

        Assert.Equal(failure, failed);
        Assert.Equal(failure == null, loaded);
        Assert.Equal(failure == null, view.IsVisible);
    }

    /// <summary>
    /// With the time scale at 0 the game's scaled clock stands still, so a load timed by it would
    /// never finish.
    /// </summary>
    [Fact]
    public void loads_complete_by_themselves_after_the_delay_in_real_seconds_even_when_paused()
    {
        using var w = new AdWorld(autoComplete: true);
        w.Config.LoadDelaySeconds = 0.25f;
        w.World.Time.TimeScale = 0f;
        var ad = new InterstitialAd("house-interstitial-i1");
        ad.LoadAd(AdRequest.CreateDefault());

        // Ten frames must take less than the 0.25 s delay and twenty must reach it, which holds
        // for frames of roughly 12.5 to 25 ms. Changing the delay or the frame length means
        // choosing new counts.
        w.Pump(10);
        Assert.Equal(HouseAdPhase.Loading, ad.Phase);
        w.Pump(10);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// A damaged member costs only itself. "rewardSeconds" has the wrong type and falls back to 5
    /// while the delay beside it is still read, and "x" keeps the default of filling. Of the two
    /// entries for "house-banner-b1" the first one counts.
    /// </summary>
    [Fact]
    public void the_configuration_file_in_the_data_folder_is_read_and_its_damaged_members_named()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pagoda-adsdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AdSdkConfig.FileName), """
            {
              // comments and trailing commas are allowed
              "loadDelaySeconds": 1.5,
              "rewardSeconds": "five",
              "default": {"showError": "offline"},
              "units": {"house-banner-b1": {"fill": false}, "house-banner-b1": {"fill": true}, "x": {"fill": "no"}},
            }
            """);
        // Recording has to start before the load, which is when the warnings are written.
        using var capture = Log.Capture();

        var config = AdSdkConfigFile.Load(dir);

        Assert.Equal(1.5f, config.LoadDelaySeconds);
        Assert.Equal(5f, config.RewardSeconds);
        Assert.Equal("offline", config.Default.ShowError);
        Assert.False(config.For("house-banner-b1").Fill);
        Assert.True(config.For("x").Fill);
        // One for "rewardSeconds" and one for "units.x.fill"; the repeated unit adds none.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Contains(capture.Lines, l => l.Contains("\"rewardSeconds\"", StringComparison.Ordinal));
        Assert.Contains(capture.Lines, l => l.Contains("\"units.x.fill\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers text that isn't JSON, JSON that isn't an object, and an object whose members have
    /// values out of range or of the wrong kind. Parse reports through the list it is given, so no
    /// log is needed here.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"loadDelaySeconds\": -1, \"units\": []}")]
    public void a_damaged_configuration_file_falls_back_to_defaults_with_a_warning(string text)
    {
        var problems = new List<string>();
        var config = AdSdkConfigFile.Parse(text, problems);
        Assert.NotEmpty(problems);
        Assert.Equal(0.5f, config.LoadDelaySeconds);
        Assert.True(config.For("anything").Fill);
    }

    /// <summary>
    /// The game's button is stretched over its whole canvas, so a press that got past the ad would
    /// be counted wherever it landed.
    /// </summary>
    [Fact]
    public void the_full_screen_ad_takes_every_press_until_its_close_button_is_clicked()
    {
        using var w = new AdWorld();
        var gameClicks = 0;
        var game = w.World.CreateObject("GameUi");
        game.AddComponent<Canvas>();
        var button = w.World.CreateObject("Under", game);
        button.AddComponent<UiRect>(r => r.Stretch());
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>().AddListener(() => gameClicks++);
        var h = new WrapperHarness(w, AdFormat.Interstitial, "I1");
        h.Load();
        h.Apply(AdStep.Fill);
        var centre = new Vector2(640, 360);

        w.Press(centre);
        // A press near the corner, to show that the ad covers more than the middle.
        w.Press(new Vector2(5, 5));
        Assert.Equal(0, gameClicks);

        var close = w.World.Ui.FindElement("AdCloseButton");
        Assert.NotNull(close);
        w.Click(close);
        w.Pump();
        Assert.Null(w.World.Ui.FindElement("AdCloseButton"));
        // Closing an interstitial leaves it as succeeded, unlike a reward closed early, which ends
        // in AdExit.
        Assert.Equal(AdState.AdSucceed, h.Wrapper.GetAdState());
        w.Press(centre);
        // The same press now reaches the button, which proves that it worked all along and that
        // the ad was what held the presses back.
        Assert.Equal(1, gameClicks);
    }

    /// <summary>
    /// Escape is held for one frame and released in the next. The countdown hasn't run out, so the
    /// wrapper ends in AdExit and not in AdSucceed.
    /// </summary>
    [Fact]
    public void escape_closes_a_full_screen_ad_too()
    {
        using var w = new AdWorld();
        var h = new WrapperHarness(w, AdFormat.Reward, "R1");
        h.Load();
        h.Apply(AdStep.Fill);
        Assert.NotNull(w.World.Ui.FindElement("AdCloseButton"));

        w.World.Step(HeadlessHost.FrameDelta, new InputSnapshot { KeysHeld = [Key.Escape] });
        w.World.Step(HeadlessHost.FrameDelta, default);
        w.Pump();

        Assert.Null(w.World.Ui.FindElement("AdCloseButton"));
        Assert.Equal(AdState.AdExit, h.Wrapper.GetAdState());
    }

    /// <summary>
    /// Runs the countdown with the time scale at 0, so only real seconds can move it, and then
    /// closes the ad to check that a reward once earned is kept.
    /// </summary>
    [Fact]
    public void a_rewarded_ad_counts_down_in_real_seconds_and_then_grants_the_reward()
    {
        using var w = new AdWorld();
        w.Config.RewardSeconds = 1f;
        var h = new WrapperHarness(w, AdFormat.Reward, "R1");
        h.Load();
        h.Apply(AdStep.Fill);
        var ad = (RewardedAd)h.SdkAd!;
        Reward? earned = null;
        ad.UserEarnedReward += r => earned = r;
        var text = ad.Overlay!.Find("AdPicture/AdCountdown")!.GetComponent<UiText>()!;
        Assert.Equal("Reward in 1", text.Text);

        w.World.Time.TimeScale = 0f;
        // Thirty frames must stay below the one-second countdown and seventy in all must pass it,
        // which holds for frames of roughly 14 to 33 ms.
        w.Pump(30);
        Assert.Null(earned);
        Assert.False(h.Wrapper.IsSuccessPlay());
        w.Pump(40);

        Assert.Equal(10, earned!.Amount);
        Assert.Equal("Reward earned!", text.Text);
        Assert.True(h.Wrapper.IsSuccessPlay());
        h.Apply(AdStep.Close);
        // The same close before the end of the countdown would have given AdExit.
        Assert.Equal(AdState.AdSucceed, h.Wrapper.GetAdState());
    }

    /// <summary>
    /// The banner is put up while scene "a" is loaded, so it would vanish with that scene if its
    /// layer belonged to it. That "a" can no longer be found shows that the scene change really
    /// took place.
    /// </summary>
    [Fact]
    public void the_ad_layer_and_a_banner_on_it_survive_a_scene_load()
    {
        using var w = new AdWorld();
        w.World.RegisterScene(new SceneDefinition(0, "a", world => world.CreateObject("a")));
        w.World.RegisterScene(new SceneDefinition(1, "b", world => world.CreateObject("b")));
        w.World.LoadSceneNow(0);
        var view = new BannerView("house-banner-b1", AdSize.Banner, AdPosition.Bottom);
        view.LoadAd(AdRequest.CreateDefault());
        view.FinishLoad(null);
        w.Pump();

        w.World.LoadScene(1);
        w.Pump();

        Assert.Null(w.World.Find("a"));
        Assert.True(view.IsVisible);
        Assert.NotNull(w.World.Find("HouseAds/AdBanner"));
    }

    /// <summary>
    /// Starts without ids and with the repo's content folder, so the showcase has to read the id
    /// file itself, and lets loads complete on their own as in the game.
    /// </summary>
    [Fact]
    public void the_showcase_puts_up_a_banner_and_an_interstitial_whose_close_button_closes_it()
    {
        using var w = new AdWorld(idFile: null, autoComplete: true, contentRoot: AdWorld.RepoAssets());

        AdShowcase.Add(w.World);
        // Waits for a condition and not for a number of frames, because the file is read on a
        // worker thread and takes real time. Both ads must be up, as they may not appear in the
        // same frame.
        w.PumpUntil(() => w.World.Ui.FindElement("AdCloseButton") != null && w.Sdk.Last<BannerView>() is { IsVisible: true });

        Assert.Equal(AdPosition.Top, w.Sdk.Last<BannerView>()!.Position);
        w.Click(w.World.Ui.FindElement("AdCloseButton")!);
        w.Pump();
        Assert.Null(w.World.Ui.FindElement("AdCloseButton"));
        Assert.True(w.Sdk.Last<BannerView>()!.IsVisible);
        Assert.True(w.LoggedInOrder("Banner加载完成", "插屏广告铺满全屏", "关闭插屏广告"));
    }
}
