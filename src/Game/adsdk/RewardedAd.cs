namespace AdSdk;

/// <summary>A full-screen rewarded ad: the reward is earned when its countdown ends.</summary>
public sealed class RewardedAd(string? adUnitId) : FullScreenHouseAd(adUnitId)
{
    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdError>? FailedToShow;
    public event Action<Reward>? UserEarnedReward;
    public event Action? Closed;

    private protected override bool IsRewarded => true;
    private protected override string OverlayName => "AdRewarded";

    public void LoadAd(AdRequest? request) => BeginLoad(request);

    public void Show() => BeginShow();

    /// <summary>Takes the ad down if it is up and stops everything; raises nothing more.</summary>
    public void Destroy() => Sdk.OnMain(() =>
    {
        SetPhase(HouseAdPhase.Destroyed);
        RemoveOverlay();
    });

    public override void RaiseLoaded() => Loaded?.Invoke();
    public override void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(new AdError(message));
    public override void RaiseShown() => Opening?.Invoke();
    public override void RaiseFailedToShow(string message) => FailedToShow?.Invoke(new AdError(message));
    public override void RaiseClosed() => Closed?.Invoke();
    public override void RaiseRewardEarned(Reward reward) => UserEarnedReward?.Invoke(reward);
}
