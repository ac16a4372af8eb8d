/*
 * Checks the four ad wrappers against tables of steps, and the app-open placeholder on its own.
 * Each row is played in a fresh AdWorld through a WrapperHarness: load, pump, apply the steps,
 * then compare the logged states, the callback calls and the ended flag with the row. Rows covers
 * the ordinary paths, while LateRows covers events that reach a wrapper after it has let its ad
 * go. The facts at the end look at what is on screen and at the phase of the SDK ad, which the
 * tables do not spell out.
 */
using Ad.Tool;
using AdSdk;
using Engine;
using static Ad.Tool.AdState;
using static Game.Tests.Ads.AdStep;

namespace Game.Tests.Ads;

public sealed class WrapperStateTests
{
    /// <summary>
    /// Set as the world's show error, and also joined to the expected log text in some rows, so
    /// those rows prove that the SDK's message reaches the log.
    /// </summary>
    private const string Shown = "show broke";

    /// <summary>
    /// The states must match the log exactly, while the lines need only appear in the given order
    /// among others. For example, "interstitial closed" logs AdEnter on load, AdPlaying once Fill
    /// has finished the load and the ad is shown, and AdSucceed when Close clicks the close button,
    /// leaving the ended flag true. The formats differ on purpose in the table: a failed load ends
    /// a banner or an interstitial but not a reward, and an accepted rewarded interstitial logs no
    /// state at all. Keys ending in 9 have no placement.
    /// </summary>
    public static TheoryData<string, AdFormat, bool, string, string?, AdStep[], AdState[], bool, string[]> Rows => new()
    {
        // case, format, network, key, show error, steps, states logged in order, ended afterwards, log lines in order
        { "banner without network", AdFormat.Banner, false, "B1", null, [], [NoNetwork], false, ["广告当前状态:NoNetwork", "GoogleBanner无网络连接，请稍后再试～"] },
        { "banner without placement", AdFormat.Banner, true, "B9", null, [], [], false, ["GoogleBanner广告位:B9为空"] },
        { "banner accepted", AdFormat.Banner, true, "B1", null, [], [AdEnter], false, ["谷歌Banner广告初始化成功:B1", "广告当前状态:AdEnter"] },
        { "banner loaded", AdFormat.Banner, true, "B1", null, [Fill], [AdEnter, AdPlaying, AdSucceed], false, ["Banner加载完成", "广告当前状态:AdPlaying", "广告当前状态:AdSucceed"] },
        { "banner load failed", AdFormat.Banner, true, "B1", null, [Fail], [AdEnter, AdDefeated], true, ["Banner加载失败No fill.", "广告当前状态:AdDefeated"] },
        { "banner tapped", AdFormat.Banner, true, "B1", null, [Fill, Click], [AdEnter, AdPlaying, AdSucceed], false, ["Banner广告被点击打开", "Banner被点击，打开商城"] },
        { "banner closed", AdFormat.Banner, true, "B1", null, [Fill, Close], [AdEnter, AdPlaying, AdSucceed, AdExit], true, ["广告当前状态:AdExit", "Banner被关闭"] },
        { "banner hidden while loading", AdFormat.Banner, true, "B1", null, [Hide], [AdEnter, AdExit], false, ["广告当前状态:AdExit"] },
        { "banner hidden on screen", AdFormat.Banner, true, "B1", null, [Fill, Hide], [AdEnter, AdPlaying, AdSucceed, AdExit], false, ["广告当前状态:AdExit"] },
        { "banner hidden after close", AdFormat.Banner, true, "B1", null, [Fill, Close, Hide], [AdEnter, AdPlaying, AdSucceed, AdExit], true, ["Banner被关闭", "GoogleBanner对象为空！"] },

        { "interstitial without network", AdFormat.Interstitial, false, "I1", null, [], [NoNetwork], false, ["GoogleInterstitial无网络连接，请稍后再试～"] },
        { "interstitial without placement", AdFormat.Interstitial, true, "I9", null, [], [], false, ["Interstitial广告位:I9为空"] },
        { "interstitial accepted", AdFormat.Interstitial, true, "I1", null, [], [AdEnter], false, ["广告当前状态:AdEnter", "谷歌插屏广告初始化成功:I1"] },
        { "interstitial loaded and shown", AdFormat.Interstitial, true, "I1", null, [Fill], [AdEnter, AdPlaying], false, ["插屏广告加载完成", "插屏广告铺满全屏", "广告当前状态:AdPlaying", "在广告预计可赚钱时调用"] },
        { "interstitial loaded event without an ad", AdFormat.Interstitial, true, "I1", null, [RawLoaded], [AdEnter], false, ["插屏广告加载完成"] },
        { "interstitial load failed", AdFormat.Interstitial, true, "I1", null, [Fail], [AdEnter, AdDefeated], true, ["插屏广告加载失败No fill.", "广告当前状态:AdDefeated"] },
        // A refused show ends the ad, so that the next interstitial of the session is not refused.
        { "interstitial show failed", AdFormat.Interstitial, true, "I1", Shown, [Fill], [AdEnter, AdDefeated], true, ["插屏广告加载完成", "插屏广告显示失败" + Shown, "广告当前状态:AdDefeated"] },
        { "interstitial clicked", AdFormat.Interstitial, true, "I1", null, [Fill, Click], [AdEnter, AdPlaying], false, ["插页广告播放完成，点击App后"] },
        { "interstitial closed", AdFormat.Interstitial, true, "I1", null, [Fill, Close], [AdEnter, AdPlaying, AdSucceed], true, ["广告当前状态:AdSucceed", "关闭插屏广告"] },
        { "interstitial hidden on screen", AdFormat.Interstitial, true, "I1", null, [Fill, Hide], [AdEnter, AdPlaying, AdExit], false, ["广告当前状态:AdExit"] },
        { "interstitial hidden after close", AdFormat.Interstitial, true, "I1", null, [Fill, Close, Hide], [AdEnter, AdPlaying, AdSucceed], true, ["GoogleInterstitial对象为空！"] },

        { "reward without network", AdFormat.Reward, false, "R1", null, [], [NoNetwork], false, ["GoogleReward无网络连接，请稍后再试～"] },
        { "reward without placement", AdFormat.Reward, true, "R9", null, [], [], false, ["Reward广告位:R9为空"] },
        { "reward accepted", AdFormat.Reward, true, "R1", null, [], [AdEnter], false, ["谷歌激励广告初始化成功：R1", "广告当前状态:AdEnter"] },
        { "reward loaded and shown", AdFormat.Reward, true, "R1", null, [Fill], [AdEnter, AdPlaying], false, ["谷歌激励广告加载成功", "广告当前状态:AdPlaying", "谷歌激励广告铺满全屏"] },
        { "reward load failed", AdFormat.Reward, true, "R1", null, [Fail], [AdEnter, AdDefeated], false, ["广告当前状态:AdDefeated", "谷歌激励广告加载失败No fill."] },
        { "reward show failed", AdFormat.Reward, true, "R1", Shown, [Fill], [AdEnter, AdDefeated], true, ["广告当前状态:AdDefeated", "谷歌激励广告显示失败" + Shown] },
        { "reward earned", AdFormat.Reward, true, "R1", null, [Fill, Countdown], [AdEnter, AdPlaying], true, ["谷歌激励广告观看完毕，可领取奖励"] },
        { "reward closed after the reward", AdFormat.Reward, true, "R1", null, [Fill, Countdown, Close], [AdEnter, AdPlaying, AdSucceed], true, ["显示完成，谷歌激励广告被关闭", "广告当前状态:AdSucceed"] },
        { "reward closed early", AdFormat.Reward, true, "R1", null, [Fill, Close], [AdEnter, AdPlaying, AdExit], true, ["显示未完成，谷歌激励广告被关闭", "广告当前状态:AdExit"] },
        { "reward hidden on screen", AdFormat.Reward, true, "R1", null, [Fill, Hide], [AdEnter, AdPlaying, AdExit], false, ["广告当前状态:AdExit"] },
        { "reward hidden after close", AdFormat.Reward, true, "R1", null, [Fill, Close, Hide], [AdEnter, AdPlaying, AdExit], true, ["GoogleReward对象为空！"] },

        { "rewarded interstitial without network", AdFormat.RewardedInterstitial, false, "RI1", null, [], [NoNetwork], false, ["GoogleRewardedInterstitial无网络连接，请稍后再试～"] },
        { "rewarded interstitial without placement", AdFormat.RewardedInterstitial, true, "RI9", null, [], [], false, ["RewardedInterstitial广告位:RI9为空"] },
        { "rewarded interstitial accepted", AdFormat.RewardedInterstitial, true, "RI1", null, [], [], false, ["谷歌插页激励广告初始化成功：RI1"] },
        { "rewarded interstitial load error", AdFormat.RewardedInterstitial, true, "RI1", null, [Fail], [], false, ["激励插页广告错误：No fill."] },
        { "rewarded interstitial presented", AdFormat.RewardedInterstitial, true, "RI1", null, [Fill], [], true, ["激励插页广告事件注册", "插屏激励广告显示完成", "插屏激励广告，有奖插播广告已收到付费活动"] },
        { "rewarded interstitial reward", AdFormat.RewardedInterstitial, true, "RI1", null, [Fill, Countdown], [], true, ["激励数量：10"] },
        { "rewarded interstitial dismissed", AdFormat.RewardedInterstitial, true, "RI1", null, [Fill, Close], [AdSucceed], true, ["广告当前状态:AdSucceed", "播放完成,关闭插屏激励广告"] },
        { "rewarded interstitial presentation failed", AdFormat.RewardedInterstitial, true, "RI1", Shown, [Fill], [AdDefeated], false, ["插屏激励广告显示失败", "广告当前状态:AdDefeated"] },
        { "rewarded interstitial hidden on screen", AdFormat.RewardedInterstitial, true, "RI1", null, [Fill, Hide], [AdExit], true, ["广告当前状态:AdExit"] },
        { "rewarded interstitial hidden before delivery", AdFormat.RewardedInterstitial, true, "RI1", null, [Hide], [], false, ["RewardedInterstitialAd对象为空！"] },
    };

