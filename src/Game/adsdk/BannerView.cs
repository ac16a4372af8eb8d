using Engine;

namespace AdSdk;

/// <summary>
/// A banner strip at a position of the screen. Once loaded the SDK puts it up by itself; tapping it
/// raises opening and leaving-the-application, and its small close button takes it down and raises
/// closed. Hide and show keep it; destroy removes it for good.
/// </summary>
public sealed class BannerView : HouseAd
{
    private SceneObject? _strip;
    private bool _hidden;

    public BannerView(string? adUnitId, AdSize size, AdPosition position) : base(adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    /// <summary>The strip on screen, or null before a fill and after close or destroy (tests).</summary>
    public SceneObject? Strip => _strip.Exists() && _strip.GetComponent<BannerStrip>() is { } shown && shown.View == this ? _strip : null;

    /// <summary>Whether the strip is up and visible.</summary>
    public bool IsVisible => Strip is { ActiveSelf: true };

    public void LoadAd(AdRequest? request) => BeginLoad(request);

    public void Show() => Sdk.OnMain(() =>
    {
        _hidden = false;
        if (Strip is { } s) s.SetActive(true);
    });

    public void Hide() => Sdk.OnMain(() =>
    {
        _hidden = true;
        if (Strip is { } s) s.SetActive(false);
    });

    public void Destroy() => Sdk.OnMain(() =>
    {
        SetPhase(HouseAdPhase.Destroyed);
        RemoveStrip();
    });

    private protected override void Filled()
    {
        RemoveStrip();
        _strip = HouseAdViews.BuildBanner(Sdk.Layer, this);
        if (_hidden) _strip.SetActive(false);
    }

    /// <summary>What tapping the banner does.</summary>
    internal void Tapped()
    {
        if (Phase != HouseAdPhase.Loaded) return;
        AdEventThread.Raise(() =>
        {
            RaiseOpening();
            RaiseLeavingApplication();
        });
    }

    /// <summary>What the banner's close button does: the strip goes and closed is raised (also a test control).</summary>
    public void Close() => Sdk.OnMain(() =>
    {
        if (Phase != HouseAdPhase.Loaded) return;
        SetPhase(HouseAdPhase.Closed);
        RemoveStrip();
        AdEventThread.Raise(RaiseClosed);
    });

    private void RemoveStrip()
    {
        if (Strip is { } strip) strip.Destroy();
        _strip = null;
    }

    public override void RaiseLoaded() => Loaded?.Invoke();
    public override void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
}
