using Engine;

namespace AdSdk;

/// <summary>
/// A full-screen ad: shown over everything with a close button that always works. Rewarded formats
/// count down first; the reward is earned when the countdown ends, and closing earlier forgoes it.
/// </summary>
public abstract class FullScreenHouseAd : HouseAd
{
    private HouseAdOverlay? _overlay;

    // Made with the ad: its show, close and their events allocate nothing in the frames they come in.
    private readonly Action _show;
    private readonly Action _close;
    private readonly Action _raiseShown;
    private readonly Action _raiseClosed;

    private protected FullScreenHouseAd(string? adUnitId) : base(adUnitId)
    {
        _show = ShowNow;
        _close = CloseNow;
        _raiseShown = RaiseShown;
        _raiseClosed = RaiseClosed;
    }

    /// <summary>Rewarded formats count down before the reward.</summary>
    private protected abstract bool IsRewarded { get; }

    /// <summary>The name of the overlay's root object.</summary>
    private protected abstract string OverlayName { get; }

    /// <summary>The overlay on screen, or null (tests).</summary>
    public SceneObject? Overlay => _overlay.Exists() ? _overlay.SceneObject : null;

    /// <summary>Whether the ad can be shown now. Safe from any thread.</summary>
    public bool IsLoaded() => Phase == HouseAdPhase.Loaded;

    private protected void BeginShow() => Sdk.OnMain(_show);

    private void ShowNow()
    {
        if (Phase != HouseAdPhase.Loaded)
        {
            RefuseShow(Phase == HouseAdPhase.Showing ? "The ad is already showing." : "The ad is not ready.");
            return;
        }
        if (Sdk.ShowOutcome(AdUnitId) is { } error)
        {
            FailShow(error);
            return;
        }
        SetPhase(HouseAdPhase.Showing);
        _overlay = Sdk.Layer.TakeOverlay(this, OverlayName, IsRewarded ? Sdk.Config.RewardSeconds : null);
        AdEventThread.Raise(_raiseShown);
    }

    // The failures apart from the show: lambdas capturing their messages there would allocate in every show.
    private void RefuseShow(string why)
    {
        Log.Info($"House ads: show of '{AdUnitId}' refused: {why}");
        AdEventThread.Raise(() => RaiseFailedToShow(why));
    }

    private void FailShow(string error)
    {
        SetPhase(HouseAdPhase.Failed);
        Log.Info($"House ads: show of '{AdUnitId}' failed: {error}");
        AdEventThread.Raise(() => RaiseFailedToShow(error));
    }

    /// <summary>Takes the ad down without an event; its overlay is kept by the layer for the next full-screen ad.</summary>
    private protected void RemoveOverlay()
    {
        if (_overlay.Exists()) Sdk.Layer.KeepOverlay(_overlay);
        _overlay = null;
    }

    /// <summary>What the close button does: the ad goes and its closed event is raised (also a test control).</summary>
    public void Close() => Sdk.OnMain(_close);

    private void CloseNow()
    {
        if (Phase != HouseAdPhase.Showing) return;
        SetPhase(HouseAdPhase.Closed);
        RemoveOverlay();
        AdEventThread.Raise(_raiseClosed);
    }

    /// <summary>Ends the countdown of a rewarded format at once (test control).</summary>
    public void EndCountdown() => Sdk.OnMain(() =>
    {
        if (_overlay.Exists()) _overlay.EndCountdown();
    });

    /// <summary>The countdown has run out: the reward is earned.</summary>
    internal void CountdownEnded()
    {
        if (Phase != HouseAdPhase.Showing) return;
        var reward = new Reward(Sdk.Config.RewardAmount, Sdk.Config.RewardType);
        AdEventThread.Raise(() => RaiseRewardEarned(reward));
    }

    /// <summary>The player clicked the ad's picture.</summary>
    internal virtual void PictureClicked()
    {
    }

    /// <summary>Raises what the format raises when it opens (on the calling thread).</summary>
    public abstract void RaiseShown();

    /// <summary>Raises the format's show-failure event (on the calling thread).</summary>
    public abstract void RaiseFailedToShow(string message);

    /// <summary>Raises the format's closed or dismissed event (on the calling thread).</summary>
    public abstract void RaiseClosed();

    /// <summary>Raises the format's reward (on the calling thread); nothing for formats without one.</summary>
    public virtual void RaiseRewardEarned(Reward reward)
    {
    }
}
