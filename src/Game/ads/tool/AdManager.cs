using System.Diagnostics.CodeAnalysis;
using Ad.Google;
using AdSdk;
using Engine;

namespace Ad.Tool;

/// <summary>
/// The one entry point of advertising for game code: sets the ad platform up once the ad unit id
/// file has been read, forwards show and hide requests by placement key, and keeps one switch per
/// format (and one for all) in memory and in the settings store. A switch is off only at exactly 1.
/// </summary>
[SuppressMessage("Performance", "CA1859", Justification = "The platform object is held by the game's interface IAdManager on purpose: one per platform type.")]
public class AdManager : SingletonClass<AdManager>
{
    private const string ISCLEARADBANNER = "isClearAdBanner";
    private const string ISCLEARADREWARD = "isClearAdReward";
    private const string ISCLEARADINTERSTITIAL = "isClearAdInterstitial";
    private const string ISCLEARADREWARDEDINTERSTITIAL = "isClearAdRewardedInterstitial";
    private const string ISCLEARALLAD = "isClearAllAd";

    private bool isTest;
    private PlatformType platformType;
    private IAdManager? iad;
    private int isClearAdBanner;
    private int isClearAdReward;
    private int isClearAdInterstitial;
    private int isClearAdRewardedInterstitial;
    private int isClearAllAd;

    /// <summary>The platform object, or null until set-up has completed.</summary>
    internal IAdManager? PlatformObject => iad;

    internal PlatformType Platform => platformType;

    /// <summary>The five switches as held in memory: banner, reward, interstitial, rewarded interstitial, all.</summary>
    internal (int Banner, int Reward, int Interstitial, int RewardedInterstitial, int All) Switches =>
        (isClearAdBanner, isClearAdReward, isClearAdInterstitial, isClearAdRewardedInterstitial, isClearAllAd);

    /// <summary>Starts set-up: reads the ad unit id file <paramref name="name"/>; then runs <paramref name="onfinish"/> and creates the platform object.</summary>
    public void DataInit(AdIDFileName name, int index, bool isTest, Action onfinish)
    {
        LoadJsonFile.Current.InitJson(name.ToString(), () => Completion(index, isTest, onfinish));
    }

    /// <summary><see cref="DataInit"/> with the file <see cref="AdIDFileName.AndroidAdID"/>.</summary>
    public void Init(int index, bool isTest, Action onfinish) => DataInit(AdIDFileName.AndroidAdID, index, isTest, onfinish);

    private void Completion(int index, bool test, Action? onfinish)
    {
        // The finish action comes first; a failing one must not leave the facade half set up.
        try { onfinish?.Invoke(); }
        catch (Exception e) { Log.Error($"广告初始化完成回调出错: {e}"); }
        platformType = (PlatformType)index;
        Log.Info("1类型：" + platformType);
        isTest = test;
        PlatformTypeCheack(platformType);
        var settings = Settings;
        isClearAdBanner = settings.GetInt(ISCLEARADBANNER, 0);
        isClearAdInterstitial = settings.GetInt(ISCLEARADINTERSTITIAL, 0);
        isClearAdReward = settings.GetInt(ISCLEARADREWARD, 0);
        isClearAllAd = settings.GetInt(ISCLEARALLAD, 0);
        isClearAdRewardedInterstitial = settings.GetInt(ISCLEARADREWARDEDINTERSTITIAL, 0);
    }

    /// <summary>Creates the platform object for <paramref name="type"/>; only <see cref="PlatformType.Google"/> has one.</summary>
    public void PlatformTypeCheack(PlatformType type)
    {
        if (type == PlatformType.Google) iad = new GoogleManager(isTest);
    }

    /// <summary>True when every request is blocked: no platform object, or all formats switched off.</summary>
    public bool CheackAdCondition()
    {
        if (iad == null)
        {
            Log.Info("平台对象为空");
            return true;
        }
        if (isClearAllAd == 1)
        {
            Log.Info("充值去除广告了，不再显示广告");
            return true;
        }
        return false;
    }

    public void ShowAdBanner(string key, AdPosition pos, AdStateCallback? callback)
    {
        if (CheackAdCondition() || isClearAdBanner == 1) return;
        iad!.ShowBanner(key, pos, callback);
    }

    public void HideAdBanner()
    {
        if (iad == null || isClearAdBanner == 1 || isClearAllAd == 1) return;
        iad.HideBanner();
    }

