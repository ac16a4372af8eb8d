namespace Ad.Tool;

/// <summary>An ad format. The member names are also the section names of the ad unit id file.</summary>
public enum AdType
{
    Null = -1,
    Reward = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedInterstitial = 3,
    Count = 4,
}
