using AdSdk;

namespace Ad.Tool;

/// <summary>A platform object: shows and hides each ad format by placement key.</summary>
public interface IAdManager
{
    void ShowBanner(string key, AdPosition pos, AdStateCallback? callback);

    void HideBanner();

    void ShowReward(string key, AdStateCallback? callback);

    void HideReward();

    void ShowInterstitial(string key, AdStateCallback? callback);

    void HideInterstitial();

    void ShowRewardedInterstitial(string key, AdStateCallback? callback);

    void HideRewardedInterstitial();
}
