namespace AdSdk;

/// <summary>A full-screen interstitial. Clicking its picture counts as leaving the application.</summary>
public sealed class InterstitialAd(string? adUnitId) : FullScreenHouseAd(adUnitId)
{
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;
    public event Action<AdValue>? Paid;

    /// <summary>Raised when a show is refused or fails.</summary>
    public event Action<string>? FailedToShow;

    private protected override bool IsRewarded => false;
    private protected override string OverlayName => "AdInterstitial";

    public void LoadAd(AdRequest? request) => BeginLoad(request);

    public void Show() => BeginShow();

    /// <summary>Takes the ad down if it is up and stops everything; raises nothing more.</summary>
    public void Destroy() => Sdk.OnMain(() =>
    {
        SetPhase(AdSdk.HouseAdPhase.Destroyed);
        RemoveOverlay();
    });

    internal override void PictureClicked() => AdEventThread.Raise(RaiseLeavingApplication);

    public override void RaiseLoaded() => Loaded?.Invoke();
    public override void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);

    public override void RaiseShown()
    {
        Opening?.Invoke();
        RaisePaid(new AdValue(0, "USD"));
    }

    public override void RaiseFailedToShow(string message) => FailedToShow?.Invoke(message);
    public override void RaiseClosed() => Closed?.Invoke();
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
    public void RaisePaid(AdValue value) => Paid?.Invoke(value);
}
