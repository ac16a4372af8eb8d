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

    public void Load(AdStateCallback? callback)
    {
        if (!AdTool.Instance.IsNetwork())
        {
            SetAdState(AdState.NoNetwork);
            Log.Info("GoogleInterstitial无网络连接，请稍后再试～");
            return;
        }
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
        ad.Loaded += () => Post(OnLoaded);
        ad.FailedToLoad += message => Post(() => OnFailedToLoad(message));
        ad.Opening += () => Post(OnOpening);
        ad.Closed += () => Post(OnClosed);
        ad.LeavingApplication += () => Post(OnLeavingApplication);
        ad.Paid += _ => Post(OnPaid);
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
    }

    public AdState GetAdState() => adState;

    public bool IsSuccessPlay() => isCurrentAdEnd;

    private void OnLoaded()
    {
        Log.Info("插屏广告加载完成");
        // Hidden meanwhile: there is nothing left to show.
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    private void OnFailedToLoad(string message)
    {
        Log.Info("插屏广告加载失败" + message);
        isCurrentAdEnd = true;
        SetAdState(AdState.AdDefeated);
    }

    private void OnOpening()
    {
        Log.Info("插屏广告铺满全屏");
        SetAdState(AdState.AdPlaying);
    }

    private void OnClosed()
    {
        SetAdState(AdState.AdSucceed);
        Log.Info("关闭插屏广告");
        isCurrentAdEnd = true;
        interstitial = null;
    }

    private void OnLeavingApplication() => Log.Info("插页广告播放完成，点击App后");

    private void OnPaid() => Log.Info("在广告预计可赚钱时调用");
}
