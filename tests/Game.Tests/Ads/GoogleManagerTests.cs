/*
 * Checks when a GoogleManager builds a new ad wrapper and when it refuses because the previous one
 * is still in use. The main test is driven by a table: a row's operations are run one by one
 * against a fresh world, and after each the manager's slot for that format is inspected, so that
 * the distinct wrappers seen there can be counted and the log compared. Run turns an operation's
 * name into a call on the manager, the network setting, the configuration or the newest SDK ad,
 * and Slot picks the matching slot. Two further tests cover the callback of a refused request and
 * test mode.
 */
using Ad.Google;
using AdSdk;
using Engine;

namespace Game.Tests.Ads;

public sealed class GoogleManagerTests
{
    /// <summary>
    /// The placement keys must exist in AdWorld.IdFile under the same format, or a plain "show"
    /// would end as a missing placement.
    /// </summary>
    private static readonly Dictionary<AdFormat, string> Keys = new()
    {
        [AdFormat.Banner] = "B1",
        [AdFormat.Interstitial] = "I1",
        [AdFormat.Reward] = "R1",
        [AdFormat.RewardedInterstitial] = "RI1",
    };

    /// <summary>
    /// The count is of wrappers, not of ads that loaded: a request refused for lack of network or
    /// placement still leaves a wrapper in the slot. In "offline, show, online, show, hide, show"
    /// the first show leaves one, the second replaces it, and the third replaces the hidden one,
    /// which makes 3. Log lines are compared in full and in order, with other lines allowed between
    /// them, so a line listed twice has to be logged twice. An empty list checks the count alone.
    /// </summary>
    public static TheoryData<string, AdFormat, string[], int, string[]> Rows => new()
    {
        // case, format, operations, wrappers built, log lines in order
        { "second banner while the first loads, other key and place", AdFormat.Banner, ["show", "show-other", "show"], 1, ["谷歌Banner已经打开", "谷歌Banner已经打开"] },
        { "banner shown, hidden, shown", AdFormat.Banner, ["show", "hide", "show"], 2, ["谷歌Banner广告初始化成功:B1", "广告当前状态:AdExit", "谷歌Banner广告初始化成功:B1"] },
        { "banner whose load failed is replaced without a hide", AdFormat.Banner, ["show", "fail", "show"], 2, [] },
        { "banner on screen refuses", AdFormat.Banner, ["show", "fill", "show"], 1, ["谷歌Banner已经打开"] },
        { "closed banner is replaced", AdFormat.Banner, ["show", "fill", "close", "show"], 2, [] },
        { "banner refused for no network is replaced once online", AdFormat.Banner, ["offline", "show", "online", "show", "hide", "show"], 3, ["GoogleBanner无网络连接，请稍后再试～", "谷歌Banner广告初始化成功:B1", "广告当前状态:AdExit", "谷歌Banner广告初始化成功:B1", "!谷歌Banner已经打开"] },
        { "banner without placement is replaced by the next request", AdFormat.Banner, ["show-missing", "show", "show"], 2, ["GoogleBanner广告位:B9为空", "谷歌Banner广告初始化成功:B1", "谷歌Banner已经打开"] },
        { "hiding no banner", AdFormat.Banner, ["hide"], 0, ["谷歌Banner对象为空"] },

        { "interstitial refused for no network is replaced once online", AdFormat.Interstitial, ["offline", "show", "online", "show", "show", "hide", "show"], 3, ["GoogleInterstitial无网络连接，请稍后再试～", "谷歌插屏广告初始化成功:I1", "谷歌Interstitial广告已经打开", "谷歌插屏广告初始化成功:I1"] },
        { "interstitial on screen refuses", AdFormat.Interstitial, ["show", "fill", "show"], 1, ["谷歌Interstitial广告已经打开"] },
        { "closed interstitial is replaced", AdFormat.Interstitial, ["show", "fill", "close", "show"], 2, [] },
        { "interstitial whose load failed is replaced", AdFormat.Interstitial, ["show", "fail", "show"], 2, [] },
        { "interstitial whose show failed is replaced, and the next one shows", AdFormat.Interstitial, ["break-show", "show", "fill", "mend-show", "show", "fill", "close", "show"], 3, ["插屏广告显示失败show broke", "谷歌插屏广告初始化成功:I1", "插屏广告铺满全屏", "关闭插屏广告"] },
        { "hiding no interstitial", AdFormat.Interstitial, ["hide"], 0, ["谷歌Interstitial对象为空"] },

        { "reward whose load failed is replaced, and a hidden one too", AdFormat.Reward, ["show", "fail", "show", "hide", "show"], 3, ["谷歌激励广告初始化成功：R1", "广告当前状态:AdDefeated", "谷歌激励广告初始化成功：R1", "广告当前状态:AdExit", "谷歌激励广告初始化成功：R1", "!谷歌Reward已经打开"] },
        { "reward refused for no network is replaced once online", AdFormat.Reward, ["offline", "show", "online", "show", "show"], 2, ["GoogleReward无网络连接，请稍后再试～", "谷歌激励广告初始化成功：R1", "谷歌Reward已经打开"] },
        { "reward on screen refuses", AdFormat.Reward, ["show", "fill", "show"], 1, ["谷歌Reward已经打开"] },
        { "reward earned frees the slot", AdFormat.Reward, ["show", "fill", "countdown", "show"], 2, [] },
        { "closed reward is replaced", AdFormat.Reward, ["show", "fill", "close", "show"], 2, [] },
        { "reward whose show failed is replaced", AdFormat.Reward, ["break-show", "show", "fill", "show"], 2, [] },
        { "hiding no reward", AdFormat.Reward, ["hide"], 0, ["谷歌Reward对象为空"] },

        { "presented rewarded interstitial counts as ended", AdFormat.RewardedInterstitial, ["show", "fill", "show"], 2, [] },
        { "loading rewarded interstitial refuses", AdFormat.RewardedInterstitial, ["show", "show"], 1, ["谷歌RewardedInterstitial已经打开"] },
        { "rewarded interstitial whose load failed is replaced", AdFormat.RewardedInterstitial, ["show", "fail", "show", "show"], 2, ["谷歌插页激励广告初始化成功：RI1", "谷歌插页激励广告初始化成功：RI1", "谷歌RewardedInterstitial已经打开"] },
        { "hiding the rewarded interstitial frees its slot", AdFormat.RewardedInterstitial, ["show", "fail", "hide", "show"], 2, ["RewardedInterstitialAd对象为空！"] },
        { "hiding no rewarded interstitial", AdFormat.RewardedInterstitial, ["hide"], 0, ["谷歌RewardedInterstitial对象为空"] },
    };

