using Engine;

namespace AdSdk;

/// <summary>
/// A full-screen rewarded interstitial. It is loaded through <see cref="Load"/>, whose completion
/// receives the ad or an error text; the reward goes to the callback given to <see cref="Show"/>.
/// </summary>
public sealed class RewardedInterstitialAd : FullScreenHouseAd
{
    private readonly Action<RewardedInterstitialAd?, string?> _completion;
    private Action<Reward>? _onReward;

    private RewardedInterstitialAd(string? adUnitId, Action<RewardedInterstitialAd?, string?> completion) : base(adUnitId) =>
        _completion = completion;

    public event Action<AdError>? FailedToPresent;
    public event Action? DidPresent;
    public event Action? DidDismiss;
    public event Action<AdValue>? Paid;

    private protected override bool IsRewarded => true;
    private protected override string OverlayName => "AdRewardedInterstitial";

    /// <summary>Loads an ad; <paramref name="completion"/> gets it, or null and an error text, on the event thread.</summary>
    public static void Load(string? adUnitId, AdRequest? request, Action<RewardedInterstitialAd?, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        new RewardedInterstitialAd(adUnitId, completion).BeginLoad(request);
    }

    /// <summary>Shows the ad; <paramref name="onReward"/> is called on the event thread when the reward is earned.</summary>
    public void Show(Action<Reward>? onReward)
    {
        _onReward = onReward;
        BeginShow();
    }

    /// <summary>Takes the ad down if it is up and stops everything; raises nothing more.</summary>
    public void Destroy() => Sdk.OnMain(() =>
    {
        SetPhase(HouseAdPhase.Destroyed);
        RemoveOverlay();
    });

    /// <summary>Calls the load completion with this ad (on the calling thread).</summary>
    public override void RaiseLoaded() => _completion(this, null);

    /// <summary>Calls the load completion with an error text (on the calling thread).</summary>
    public override void RaiseFailedToLoad(string message) => _completion(null, message);

    public override void RaiseShown()
    {
        DidPresent?.Invoke();
        RaisePaid(new AdValue(0, "USD"));
    }

    public override void RaiseFailedToShow(string message) => FailedToPresent?.Invoke(new AdError(message));
    public override void RaiseClosed() => DidDismiss?.Invoke();

    public override void RaiseRewardEarned(Reward reward)
    {
        var onReward = _onReward;
        if (onReward == null) Log.Info("House ads: a reward was earned but nobody asked for it.");
        else onReward(reward);
    }

    public void RaisePaid(AdValue value) => Paid?.Invoke(value);
}
