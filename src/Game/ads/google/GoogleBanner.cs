/*
 * Requests one banner strip from the ad SDK and turns the SDK's events into AdState changes.
 * GoogleManager builds a wrapper for an accepted request and calls Load on it; events then come
 * back through PostWhileHeld to the private handlers. A banner that has loaded keeps its slot in
 * the manager until it closes or is hidden, because loading alone does not set isCurrentAdEnd.
 */
using Ad.Tool;
using AdSdk;
using Engine;

namespace Ad.Google;

/// <summary>A banner strip at a position of the screen; the ad SDK puts it up once it has loaded.</summary>
public class GoogleBanner : GoogleAdBase, IGoogleAd
{
    private BannerView? bannerView;
    private readonly AdPosition pos;

    public GoogleBanner(string key, AdPosition pos, bool isTest)
    {
        this.pos = pos;
        this.isTest = isTest;
        // Test mode ignores the caller's key and uses "Test". Otherwise a null key becomes an
        // empty string instead of throwing, and " Home " becomes "Home".
        adkey = (isTest ? "Test" : key ?? "").Trim();
        Init(AdType.Banner);
    }

    protected override object? HeldAd => bannerView;

    public void Load(AdStateCallback? callback)
    {
        if (!AdTool.Instance.IsNetwork())
        {
            SetAdState(AdState.NoNetwork);
            Log.Info("GoogleBanner无网络连接，请稍后再试～");
            return;
        }
        if (!dictID.TryGetValue(adkey, out var id))
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GoogleBanner广告位:{0}为空", adkey));
            return;
        }
        Log.Info("谷歌Banner广告初始化成功:" + adkey);
        // Stored only after both checks, so a request refused offline or for an unknown key tells
        // this callback nothing.
        this.callback = callback;
        SetAdState(AdState.AdEnter);
        var view = new BannerView(id.Trim(), AdSize.Banner, pos);
        bannerView = view;
        // The lambdas capture the local, not the field, which may already be null when an event
        // fires.
        view.Loaded += () => PostWhileHeld(view, OnLoaded);
        view.FailedToLoad += message => PostWhileHeld(view, () => OnFailedToLoad(message));
        view.Opening += () => PostWhileHeld(view, OnOpening);
        view.Closed += () => PostWhileHeld(view, OnClosed);
        view.LeavingApplication += () => PostWhileHeld(view, OnLeavingApplication);
        HandedToSdk();
        view.LoadAd(AdRequest.CreateDefault());
    }

    /// <summary>Asks the ad SDK to show the banner view, if there is one.</summary>
    public void Show() => bannerView?.Show();

    public void Hide()
    {
        if (bannerView == null)
        {
            Log.Info("GoogleBanner对象为空！");
            return;
        }
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
        BackFromSdk();
        SetAdState(AdState.AdExit);
    }

    public AdState GetAdState() => adState;

    public bool IsSuccessPlay() => isCurrentAdEnd;

    private void OnLoaded()
    {
        Log.Info("Banner加载完成");
        // AdPlaying is only passed through; GetAdState reports AdSucceed from here on.
        SetAdState(AdState.AdPlaying);
        SetAdState(AdState.AdSucceed);
    }

    private void OnFailedToLoad(string message)
    {
        Log.Info("Banner加载失败" + message);
        // The view stays held after a failed load, so a later Hide still destroys it and reports
        // AdExit.
        BackFromSdk();
        isCurrentAdEnd = true;
        SetAdState(AdState.AdDefeated);
    }

    private void OnOpening() => Log.Info("Banner广告被点击打开");

    private void OnClosed()
    {
        SetAdState(AdState.AdExit);
        Log.Info("Banner被关闭");
        isCurrentAdEnd = true;
        // The ad SDK took the strip down itself when it closed.
        bannerView = null;
    }

    private void OnLeavingApplication() => Log.Info("Banner被点击，打开商城");
}