    /// <summary>
    /// Hides the banner if one is up, quietly otherwise: for a screen that showed one and goes,
    /// whichever way it goes (its own button, the pause screen, a demo handing back, a reload).
    /// </summary>
    public void HideAdBannerIfShown()
    {
        if (iad is GoogleManager { BannerSlot: not null }) HideAdBanner();
    }

    public void ShowAdReward(string key, AdStateCallback? callback)
    {
        if (iad == null || isClearAdReward == 1 || isClearAllAd == 1) return;
        iad.ShowReward(key, callback);
    }

    public void HideAdReward()
    {
        if (iad == null || isClearAdReward == 1 || isClearAllAd == 1) return;
        iad.HideReward();
    }

    public void ShowAdInterstitial(string key, AdStateCallback? callback)
    {
        if (iad == null || isClearAdInterstitial == 1 || isClearAllAd == 1) return;
        iad.ShowInterstitial(key, callback);
    }

    public void HideAdInterstitial()
    {
        if (iad == null || isClearAdInterstitial == 1 || isClearAllAd == 1) return;
        iad.HideInterstitial();
    }

    public void ShowRewardedInterstitial(string key, AdStateCallback? callback)
    {
        if (CheackAdCondition() || isClearAdRewardedInterstitial == 1) return;
        iad!.ShowRewardedInterstitial(key, callback);
    }

    public void ClearAdBanner(Action? onFinish)
    {
        HideAdBanner();
        isClearAdBanner = 1;
        Settings.SetInt(ISCLEARADBANNER, 1);
        onFinish?.Invoke();
    }

    public void RegainAdBanner(Action? onFinish)
    {
        isClearAdBanner = 0;
        Settings.SetInt(ISCLEARADBANNER, 0);
        onFinish?.Invoke();
    }

    public void ClearAdReward(Action? onFinish)
    {
        HideAdReward();
        isClearAdReward = 1;
        Settings.SetInt(ISCLEARADREWARD, 1);
        onFinish?.Invoke();
    }

    public void RegainAdReward(Action? onFinish)
    {
        isClearAdReward = 0;
        Settings.SetInt(ISCLEARADREWARD, 0);
        onFinish?.Invoke();
    }

    public void ClearAdInterstitial(Action? onFinish)
    {
        HideAdInterstitial();
        isClearAdInterstitial = 1;
        Settings.SetInt(ISCLEARADINTERSTITIAL, 1);
        onFinish?.Invoke();
    }

    public void RegainAdInterstitial(Action? onFinish)
    {
        isClearAdInterstitial = 0;
        Settings.SetInt(ISCLEARADINTERSTITIAL, 0);
        onFinish?.Invoke();
    }

    public void ClearAdRewardedInterstitial(Action? onFinish)
    {
        isClearAdRewardedInterstitial = 1;
        Settings.SetInt(ISCLEARADREWARDEDINTERSTITIAL, 1);
        onFinish?.Invoke();
    }

    public void RegainAdRewardedInterstitial(Action? onFinish)
    {
        isClearAdRewardedInterstitial = 0;
        Settings.SetInt(ISCLEARADREWARDEDINTERSTITIAL, 0);
        onFinish?.Invoke();
    }

    /// <summary>Takes the banner, rewarded ad and interstitial down and switches every format off; "isClearAllAd" itself is left alone.</summary>
    public void ClearAllAd(Action? onFinish)
    {
        HideAdReward();
        HideAdBanner();
        HideAdInterstitial();
        isClearAdBanner = 1;
        isClearAdReward = 1;
        isClearAdInterstitial = 1;
        isClearAdRewardedInterstitial = 1;
        var settings = Settings;
        settings.SetInt(ISCLEARADBANNER, 1);
        settings.SetInt(ISCLEARADREWARD, 1);
        settings.SetInt(ISCLEARADINTERSTITIAL, 1);
        onFinish?.Invoke();
    }

    /// <summary>Switches the banner, rewarded ad and interstitial back on; the other two switches stay.</summary>
    public void RegainAllAd(Action? onFinish)
    {
        isClearAdBanner = 0;
        isClearAdReward = 0;
        isClearAdInterstitial = 0;
        var settings = Settings;
        settings.SetInt(ISCLEARADBANNER, 0);
        settings.SetInt(ISCLEARADREWARD, 0);
        settings.SetInt(ISCLEARADINTERSTITIAL, 0);
        onFinish?.Invoke();
    }

    private static SettingsStore Settings => World.Running.Settings;
}
