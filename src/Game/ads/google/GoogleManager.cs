using System.Diagnostics.CodeAnalysis;
using Ad.Tool;
using AdSdk;
using Engine;

namespace Ad.Google;

/// <summary>
/// The platform object for the Google ad network: initialises the ad SDK and keeps at most one
/// wrapper per format, building a new one for a request only once the previous one has ended or
/// can no longer end.
/// </summary>
[SuppressMessage("Performance", "CA1859", Justification = "The wrappers are held by the game's own interface: the format's previous wrapper is asked through it whatever its kind.")]
public class GoogleManager : IAdManager
{
    private readonly bool isTest;
    private IGoogleAd? banner;
    private IGoogleAd? reward;
    private IGoogleAd? interstitial;
#pragma warning disable CS0169, IDE0044, IDE0051 // The app-open slot is kept for a format that nothing fills.
    private IGoogleAd? appOpen;
#pragma warning restore CS0169, IDE0044, IDE0051
    private IGoogleAd? rewardedInterstitial;

    public GoogleManager(bool istest)
    {
        isTest = istest;
        HouseAdSdk.Initialize(static () => { });
    }

    /// <summary>
    /// A wrapper gives way to a new request once its ad has ended, and also once nothing of it is
    /// with the ad SDK any more (refused offline, failed, hidden): it would never end, and one
    /// moment offline would refuse its format for the rest of the session.
    /// </summary>
    private static bool Replaceable(IGoogleAd ad) => ad.IsSuccessPlay() || ad is GoogleAdBase { IsWithSdk: false };

    internal IGoogleAd? BannerSlot => banner;
    internal IGoogleAd? RewardSlot => reward;
    internal IGoogleAd? InterstitialSlot => interstitial;
    internal IGoogleAd? RewardedInterstitialSlot => rewardedInterstitial;
    internal bool IsTest => isTest;

    public void ShowBanner(string key, AdPosition pos, AdStateCallback? callback)
    {
        if (banner != null && !Replaceable(banner))
        {
            Log.Info("谷歌Banner已经打开");
            return;
        }
        banner = new GoogleBanner(key, pos, isTest);
        banner.Load(callback);
    }

    public void HideBanner()
    {
        if (banner == null)
        {
            Log.Info("谷歌Banner对象为空");
            return;
        }
        banner.Hide();
        banner = null;
    }

    public void ShowReward(string key, AdStateCallback? callback)
    {
        if (reward != null && !Replaceable(reward))
        {
            Log.Info("谷歌Reward已经打开");
            return;
        }
        reward = new GoogleReward(key, isTest);
        reward.Load(callback);
    }

    public void HideReward()
    {
        if (reward == null)
        {
            Log.Info("谷歌Reward对象为空");
            return;
        }
        // The slot keeps the wrapper; hidden, it gives way to the next request.
        reward.Hide();
    }

    public void ShowInterstitial(string key, AdStateCallback? callback)
    {
        if (interstitial != null && !Replaceable(interstitial))
        {
            Log.Info("谷歌Interstitial广告已经打开");
            return;
        }
        interstitial = new GoogleInterstitial(key, isTest);
        interstitial.Load(callback);
    }

    public void HideInterstitial()
    {
        if (interstitial == null)
        {
            Log.Info("谷歌Interstitial对象为空");
            return;
        }
        interstitial.Hide();
        interstitial = null;
    }

    public void ShowRewardedInterstitial(string key, AdStateCallback? callback)
    {
        if (rewardedInterstitial != null && !Replaceable(rewardedInterstitial))
        {
            Log.Info("谷歌RewardedInterstitial已经打开");
            return;
        }
        rewardedInterstitial = new GoogleRewardedInterstitial(key, isTest);
        rewardedInterstitial.Load(callback);
    }

    public void HideRewardedInterstitial()
    {
        if (rewardedInterstitial == null)
        {
            Log.Info("谷歌RewardedInterstitial对象为空");
            return;
        }
        rewardedInterstitial.Hide();
        rewardedInterstitial = null;
    }
}
