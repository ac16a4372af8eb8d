using Engine;

namespace AdSdk;

/// <summary>
/// What every ad object of the SDK shares: its ad unit id, its phase, and the load that ends, after
/// the configured delay, in a fill or a failure. Subclasses say what a fill and a failure raise.
/// </summary>
public abstract class HouseAd
{
    private int _phase;

    // Made with the ad, so that its load's end and events allocate nothing in the frames they come in.
    private readonly Action _finishLoad;
    private readonly Action _raiseLoaded;

    private protected HouseAd(string? adUnitId)
    {
        Sdk = HouseAdSdk.Current;
        AdUnitId = adUnitId ?? "";
        _finishLoad = FinishLoad;
        _raiseLoaded = RaiseLoaded;
        Sdk.Register(this);
    }

    public string AdUnitId { get; }

    /// <summary>Read from any thread.</summary>
    public HouseAdPhase Phase => (HouseAdPhase)Volatile.Read(ref _phase);

    internal HouseAdSdk Sdk { get; }

    private protected void SetPhase(HouseAdPhase phase) => Volatile.Write(ref _phase, (int)phase);

    /// <summary>Starts a load; its outcome comes after the configured delay, or when a test resolves it.</summary>
    private protected void BeginLoad(AdRequest? request)
    {
        Sdk.OnMain(() =>
        {
            if (Phase is HouseAdPhase.Loading or HouseAdPhase.Showing or HouseAdPhase.Destroyed) return;
            SetPhase(HouseAdPhase.Loading);
            if (request == null)
            {
                FinishLoad("The ad request is missing.");
                return;
            }
            var config = Sdk.Config;
            if (config.AutoComplete) Sdk.Layer.After(config.LoadDelaySeconds, _finishLoad);
        });
    }

    /// <summary>Ends a pending load as the configuration says (what the delay ends in; a test control too).</summary>
    public void FinishLoad()
    {
        if (Sdk.IsMainThread) FinishLoadNow(Sdk.LoadOutcome(AdUnitId));
        else Sdk.OnMain(() => FinishLoadNow(Sdk.LoadOutcome(AdUnitId)));
    }

    /// <summary>Ends a pending load: with a fill when <paramref name="error"/> is null, else with that failure.</summary>
    public void FinishLoad(string? error)
    {
        if (Sdk.IsMainThread) FinishLoadNow(error);
        else PostFinishLoad(error);
    }

    // Apart: a lambda capturing the error in the method above would allocate on the main thread too.
    private void PostFinishLoad(string? error) => Sdk.OnMain(() => FinishLoadNow(error));

    private void FinishLoadNow(string? error)
    {
        if (Phase != HouseAdPhase.Loading) return;
        if (error == null)
        {
            SetPhase(HouseAdPhase.Loaded);
            Filled();
            AdEventThread.Raise(_raiseLoaded);
        }
        else FailLoad(error);
    }

    // Apart: a lambda capturing the error in the method above would allocate in every load's end.
    private void FailLoad(string error)
    {
        SetPhase(HouseAdPhase.Failed);
        Log.Info($"House ads: load of '{AdUnitId}' failed: {error}");
        AdEventThread.Raise(() => RaiseFailedToLoad(error));
    }

    /// <summary>Runs on the main thread when a load fills, before the loaded event is raised.</summary>
    private protected virtual void Filled()
    {
    }

    /// <summary>Raises the format's loaded event on the calling thread (test control).</summary>
    public abstract void RaiseLoaded();

    /// <summary>Raises the format's load-failure event on the calling thread (test control).</summary>
    public abstract void RaiseFailedToLoad(string message);

    public override string ToString() => $"{GetType().Name}({AdUnitId}, {Phase})";
}
