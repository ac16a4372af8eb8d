using Engine;

namespace AdSdk;

/// <summary>
/// A full-screen ad: shown over everything with a close button that always works. Rewarded formats
/// count down first; the reward is earned when the countdown ends, and closing earlier forgoes it.
/// </summary>
public abstract class FullScreenHouseAd : HouseAd
{
    private HouseAdOverlay? _overlay;

    private protected FullScreenHouseAd(string? adUnitId) : base(adUnitId)
    {
    }

    /// <summary>Rewarded formats count down before the reward.</summary>
    private protected abstract bool IsRewarded { get; }

    /// <summary>The name of the overlay's root object.</summary>
    private protected abstract string OverlayName { get; }

    /// <summary>The overlay on screen, or null (tests).</summary>
    public SceneObject? Overlay => _overlay.Exists() ? _overlay.SceneObject : null;

    /// <summary>Whether the ad can be shown now. Safe from any thread.</summary>
    public bool IsLoaded() => Phase == HouseAdPhase.Loaded;

    private protected void BeginShow()
    {
        Sdk.OnMain(() =>
        {
            if (Phase != HouseAdPhase.Loaded)
            {
                var why = Phase == HouseAdPhase.Showing ? "The ad is already showing." : "The ad is not ready.";
                Log.Info($"House ads: show of '{AdUnitId}' refused: {why}");
                AdEventThread.Raise(() => RaiseFailedToShow(why));
                return;
            }
            if (Sdk.ShowOutcome(AdUnitId) is { } error)
            {
                SetPhase(HouseAdPhase.Failed);
                Log.Info($"House ads: show of '{AdUnitId}' failed: {error}");
                AdEventThread.Raise(() => RaiseFailedToShow(error));
                return;
            }
            SetPhase(HouseAdPhase.Showing);
            _overlay = HouseAdViews.BuildOverlay(Sdk.Layer, this, OverlayName, IsRewarded ? Sdk.Config.RewardSeconds : null);
            AdEventThread.Raise(RaiseShown);
        });
    }

    /// <summary>Takes the ad down without an event.</summary>
    private protected void RemoveOverlay()
    {
        if (_overlay.Exists()) _overlay.SceneObject.Destroy();
        _overlay = null;
    }

    /// <summary>What the close button does: the ad goes and its closed event is raised (also a test control).</summary>
    public void Close() => Sdk.OnMain(() =>
    {
        if (Phase != HouseAdPhase.Showing) return;
        SetPhase(HouseAdPhase.Closed);
        RemoveOverlay();
        AdEventThread.Raise(RaiseClosed);
    });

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