    /// <summary>
    /// Runs one row of the table. The row's name goes into the failure messages, because the
    /// operations alone don't tell which rule broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void a_request_builds_a_wrapper_only_when_the_previous_one_has_ended(string name, AdFormat format, string[] ops, int built, string[] lines)
    {
        using var w = new AdWorld();
        var m = new GoogleManager(false);
        var seen = new List<IGoogleAd>();
        foreach (var op in ops)
        {
            Run(w, m, format, op);
            // Ad events are raised on another thread and their work is posted to the main one, so
            // the effects of an operation have to land before the slot is read and the next
            // operation starts.
            w.Pump();
            var slot = Slot(m, format);
            // Looking after each operation is enough, as one operation makes at most one request.
            // A wrapper that stays in the slot is counted once.
            if (slot != null && !seen.Contains(slot)) seen.Add(slot);
        }

        Assert.True(built == seen.Count, $"{name}: built {seen.Count}");
        // A line marked "!" must not be logged at all.
        var expected = lines.Where(l => !l.StartsWith('!')).ToArray();
        Assert.True(w.LoggedInOrder(expected), $"{name}: expected in order [{string.Join(" | ", expected)}] in [{string.Join(" | ", w.Lines)}]");
        // Compares whole lines with the mark cut off, wherever they stand in the log.
        foreach (var absent in lines.Where(l => l.StartsWith('!'))) Assert.DoesNotContain(absent[1..], w.Lines);
        Assert.DoesNotContain(w.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second request comes while the first is still loading. Its callback fails the test if it
    /// is ever called, while the first one's must receive the full series of states from a single
    /// SDK ad.
    /// </summary>
    [Fact]
    public void a_refused_request_neither_stores_nor_calls_its_callback()
    {
        using var w = new AdWorld();
        var m = new GoogleManager(false);
        var first = new List<Ad.Tool.AdState>();
        m.ShowBanner("B1", AdPosition.Top, first.Add);
        m.ShowBanner("B1", AdPosition.Top, _ => Assert.Fail("the refused request was called back"));
        w.Sdk.Last<BannerView>()!.FinishLoad(null);
        w.Pump();

        Assert.Equal([Ad.Tool.AdState.AdEnter, Ad.Tool.AdState.AdPlaying, Ad.Tool.AdState.AdSucceed], first);
        // The refused request must not have created an SDK ad either.
        Assert.Single(w.Sdk.Ads);
    }

    /// <summary>
    /// Asks for the ordinary keys "B1" and "I1" in test mode and expects the unit ids listed under
    /// "Test", such as "house-banner-test" in place of "house-banner-b1".
    /// </summary>
    [Fact]
    public void test_mode_loads_the_test_placement_and_every_manager_starts_the_sdk()
    {
        using var w = new AdWorld();
        var m = new GoogleManager(true);
        m.ShowBanner("B1", AdPosition.Top, null);
        m.ShowInterstitial("I1", null);
        w.Pump();

        Assert.Equal("house-banner-test", w.Sdk.Last<BannerView>()!.AdUnitId);
        Assert.Equal("house-interstitial-test", w.Sdk.Last<InterstitialAd>()!.AdUnitId);
        _ = new GoogleManager(false);
        w.Pump();
        // Two managers were built in this world, so the line has to be there twice.
        Assert.Equal(2, w.Lines.Count(l => l == "House ads: SDK initialised."));
    }

    /// <summary>
    /// The slot is null while it holds no wrapper, as in the rows that hide before showing
    /// anything. The last arm takes the rewarded interstitial.
    /// </summary>
    private static IGoogleAd? Slot(GoogleManager m, AdFormat format) => format switch
    {
        AdFormat.Banner => m.BannerSlot,
        AdFormat.Interstitial => m.InterstitialSlot,
        AdFormat.Reward => m.RewardSlot,
        _ => m.RewardedInterstitialSlot,
    };

    /// <summary>
    /// Works in stages whose order matters. Settings are changed first and return at once; the two
    /// special shows only change the key and go on to the common show code; hiding comes next;
    /// whatever is left acts on an SDK ad and so needs an earlier show.
    /// </summary>
    private static void Run(AdWorld w, GoogleManager m, AdFormat format, string op)
    {
        var key = Keys[format];
        switch (op)
        {
            case "offline": w.Network = NetworkReachability.NotReachable; return;
            case "online": w.Network = NetworkReachability.ReachableViaCarrierDataNetwork; return;
            // Lets loads succeed but makes showing fail, and stays in force until "mend-show". The
            // configuration belongs to the row's own world, so it can't reach other rows.
            case "break-show": w.Config.Default.ShowError = "show broke"; return;
            case "mend-show": w.Config.Default.ShowError = null; return;
            // Swaps the last character for a 9, which gives a key that the id file doesn't have:
            // "B1" becomes "B9" and "RI1" becomes "RI9".
            case "show-missing": key = key[..^1] + "9"; break;
            // "Test" is listed under all four formats in the id file, so this is a valid request
            // that differs only in its key and, for a banner, its position.
            case "show-other": key = "Test"; break;
        }
        // Also catches "show-missing" and "show-other". "break-show" and "mend-show" have returned
        // by now.
        if (op.StartsWith("show", StringComparison.Ordinal))
        {
            switch (format)
            {
                case AdFormat.Banner: m.ShowBanner(key, op == "show-other" ? AdPosition.BottomRight : AdPosition.Top, null); break;
                case AdFormat.Interstitial: m.ShowInterstitial(key, null); break;
                case AdFormat.Reward: m.ShowReward(key, null); break;
                default: m.ShowRewardedInterstitial(key, null); break;
            }
            return;
        }
        if (op == "hide")
        {
            switch (format)
            {
                case AdFormat.Banner: m.HideBanner(); break;
                case AdFormat.Interstitial: m.HideInterstitial(); break;
                case AdFormat.Reward: m.HideReward(); break;
                default: m.HideRewardedInterstitial(); break;
            }
            return;
        }
        // Takes the newest ad of the format, since a replaced one may still be in the list. Throws
        // when there is none, so a row with its operations in the wrong order fails clearly.
        var ad = w.Sdk.Ads.LastOrDefault(a => format switch
        {
            AdFormat.Banner => a is BannerView,
            AdFormat.Interstitial => a is InterstitialAd,
            AdFormat.Reward => a is RewardedAd,
            _ => a is RewardedInterstitialAd,
        }) ?? throw new InvalidOperationException($"no ad object for '{op}'");
        switch (op)
        {
            // Null stands for a successful load; a text is the reason for a failure.
            case "fill": ad.FinishLoad(null); break;
            case "fail": ad.FinishLoad("No fill."); break;
            // Only full-screen ads have a countdown; on a banner the cast throws.
            case "countdown": ((FullScreenHouseAd)ad).EndCountdown(); break;
            case "close":
                if (ad is BannerView b) b.Close();
                else ((FullScreenHouseAd)ad).Close();
                break;
            default: throw new ArgumentException($"unknown operation '{op}'", nameof(op));
        }
    }
}
