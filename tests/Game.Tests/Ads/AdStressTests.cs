using System.Collections.Concurrent;
using Ad.Google;
using Ad.Tool;
using AdSdk;
using Engine;
using static Ad.Tool.AdState;

namespace Game.Tests.Ads;

public sealed class AdStressTests
{
    private const int Threads = 6;
    private const int EventsPerThread = 400;

    private static readonly Dictionary<AdFormat, AdState[]> OwnStates = new()
    {
        [AdFormat.Banner] = [AdEnter, AdPlaying, AdSucceed, AdDefeated, AdExit],
        // Nothing hides it here, so it can never be taken down.
        [AdFormat.Interstitial] = [AdEnter, AdPlaying, AdSucceed, AdDefeated],
        [AdFormat.Reward] = [AdEnter, AdPlaying, AdSucceed, AdDefeated, AdExit],
        // Its accepted load sets no state, so it may still hold the zero state.
        [AdFormat.RewardedInterstitial] = [NoNetwork, AdDefeated, AdSucceed, AdExit],
    };

    [Fact]
    public void events_from_several_threads_at_once_leave_every_wrapper_in_a_state_of_its_own_formats_table()
    {
        using var w = new AdWorld();
        var m = new GoogleManager(false);
        var heard = OwnStates.Keys.ToDictionary(f => f, _ => new ConcurrentQueue<(AdState State, int Thread)>());
        AdStateCallback Record(AdFormat f) => s => heard[f].Enqueue((s, Environment.CurrentManagedThreadId));
        m.ShowBanner("B1", AdPosition.Bottom, Record(AdFormat.Banner));
        m.ShowInterstitial("I1", Record(AdFormat.Interstitial));
        m.ShowReward("R1", Record(AdFormat.Reward));
        m.ShowRewardedInterstitial("RI1", Record(AdFormat.RewardedInterstitial));
        foreach (var ad in w.Sdk.Ads) ad.FinishLoad(null);
        w.Pump(5);

        var banner = w.Sdk.Last<BannerView>()!;
        var interstitial = w.Sdk.Last<InterstitialAd>()!;
        var rewarded = w.Sdk.Last<RewardedAd>()!;
        var ri = w.Sdk.Last<RewardedInterstitialAd>()!;
        var reward = new Reward(1, "coins");
        // Events that keep the ad with its wrapper, and those after which the wrapper lets it go.
        Action[] keeping =
        [
            banner.RaiseLoaded, () => banner.RaiseFailedToLoad("x"), banner.RaiseOpening, banner.RaiseLeavingApplication,
            interstitial.RaiseLoaded, () => interstitial.RaiseFailedToLoad("x"), interstitial.RaiseOpening,
            interstitial.RaiseLeavingApplication, () => interstitial.RaisePaid(new AdValue(0, "USD")),
            rewarded.RaiseLoaded, () => rewarded.RaiseFailedToLoad("x"), rewarded.RaiseShown, () => rewarded.RaiseRewardEarned(reward),
            ri.RaiseShown, () => ri.RaiseRewardEarned(reward), () => ri.RaisePaid(new AdValue(0, "USD")),
        ];
        Action[] dropping =
        [
            banner.RaiseClosed, interstitial.RaiseClosed, () => interstitial.RaiseFailedToShow("x"),
            () => rewarded.RaiseFailedToShow("x"), rewarded.RaiseClosed, () => ri.RaiseFailedToShow("x"), ri.RaiseClosed,
        ];
        var slots = new Func<IGoogleAd?>[] { () => m.BannerSlot, () => m.InterstitialSlot, () => m.RewardSlot, () => m.RewardedInterstitialSlot };

        Storm(w, slots, keeping, []);
        var formats = new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Reward, AdFormat.RewardedInterstitial };
        for (var i = 0; i < formats.Length; i++)
        {
            var f = formats[i];
            var calls = heard[f].ToList();
            Assert.All(calls, c => Assert.Equal(w.World.MainThreadId, c.Thread));
            Assert.All(calls, c => Assert.Contains(c.State, OwnStates[f]));
            Assert.Contains(slots[i]()!.GetAdState(), OwnStates[f]);
        }
        // A banner's load announces two states in one piece of work: nothing may come between them.
        var bannerStates = heard[AdFormat.Banner].Select(c => c.State).ToList();
        for (var i = 0; i < bannerStates.Count; i++)
            if (bannerStates[i] == AdPlaying) Assert.Equal(AdSucceed, bannerStates[i + 1]);
        Assert.Equal(heard.Values.Sum(q => q.Count), w.StateLines().Count);
        Assert.True(heard.Values.Sum(q => q.Count) > Threads * EventsPerThread / 4, "too few events got through to be a test");

        // Every thread now also raises each event after which the ad is let go, in among the others:
        // once its wrapper has let an ad go, nothing more of that ad gets through, however it races.
        Storm(w, slots, keeping, dropping);
        var heardSoFar = heard.Values.Sum(q => q.Count);
        var stateLines = w.StateLines().Count;
        Storm(w, slots, [.. keeping, .. dropping], []);

        Assert.Equal(heardSoFar, heard.Values.Sum(q => q.Count));
        Assert.Equal(stateLines, w.StateLines().Count);
        Assert.DoesNotContain(w.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Raises random <paramref name="events"/> from several threads at once, each thread also raising
    /// every one of <paramref name="alsoOnce"/> somewhere in among them, while the main thread runs
    /// frames and reads the wrappers.
    /// </summary>
    private static void Storm(AdWorld w, Func<IGoogleAd?>[] slots, Action[] events, Action[] alsoOnce)
    {
        var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            var random = new Random(t);
            var plan = Enumerable.Range(0, EventsPerThread).Select(_ => events[random.Next(events.Length)]).ToList();
            foreach (var e in alsoOnce) plan.Insert(random.Next(plan.Count + 1), e);
            start.SignalAndWait();
            foreach (var e in plan) e();
        })).ToList();

        workers.ForEach(t => t.Start());
        while (workers.Any(t => t.IsAlive))
        {
            HeadlessHost.Step(w.World, 1);
            foreach (var slot in slots) _ = (slot()!.GetAdState(), slot()!.IsSuccessPlay());
        }
        workers.ForEach(t => t.Join());
        w.Pump(5);
    }
}
