/*
 * Drives one ad wrapper for a test and acts as both the ad network and the player. The constructor
 * picks the wrapper for the format, Load starts it and records what its callback hears, and Apply
 * then acts on the latest SDK ad of that format. Load must come before Apply, because the steps
 * need an SDK ad to act on.
 */
using Ad.Google;
using Ad.Tool;
using AdSdk;

namespace Game.Tests.Ads;

/// <summary>Makes one wrapper of a format, records its callback, and applies steps to its ad SDK object.</summary>
internal sealed class WrapperHarness
{
    private readonly AdWorld _w;
    /// <summary>
    /// Set by the InFlight step and used up by the next step, so it delays just that one.
    /// </summary>
    private bool _inFlight;

    public WrapperHarness(AdWorld w, AdFormat format, string key, bool isTest = false)
    {
        _w = w;
        Format = format;
        Wrapper = format switch
        {
            AdFormat.Banner => new GoogleBanner(key, AdPosition.Bottom, isTest),
            AdFormat.Interstitial => new GoogleInterstitial(key, isTest),
            AdFormat.Reward => new GoogleReward(key, isTest),
            _ => new GoogleRewardedInterstitial(key, isTest),
        };
    }

    public AdFormat Format { get; }
    public IGoogleAd Wrapper { get; }

    /// <summary>Every callback call: the state announced, the state the wrapper reported from inside the call, the thread.</summary>
    public List<(AdState State, AdState Stored, int Thread)> Calls { get; } = [];

    public void Load() => Wrapper.Load(s => Calls.Add((s, Wrapper.GetAdState(), Environment.CurrentManagedThreadId)));

    /// <summary>
    /// Looked up again on each read, so it follows the latest ad of this format in the world's SDK.
    /// </summary>
    public HouseAd? SdkAd => Format switch
    {
        AdFormat.Banner => _w.Sdk.Last<BannerView>(),
        AdFormat.Interstitial => _w.Sdk.Last<InterstitialAd>(),
        AdFormat.Reward => _w.Sdk.Last<RewardedAd>(),
        _ => _w.Sdk.Last<RewardedInterstitialAd>(),
    };

    public void Apply(AdStep step)
    {
        if (step == AdStep.InFlight)
        {
            _inFlight = true;
            return;
        }
        var ad = SdkAd;
        switch (step)
        {
            case AdStep.Fill: ad!.FinishLoad(null); break;
            case AdStep.Fail: ad!.FinishLoad("No fill."); break;
            // Raised on a pool thread to imitate an SDK callback arriving off the main thread;
            // Wait keeps the step finished before the pump below.
            case AdStep.RawLoaded: Task.Run(ad!.RaiseLoaded).Wait(); break;
            case AdStep.RawDismiss: Task.Run(((FullScreenHouseAd)ad!).RaiseClosed).Wait(); break;
            case AdStep.Click:
                var target = ad is BannerView b ? b.Strip : ((FullScreenHouseAd)ad!).Overlay?.Find("AdPicture");
                _w.Click(target ?? throw new InvalidOperationException("nothing on screen to click"));
                break;
            case AdStep.Close:
                if (ad is BannerView banner) _w.Click(banner.Strip!.Find("AdBannerCloseButton")!);
                else _w.Click(((FullScreenHouseAd)ad!).Overlay!.Find("AdPicture/AdCloseButton")!);
                break;
            case AdStep.Countdown: ((FullScreenHouseAd)ad!).EndCountdown(); break;
            case AdStep.Hide: Wrapper.Hide(); break;
        }
        if (_inFlight)
        {
            // Raised, and its work posted to the main thread, but no frame has run it yet.
            _inFlight = false;
            // With InFlight, Close, Hide, the close is raised here and left waiting, so Hide runs
            // before the wrapper handles it.
            _w.RaiseQueuedEvents();
            return;
        }
        _w.Pump();
    }
}