    /// <summary>
    /// Plays one row from start to finish. The name is used just in failure messages, to tell which
    /// row broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void a_wrapper_walks_its_formats_states(string name, AdFormat format, bool network, string key, string? showError,
        AdStep[] steps, AdState[] states, bool ended, string[] lines)
    {
        using var w = new AdWorld();
        // The network and the show error are set before the wrapper is loaded, so the whole run
        // sees them.
        if (!network) w.Network = NetworkReachability.NotReachable;
        if (showError != null) w.Config.Default.ShowError = showError;
        var h = new WrapperHarness(w, format, key);

        h.Load();
        // Work queued by Load runs here, before the first step, so even a row without steps has
        // its first states logged.
        w.Pump();
        foreach (var step in steps) h.Apply(step);

        // A whole-sequence comparison: a missing, repeated or extra state fails the row, not just
        // a wrong final one. The enum values become names because the log is read back as text.
        Assert.True(states.Select(s => s.ToString()).SequenceEqual(w.StateLines()), $"{name}: logged {string.Join(",", w.StateLines())}");
        // The callback hears every change but the refusal, on the main thread, with the state already stored.
        var heard = network ? states : [];
        // Without a network the row still expects NoNetwork in the log, but the list of callback
        // calls must be empty.
        Assert.Equal(heard, h.Calls.Select(c => c.State));
        // The harness read Stored from inside the callback, so a wrapper that announced a state
        // before storing it would show two different values here.
        Assert.All(h.Calls, c => Assert.Equal(c.State, c.Stored));
        Assert.All(h.Calls, c => Assert.Equal(w.World.MainThreadId, c.Thread));
        // The wrapper must end in the last logged state. Rows that log none, such as a missing
        // placement or an accepted rewarded interstitial, expect NoNetwork even though the network
        // is up, because that is what a wrapper reports before its first change.
        Assert.Equal(states.Length > 0 ? states[^1] : NoNetwork, h.Wrapper.GetAdState());
        // The ended flag is separate from the state: "reward earned" is still in AdPlaying, yet
        // already counts as ended.
        Assert.Equal(ended, h.Wrapper.IsSuccessPlay());
        Assert.True(w.LoggedInOrder(lines), $"{name}: expected in order [{string.Join(" | ", lines)}] in [{string.Join(" | ", w.Lines)}]");
        Assert.DoesNotContain(w.Capture.Entries, e => e.Level == LogLevel.Error);
        // A load refused for lack of network or placement must stop before any SDK ad is created.
        if (!network || key.EndsWith('9')) Assert.Empty(w.Sdk.Ads);
    }

    /// <summary>
    /// InFlight makes the next step raise its event without letting the wrapper handle it, and the
    /// Hide after it gets in first. Take the banner row Fill, InFlight, Close, Hide: the states end
    /// in AdExit just as for an ordinary close, so they alone cannot tell which one won. The ended
    /// flag can, being false here and true after a handled close, and so can the close line that
    /// must never be logged. The Raw steps instead raise an event again, or too late, on an ad that
    /// is already closed, hidden or failed.
    /// </summary>
    public static TheoryData<string, AdFormat, string?, AdStep[], AdState[], bool, string[]> LateRows => new()
    {
        // case, format, show error, steps, states heard and logged (exactly), ended afterwards, lines never logged
        { "banner hidden while its load fills", AdFormat.Banner, null, [InFlight, Fill, Hide], [AdEnter, AdExit], false, ["Banner加载完成"] },
        { "banner hidden while its load fails", AdFormat.Banner, null, [InFlight, Fail, Hide], [AdEnter, AdExit], false, ["Banner加载失败No fill."] },
        { "banner hidden while its close is on the way", AdFormat.Banner, null, [Fill, InFlight, Close, Hide], [AdEnter, AdPlaying, AdSucceed, AdExit], false, ["Banner被关闭"] },
        { "closed banner hears a late loaded event", AdFormat.Banner, null, [Fill, Close, RawLoaded], [AdEnter, AdPlaying, AdSucceed, AdExit], true, [] },

        { "interstitial hidden while its load fills", AdFormat.Interstitial, null, [InFlight, Fill, Hide], [AdEnter, AdExit], false, ["插屏广告加载完成", "插屏广告铺满全屏"] },
        { "interstitial hidden before a late loaded event", AdFormat.Interstitial, null, [Hide, RawLoaded], [AdEnter, AdExit], false, ["插屏广告加载完成"] },
        { "interstitial hidden while its load fails", AdFormat.Interstitial, null, [InFlight, Fail, Hide], [AdEnter, AdExit], false, ["插屏广告加载失败No fill."] },
        { "interstitial hidden while its close is on the way", AdFormat.Interstitial, null, [Fill, InFlight, Close, Hide], [AdEnter, AdPlaying, AdExit], false, ["关闭插屏广告"] },
        { "closed interstitial hears a second close", AdFormat.Interstitial, null, [Fill, Close, RawDismiss], [AdEnter, AdPlaying, AdSucceed], true, [] },
        { "interstitial whose show failed hears a late close", AdFormat.Interstitial, Shown, [Fill, RawDismiss], [AdEnter, AdDefeated], true, ["关闭插屏广告"] },

        { "reward hidden while its load fills", AdFormat.Reward, null, [InFlight, Fill, Hide], [AdEnter, AdExit], false, ["谷歌激励广告加载成功"] },
        { "reward hidden while its reward is on the way", AdFormat.Reward, null, [Fill, InFlight, Countdown, Hide], [AdEnter, AdPlaying, AdExit], false, ["谷歌激励广告观看完毕，可领取奖励"] },
        { "reward hidden while its close is on the way", AdFormat.Reward, null, [Fill, InFlight, Close, Hide], [AdEnter, AdPlaying, AdExit], false, ["显示未完成，谷歌激励广告被关闭"] },
        { "closed reward hears a second close", AdFormat.Reward, null, [Fill, Close, RawDismiss], [AdEnter, AdPlaying, AdExit], true, ["显示完成，谷歌激励广告被关闭"] },

        { "rewarded interstitial hidden before its delivery", AdFormat.RewardedInterstitial, null, [Hide, Fill], [], false, ["激励插页广告事件注册", "插屏激励广告显示完成"] },
        { "rewarded interstitial hidden while its dismissal is on the way", AdFormat.RewardedInterstitial, null, [Fill, InFlight, Close, Hide], [AdExit], true, ["播放完成,关闭插屏激励广告"] },
        { "rewarded interstitial hidden while its reward is on the way", AdFormat.RewardedInterstitial, null, [Fill, InFlight, Countdown, Hide], [AdExit], true, ["激励数量：10"] },
        { "rewarded interstitial whose presentation failed hears a late dismissal", AdFormat.RewardedInterstitial, Shown, [Fill, RawDismiss], [AdDefeated], false, ["播放未完成,关闭插屏激励广告"] },
    };

    /// <summary>
    /// Plays a row in which the wrapper gives up its ad before an event of that ad is handled. The
    /// late event must add no state, no callback call and no log line, and must not alter the ended
    /// flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(LateRows))]
    public void an_event_of_an_ad_the_wrapper_no_longer_holds_changes_nothing(string name, AdFormat format, string? showError,
        AdStep[] steps, AdState[] states, bool ended, string[] never)
    {
        using var w = new AdWorld();
        if (showError != null) w.Config.Default.ShowError = showError;
        // Each key has a placement for its format, so the load is accepted and there is an SDK ad
        // for the late event to come from.
        var h = new WrapperHarness(w, format, format switch
        {
            AdFormat.Banner => "B1",
            AdFormat.Interstitial => "I1",
            AdFormat.Reward => "R1",
            _ => "RI1",
        });

        h.Load();
        w.Pump();
        foreach (var step in steps) h.Apply(step);
        // One more, longer pump after the last step, so that a late event which does get through
        // has time to show up in the checks below.
        w.Pump(5);

        Assert.True(states.Select(s => s.ToString()).SequenceEqual(w.StateLines()), $"{name}: logged {string.Join(",", w.StateLines())}");
        // The callback must hear the same states as the log. There is no exception for a refusal
        // here, since the network is up in these rows.
        Assert.Equal(states, h.Calls.Select(c => c.State));
        Assert.Equal(ended, h.Wrapper.IsSuccessPlay());
        foreach (var line in never) Assert.DoesNotContain(line, w.Lines);
        // Nothing of the ad is left on screen.
        var ad = h.SdkAd;
        // A banner is on screen through its Strip and a full-screen ad through its Overlay, so the
        // one that fits the format must be gone.
        Assert.Null(ad is BannerView b ? b.Strip : (ad as FullScreenHouseAd)?.Overlay);
        Assert.DoesNotContain(w.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Follows a banner's view through its life: nothing on screen while loading, visible after
    /// Fill, and destroyed rather than merely hidden after Hide.
    /// </summary>
    [Fact]
    public void a_banner_is_on_screen_once_loaded_and_gone_once_hidden()
    {
        using var w = new AdWorld();
        var h = new WrapperHarness(w, AdFormat.Banner, "B1");
        h.Load();
        w.Pump();
        // Kept in a local so that the same view can be checked after the wrapper has dropped it.
        var view = (BannerView)h.SdkAd!;
        Assert.Null(view.Strip);

        h.Apply(Fill);
        Assert.True(view.IsVisible);

        h.Apply(Hide);
        Assert.Null(view.Strip);
        Assert.Equal(HouseAdPhase.Destroyed, view.Phase);
    }

    /// <summary>
    /// RawLoaded raises the loaded event without finishing the load, so the event arrives while the
    /// ad is still in its Loading phase. The wrapper must neither show it nor count it as ended.
    /// </summary>
    [Fact]
    public void an_interstitial_whose_loaded_event_finds_nothing_loaded_shows_nothing_and_waits()
    {
        using var w = new AdWorld();
        var h = new WrapperHarness(w, AdFormat.Interstitial, "I1");
        h.Load();
        w.Pump();
        h.Apply(RawLoaded);
        // A long pump, so that an ad shown some frames late would be caught too.
        w.Pump(30);

        var ad = (InterstitialAd)h.SdkAd!;
        Assert.Null(ad.Overlay);
        Assert.Equal(HouseAdPhase.Loading, ad.Phase);
        Assert.DoesNotContain("插屏广告铺满全屏", w.Lines);
        Assert.False(h.Wrapper.IsSuccessPlay());
    }

    /// <summary>
    /// Pins what callers can expect from this wrapper: Load and Hide are harmless, no SDK ad is
    /// made and the state stays NoNetwork, but IsSuccessPlay throws, so code that treats all
    /// wrappers alike must not ask it.
    /// </summary>
    [Fact]
    public void the_app_open_placeholder_does_nothing_and_cannot_say_whether_it_ended()
    {
        using var w = new AdWorld();
        var appOpen = new Ad.Google.GoogleAppOpen();
        // The callback fails the test if it is ever run during the calls here.
        appOpen.Load(_ => Assert.Fail("called back"));
        appOpen.Hide();
        Assert.Equal(NoNetwork, appOpen.GetAdState());
        Assert.Throws<NotImplementedException>(() => appOpen.IsSuccessPlay());
        Assert.Empty(w.Sdk.Ads);
    }
}
