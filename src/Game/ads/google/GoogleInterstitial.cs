/*
 * Loads one full-screen interstitial and shows it as soon as the ad SDK reports it loaded, with no
 * separate show call. Load creates the SDK object and hooks its events, which travel through
 * PostWhileHeld to the private handlers, and these set the state. A wrapper becomes replaceable
 * for GoogleManager either when isCurrentAdEnd is set or when BackFromSdk says that nothing is
 * left with the SDK.
 */
using Ad.Tool;
using AdSdk;
using Engine;

namespace Ad.Google;

/// <summary>A full-screen interstitial, shown as soon as it has loaded.</summary>
public class GoogleInterstitial : GoogleAdBase, IGoogleAd
{
    private InterstitialAd? interstitial;

    public GoogleInterstitial(string key, bool isTest)
    {
        this.isTest = isTest;
        adkey = (isTest ? "Test" : key ?? "").Trim();
        Init(AdType.Interstitial);
    }

    protected override object? HeldAd => interstitial;

    public void Load(AdStateCallback? callback)
    {
        if (!AdTool.Instance.IsNetwork())
        {
            SetAdState(AdState.NoNetwork);
            Log.Info("GoogleInterstitial无网络连接，请稍后再试～");
            return;
        }
        // An unknown key ends the request with a log line only: no state changes and the callback
        // is not stored. Since HandedToSdk has not run either, the manager can replace this
        // wrapper on the next request.
        if (!dictID.TryGetValue(adkey, out var id))
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial广告位:{0}为空", adkey));
            return;
        }
        this.callback = callback;
        SetAdState(AdState.AdEnter);
        Log.Info("谷歌插屏广告初始化成功:" + adkey);
        var ad = new InterstitialAd(id.Trim());
        interstitial = ad;
        ad.Loaded += () => PostWhileHeld(ad, () => OnLoaded(ad));
        ad.FailedToLoad += message => PostWhileHeld(ad, () => OnFailedToLoad(message));
        ad.Opening += () => PostWhileHeld(ad, OnOpening);
        ad.Closed += () => PostWhileHeld(ad, OnClosed);
        ad.LeavingApplication += () => PostWhileHeld(ad, OnLeavingApplication);
        ad.Paid += _ => PostWhileHeld(ad, OnPaid);
        // Without this a refused show would leave the wrapper open for good, and every later
        // interstitial of the session would be refused as "already open".
        ad.FailedToShow += message => PostWhileHeld(ad, () => OnFailedToShow(message));
        // Comes before LoadAd, so that a load failing at once cannot have its BackFromSdk undone
        // by a later mark.
        HandedToSdk();
        ad.LoadAd(AdRequest.CreateDefault());
    }

    public void Hide()
    {
        if (interstitial == null)
        {
            Log.Info("GoogleInterstitial对象为空！");
            return;
        }
        SetAdState(AdState.AdExit);
        interstitial.Destroy();
        interstitial = null;
        BackFromSdk();
    }

    public AdState GetAdState() => adState;

    public bool IsSuccessPlay() => isCurrentAdEnd;

    private static void OnLoaded(InterstitialAd ad)
    {
        Log.Info("插屏广告加载完成");
        // Asks the ad itself once more, because this handler is posted and runs after the event
        // was raised.
        if (ad.IsLoaded()) ad.Show();
    }

    private void OnFailedToLoad(string message)
    {
        Log.Info("插屏广告加载失败" + message);
        BackFromSdk();
        isCurrentAdEnd = true;
        SetAdState(AdState.AdDefeated);
    }

    private void OnFailedToShow(string message)
    {
        Log.Info("插屏广告显示失败" + message);
        BackFromSdk();
        isCurrentAdEnd = true;
        SetAdState(AdState.AdDefeated);
        // With the field cleared, a later Hide only logs and does not turn AdDefeated into AdExit.
        interstitial = null;
    }

    private void OnOpening()
    {
        Log.Info("插屏广告铺满全屏");
        SetAdState(AdState.AdPlaying);
    }

    private void OnClosed()
    {
        // Closing counts as success here whatever the viewer did, as this format has no reward to
        // wait for.
        SetAdState(AdState.AdSucceed);
        Log.Info("关闭插屏广告");
        isCurrentAdEnd = true;
        interstitial = null;
    }

    private void OnLeavingApplication() => Log.Info("插页广告播放完成，点击App后");

    private void OnPaid() => Log.Info("在广告预计可赚钱时调用");
}
