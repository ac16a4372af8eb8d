/*
 * Exercises the ad facade, AdManager, from set-up through show and hide requests to the switches
 * that turn formats off. Set-up reads the id file, runs the finish action and only then creates
 * the platform object, so most tests call SetUp before any request. A request passes the facade's
 * switches first and reaches the GoogleManager only if none blocks it. Tests tell the two cases
 * apart by the ads the house SDK holds and by the lines logged. Switches live in the world's
 * settings store, so opening a second world on the same folder stands for a restart of the game.
 */
using Ad.Google;
using Ad.Tool;
using AdSdk;
using Engine;
using Testing;

namespace Game.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// Logged when the isClearAllAd switch blocks a banner or rewarded interstitial request; the
    /// other blocked operations stay silent.
    /// </summary>
    private const string AllOff = "充值去除广告了，不再显示广告";
    /// <summary>
    /// The operations that Run understands. Each show stands before its own hide.
    /// </summary>
    private static readonly string[] Ops = ["banner", "hide-banner", "interstitial", "hide-interstitial", "reward", "hide-reward", "rewarded-interstitial"];

    /// <summary>A component of a "next scene" that asks for its banner on its first frame, as the home screen does.</summary>
    private sealed class BannerOnFirstFrame : Component
    {
        protected override void OnFirstFrame() => AdManager.Instance.ShowAdBanner("B1", AdPosition.Top, null);
    }

    /// <summary>
    /// Returns only a path. Tests that need a restart pass the same one to SettingsStore.Open
    /// twice.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "pagoda-ads-store-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void set_up_runs_the_finish_action_first_and_the_next_scene_finds_the_platform_ready()
    {
        using var w = new AdWorld(idFile: null);
        // The scene must be registered before set-up, because the finish action loads it by its
        // number.
        w.World.RegisterScene(new SceneDefinition(1, "home", world => world.CreateObject("home").AddComponent<BannerOnFirstFrame>()));
        IAdManager? platformDuringFinish = null;

        w.SetUp(onfinish: () =>
        {
            platformDuringFinish = w.Facade.PlatformObject;
            // The platform object does not exist yet, so this request only logs that it is
            // missing. It must not make an ad, otherwise the single-ad check below would fail.
            w.Facade.ShowAdBanner("B1", AdPosition.Top, null);
            w.World.LoadScene(1);
        });
        w.Pump(3);

        Assert.Null(platformDuringFinish);
        Assert.IsType<GoogleManager>(w.Facade.PlatformObject);
        // The order is the point: the early request fails, then the platform is chosen and the SDK
        // starts, and only then does the new scene's first frame get its banner.
        Assert.True(w.LoggedInOrder("平台对象为空", "1类型：Google", "House ads: SDK initialised.", "谷歌Banner广告初始化成功:B1"), string.Join(" | ", w.Lines));
        Assert.Equal("house-banner-b1", Assert.IsType<BannerView>(Assert.Single(w.Sdk.Ads)).AdUnitId);
        Assert.False(((GoogleManager)w.Facade.PlatformObject!).IsTest);
    }

    [Fact]
    public void set_up_in_a_later_world_of_the_same_process_reads_the_file_again()
    {
        // AdManager.Instance outlives this world, so whatever it kept from the first set-up is
        // still there when the second one starts.
        using (var first = new AdWorld(idFile: null))
            first.SetUp();

        // No holder is made by hand here: the facade must not reuse the first world's.
        var world = new World(new WorldOptions { Platform = new Platform { ContentRoot = AdWorld.ContentWith(AdWorld.IdFile) } });
        HouseAdSdk.Configure(world, new AdSdkConfig { AutoComplete = false });
        var finished = false;
        AdManager.Instance.DataInit(AdIDFileName.AndroidAdID, 0, false, () => finished = true);
        // The bound of 500 frames turns a set-up that never finishes into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 500 && !finished; i++)
        {
            // The file is read on a worker: its read ends between two frames.
            world.WaitForBackgroundWork(Patience.Limit);
            HeadlessHost.Step(world, 1);
        }

        Assert.True(finished);
        // The facade made a holder object in this very world, which shows that it did not go on
        // using the disposed world's.
        Assert.NotNull(world.Find("LoadJsonFile"));
        AdManager.Instance.ShowAdBanner("B1", AdPosition.Top, null);
        Assert.Equal("house-banner-b1", Assert.IsType<BannerView>(Assert.Single(HouseAdSdk.For(world).Ads)).AdUnitId);
    }

    [Fact]
    public void set_up_in_test_mode_hands_test_mode_to_the_platform_object()
    {
        using var w = new AdWorld(idFile: null);
        w.SetUp(isTest: true);
        // The key I1 is given, yet the id of the Test row comes out, so the mode has travelled
        // from DataInit down to the wrapper.
        w.Facade.ShowAdInterstitial("I1", null);
        Assert.Equal("house-interstitial-test", w.Sdk.Last<InterstitialAd>()!.AdUnitId);
    }

    [Fact]
    public void set_up_with_toutiao_names_it_and_leaves_every_request_blocked()
    {
        using var w = new AdWorld(idFile: null);
        w.SetUp(platform: (int)PlatformType.TouTiao);
        var before = w.Lines.Count;

        foreach (var op in Ops) Run(w.Facade, op);

        Assert.Contains("1类型：TouTiao", w.Lines);
        Assert.Null(w.Facade.PlatformObject);
        // Seven operations leave two lines in all, so at least five of them give up silently when
        // there is no platform object.
        Assert.Equal(["平台对象为空", "平台对象为空"], w.Lines.Skip(before));
        Assert.Empty(w.Sdk.Ads);
    }

    [Fact]
    public void an_unreadable_id_file_never_finishes_set_up()
    {
        using var w = new AdWorld(idFile: null, contentRoot: AdWorld.ContentWith(null));
        var finished = false;
        w.Facade.DataInit(AdIDFileName.AndroidAdID, 0, false, () => finished = true);
        // Waits for the read error, then runs five more frames in which a late finish would be
        // noticed.
        w.PumpUntil(() => w.Lines.Count > 0);
        w.Pump(5);

        Assert.False(finished);
        Assert.Null(w.Facade.PlatformObject);
        w.Facade.ShowAdBanner("B1", AdPosition.Top, null);
        Assert.Equal("平台对象为空", w.Lines[^1]);
    }

    /// <summary>
    /// A switch blocks only when it equals 1; 2 and -1 count as off. A format's switch stops its
    /// hide as well as its show, and isClearAllAd stops every listed operation but logs for just
    /// two of them.
    /// </summary>
    public static TheoryData<string, int, string[], string[]> SwitchRows => new()
    {
        // stored key (or "" for none), value, operations that do not reach the platform, operations that log the all-off line
        { "", 0, [], [] },
        { "isClearAdBanner", 1, ["banner", "hide-banner"], [] },
        { "isClearAdBanner", 2, [], [] },
        { "isClearAdInterstitial", 1, ["interstitial", "hide-interstitial"], [] },
        { "isClearAdReward", 1, ["reward", "hide-reward"], [] },
        { "isClearAdReward", -1, [], [] },
        { "isClearAdRewardedInterstitial", 1, ["rewarded-interstitial"], [] },
        { "isClearAllAd", 1, Ops, ["banner", "rewarded-interstitial"] },
        { "isClearAllAd", 2, [], [] },
    };

    [Theory]
    [MemberData(nameof(SwitchRows))]
    public void a_stored_switch_blocks_its_formats_only_at_exactly_one(string key, int value, string[] blocked, string[] logging)
    {
        var store = SettingsStore.InMemory();
        // Stored before the world exists, as a value left by an earlier run would be.
        if (key.Length > 0) store.SetInt(key, value);
        using var w = new AdWorld(idFile: null, settings: store);
        w.SetUp();

        foreach (var op in Ops)
        {
            var ads = w.Sdk.Ads.Count;
            var lines = w.Lines.Count;
            Run(w.Facade, op);
            var after = w.Lines.Skip(lines).ToList();
            // A show that reaches the platform makes an ad object; a hide that reaches it always logs (a state or an empty slot).
            var reached = op.StartsWith("hide", StringComparison.Ordinal) ? after.Count > 0 : w.Sdk.Ads.Count > ads;
            // Passes when exactly one of the two holds: the operation reached the platform, or the
            // row lists it as blocked.
            Assert.True(reached != blocked.Contains(op), $"{op}: reached {reached}; lines [{string.Join(" | ", after)}]");
            if (logging.Contains(op)) Assert.Equal([AllOff], after);
            else if (!reached) Assert.Empty(after);
            // Undo the ad so that the next operation of the same format is not refused by the platform object.
            HideAll(w);
        }
    }

    [Fact]
    public void clearing_the_banner_takes_it_down_and_keeps_it_off_across_a_restart_until_regained()
    {
        var dir = TempDir();
        using (var w = new AdWorld(idFile: null, settings: SettingsStore.Open(dir)))
        {
            var view = ShowLoadedBanner(w);
            Assert.True(view.IsVisible);
            var finished = 0;

            w.Facade.ClearAdBanner(() => finished++);
            w.Pump();

            Assert.Equal(1, finished);
            // The cleared banner is gone from the screen, not merely barred from being requested
            // again.
            Assert.Null(view.Strip);
            Assert.Equal("AdExit", w.StateLines()[^1]);
            w.Facade.ShowAdBanner("B1", AdPosition.Top, null);
            w.Facade.HideAdBanner();
            // Still the one ad from before: the show was blocked.
            Assert.Single(w.Sdk.Ads);
        }

        using (var w = new AdWorld(idFile: null, settings: SettingsStore.Open(dir)))
        {
            w.SetUp();
            w.Facade.ShowAdBanner("B1", AdPosition.Top, null);
            Assert.Empty(w.Sdk.Ads);

            w.Facade.RegainAdBanner(null);
            // Regaining only lifts the switch; the banner comes back when it is next requested.
            Assert.Empty(w.Sdk.Ads);
            // The default of -9 tells a stored 0 from a missing key: regaining writes 0 and does
            // not delete the entry.
            Assert.Equal(0, w.World.Settings.GetInt("isClearAdBanner", -9));
            w.Facade.ShowAdBanner("B1", AdPosition.Top, null);
            Assert.IsType<BannerView>(Assert.Single(w.Sdk.Ads));
        }
    }

    [Fact]
    public void clearing_all_ads_takes_the_banner_down_blocks_four_formats_and_stores_three()
    {
        var dir = TempDir();
        using (var w = new AdWorld(idFile: null, settings: SettingsStore.Open(dir)))
        {
            var view = ShowLoadedBanner(w);
            var finished = 0;

            w.Facade.ClearAllAd(() => finished++);
            w.Pump();

            Assert.Equal(1, finished);
            Assert.Null(view.Strip);
            // The fourth value belongs to the rewarded interstitial. ClearAllAd turns on the four
            // format switches and leaves the last value at 0.
            Assert.Equal((1, 1, 1, 1, 0), w.Facade.Switches);
            var ads = w.Sdk.Ads.Count;
            var lines = w.Lines.Count;
            foreach (var op in Ops) Run(w.Facade, op);
            Assert.Equal(ads, w.Sdk.Ads.Count);
            // No line at all, not even the all-off message, because the separate format switches
            // do the blocking here and isClearAllAd is not set.
            Assert.Equal(lines, w.Lines.Count);
            var stored = w.World.Settings.Snapshot();
            Assert.Equal(1, stored["isClearAdBanner"]);
            Assert.Equal(1, stored["isClearAdReward"]);
            Assert.Equal(1, stored["isClearAdInterstitial"]);
            // This switch is on in memory only, so it does not survive the restart below.
            Assert.False(stored.ContainsKey("isClearAdRewardedInterstitial"));
            Assert.False(stored.ContainsKey("isClearAllAd"));
        }

        using (var w = new AdWorld(idFile: null, settings: SettingsStore.Open(dir)))
        {
            w.SetUp();
            // Only three switches come back from the store, so the rewarded interstitial is the
            // one format that still produces an ad.
            Assert.Equal((1, 1, 1, 0, 0), w.Facade.Switches);
            foreach (var op in Ops) Run(w.Facade, op);
            Assert.IsType<RewardedInterstitialAd>(Assert.Single(w.Sdk.Ads));
        }
    }

    [Fact]
    public void regaining_all_ads_leaves_the_rewarded_interstitial_switch_alone()
    {
        using var w = new AdWorld(idFile: null);
        w.SetUp();
        var calls = 0;
        w.Facade.ClearAdRewardedInterstitial(() => calls++);
        w.Facade.ClearAdInterstitial(() => calls++);
        w.Facade.ClearAdReward(() => calls++);

        w.Facade.RegainAllAd(() => calls++);

        // Three clears and one regain have each called back once, without a frame being pumped.
        Assert.Equal(4, calls);
        Assert.Equal((0, 0, 0, 1, 0), w.Facade.Switches);
        Assert.Equal(1, w.World.Settings.GetInt("isClearAdRewardedInterstitial"));
        Assert.Equal(0, w.World.Settings.GetInt("isClearAdInterstitial", -9));
        // Still blocked by its own switch, so the only ad created comes from the interstitial
        // request after it.
        w.Facade.ShowRewardedInterstitial("RI1", null);
        w.Facade.ShowAdInterstitial("I1", null);
        Assert.IsType<InterstitialAd>(Assert.Single(w.Sdk.Ads));
    }

    [Fact]
    public void each_switch_turns_its_own_format_off_and_on_again()
    {
        using var w = new AdWorld(idFile: null);
        w.SetUp();
        // Ties each switch's two methods to its settings key and to the operation it should block.
        // A method wired to another format's key would fail the stored-value checks in the loop.
        var pairs = new (Action<Action?> Clear, Action<Action?> Regain, string Key, string Op)[]
        {
            (w.Facade.ClearAdBanner, w.Facade.RegainAdBanner, "isClearAdBanner", "banner"),
            (w.Facade.ClearAdInterstitial, w.Facade.RegainAdInterstitial, "isClearAdInterstitial", "interstitial"),
            (w.Facade.ClearAdReward, w.Facade.RegainAdReward, "isClearAdReward", "reward"),
            (w.Facade.ClearAdRewardedInterstitial, w.Facade.RegainAdRewardedInterstitial, "isClearAdRewardedInterstitial", "rewarded-interstitial"),
        };
        foreach (var (clear, regain, key, op) in pairs)
        {
            clear(null);
            Assert.Equal(1, w.World.Settings.GetInt(key));
            var ads = w.Sdk.Ads.Count;
            Run(w.Facade, op);
            Assert.Equal(ads, w.Sdk.Ads.Count);
            regain(null);
            Assert.Equal(0, w.World.Settings.GetInt(key, -9));
            Run(w.Facade, op);
            Assert.Equal(ads + 1, w.Sdk.Ads.Count);
            // Empties the slots before the next format takes its turn, so no ad is left over
            // between rounds.
            HideAll(w);
        }
    }

    /// <summary>
    /// Every row ends in a single AdExit, which comes from the switch itself; no reward state may
    /// be heard.
    /// </summary>
    public static TheoryData<string, string, AdState[]> SwitchedOffOnScreen => new()
    {
        // format on screen, switch operation, states the caller hears (exactly)
        { "interstitial", "ClearAdInterstitial", [AdState.AdEnter, AdState.AdPlaying, AdState.AdExit] },
        { "interstitial", "ClearAllAd", [AdState.AdEnter, AdState.AdPlaying, AdState.AdExit] },
        { "reward", "ClearAdReward", [AdState.AdEnter, AdState.AdPlaying, AdState.AdExit] },
        { "reward", "ClearAllAd", [AdState.AdEnter, AdState.AdPlaying, AdState.AdExit] },
    };

    [Theory]
    [MemberData(nameof(SwitchedOffOnScreen))]
    public void switching_a_full_screen_ad_off_while_it_shows_takes_it_down_and_it_says_nothing_more(string format, string clear, AdState[] expected)
    {
        using var w = new AdWorld(idFile: null);
        w.SetUp();
        var heard = new List<AdState>();
        if (format == "interstitial") w.Facade.ShowAdInterstitial("I1", heard.Add);
        else w.Facade.ShowAdReward("R1", heard.Add);
        var ad = (FullScreenHouseAd)Assert.Single(w.Sdk.Ads);
        // A null error means the load succeeded; a text such as "No fill." would make it fail.
        ad.FinishLoad(null);
        w.Pump();
        Assert.NotNull(ad.Overlay);

        Action<Action?> off = clear switch
        {
            "ClearAdInterstitial" => w.Facade.ClearAdInterstitial,
            "ClearAdReward" => w.Facade.ClearAdReward,
            _ => w.Facade.ClearAllAd,
        };
        // The ad is on screen at this point, so the switch has to take down a running ad and not
        // just refuse a new one.
        off(null);
        // Longer than a rewarded countdown: neither a reward nor a close comes after the switch.
        w.Pump(90);

        Assert.Null(ad.Overlay);
        Assert.Equal(HouseAdPhase.Destroyed, ad.Phase);
        Assert.Equal(expected, heard);
        Assert.DoesNotContain("谷歌激励广告观看完毕，可领取奖励", w.Lines);
    }

    /// <summary>
    /// Turns an operation's name into a facade call with a fixed placement key and no state
    /// callback. An unknown name throws, so a misspelt table entry fails the test instead of
    /// passing as a blocked operation.
    /// </summary>
    private static void Run(AdManager f, string op)
    {
        switch (op)
        {
            case "banner": f.ShowAdBanner("B1", AdPosition.Bottom, null); break;
            case "hide-banner": f.HideAdBanner(); break;
            case "interstitial": f.ShowAdInterstitial("I1", null); break;
            case "hide-interstitial": f.HideAdInterstitial(); break;
            case "reward": f.ShowAdReward("R1", null); break;
            case "hide-reward": f.HideAdReward(); break;
            case "rewarded-interstitial": f.ShowRewardedInterstitial("RI1", null); break;
            default: throw new ArgumentException(op, nameof(op));
        }
    }

    /// <summary>Frees every slot of the platform object behind the facade's back.</summary>
    private static void HideAll(AdWorld w)
    {
        // Without a Google platform object there are no slots to free.
        if (w.Facade.PlatformObject is not GoogleManager m) return;
        // Ends loads that are still pending by failing them, before the slots are looked at.
        foreach (var ad in w.Sdk.Ads) ad.FinishLoad("No fill.");
        w.Pump();
        // Calls the platform object directly, because a switch under test would stop the facade's
        // own hide. Only filled slots are hidden, since hiding an empty one logs a line.
        if (m.BannerSlot != null) m.HideBanner();
        if (m.InterstitialSlot != null) m.HideInterstitial();
        if (m.RewardedInterstitialSlot != null) m.HideRewardedInterstitial();
        w.Pump();
    }

    /// <summary>Sets the facade up and shows the banner "B1", loaded.</summary>
    private static BannerView ShowLoadedBanner(AdWorld w)
    {
        w.SetUp();
        w.Facade.ShowAdBanner("B1", AdPosition.Top, null);
        var view = w.Sdk.Last<BannerView>()!;
        // The load ends only when the test says so, and the pump after it lets the banner appear.
        view.FinishLoad(null);
        w.Pump();
        return view;
    }
}
