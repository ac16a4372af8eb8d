/*
 * Loads one rewarded ad, shows it once loaded and reports whether the viewer earned the reward.
 * The outcome rests on isCurrentAdEnd, which has two uses: OnUserEarnedReward sets it for OnClosed
 * to read, and IsSuccessPlay returns it to GoogleManager as the sign that the wrapper may be
 * replaced. SDK events reach the handlers through PostWhileHeld, and the state changes go on to
 * the caller.
 */
using Ad.Tool;
using AdSdk;
using Engine;

namespace Ad.Google;

/// <summary>A full-screen rewarded ad, shown as soon as it has loaded; closing it succeeds only after the reward.</summary>
public class GoogleReward : GoogleAdBase, IGoogleAd
{
    private RewardedAd? rewardedAd;

    public GoogleReward(string key, bool isTest)
    {
        this.isTest = isTest;
        adkey = (isTest ? "Test" : key ?? "").Trim();
        Init(AdType.Reward);
    }

    protected override object? HeldAd => rewardedAd;

    public void Load(AdStateCallback? callback)
    {
        if (!AdTool.Instance.IsNetwork())
        {
            SetAdState(AdState.NoNetwork);
            Log.Info("GoogleReward无网络连接，请稍后再试～");
            return;
        }
        if (!dictID.TryGetValue(adkey, out var id))
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Reward广告位:{0}为空", adkey));
            return;
        }
        Log.Info("谷歌激励广告初始化成功：" + adkey);
        // The two refusals above return before this, so the callback passed in does not hear of
        // them; AdEnter is the first state it can get.
        this.callback = callback;
        SetAdState(AdState.AdEnter);
        var ad = new RewardedAd(id.Trim());
        rewardedAd = ad;
        ad.Loaded += () => PostWhileHeld(ad, () => OnLoaded(ad));
        ad.FailedToLoad += error => PostWhileHeld(ad, () => OnFailedToLoad(error));
        ad.Opening += () => PostWhileHeld(ad, OnOpening);
        ad.FailedToShow += error => PostWhileHeld(ad, () => OnFailedToShow(error));
        ad.UserEarnedReward += _ => PostWhileHeld(ad, OnUserEarnedReward);
        ad.Closed += () => PostWhileHeld(ad, OnClosed);
        HandedToSdk();
        ad.LoadAd(AdRequest.CreateDefault());
    }

    public void Hide()
    {
        if (rewardedAd == null)
        {
            Log.Info("GoogleReward对象为空！");
            return;
        }
        SetAdState(AdState.AdExit);
        // Destroyed, not only dropped: a rewarded ad switched off while it shows must leave the screen.
        rewardedAd.Destroy();
        rewardedAd = null;
        BackFromSdk();
    }

    public AdState GetAdState() => adState;

    public bool IsSuccessPlay() => isCurrentAdEnd;

    private static void OnLoaded(RewardedAd ad)
    {
        if (!ad.IsLoaded()) return;
        Log.Info("谷歌激励广告加载成功");
        ad.Show();
    }

    private void OnFailedToLoad(AdError error)
    {
        SetAdState(AdState.AdDefeated);
        // IsSuccessPlay stays false after a failed load; it is BackFromSdk below that lets the
        // manager replace the wrapper.
        isCurrentAdEnd = false;
        BackFromSdk();
        Log.Info("谷歌激励广告加载失败" + error.Message);
    }

    private void OnOpening()
    {
        SetAdState(AdState.AdPlaying);
        Log.Info("谷歌激励广告铺满全屏");
    }

    private void OnFailedToShow(AdError error)
    {
        SetAdState(AdState.AdDefeated);
        isCurrentAdEnd = true;
        Log.Info("谷歌激励广告显示失败" + error.Message);
        BackFromSdk();
        rewardedAd = null;
    }

    private void OnUserEarnedReward()
    {
        // Sets no state yet: the ad is still open, and the caller learns of the success only when
        // OnClosed runs.
        isCurrentAdEnd = true;
        Log.Info("谷歌激励广告观看完毕，可领取奖励");
    }

    private void OnClosed()
    {
        // Reward then close gives AdSucceed; close without a reward gives AdExit. The flag must be
        // read before it is set below.
        if (isCurrentAdEnd)
        {
            Log.Info("显示完成，谷歌激励广告被关闭");
            SetAdState(AdState.AdSucceed);
        }
        else
        {
            Log.Info("显示未完成，谷歌激励广告被关闭");
            SetAdState(AdState.AdExit);
        }
        // Set in both cases, so that an ad closed early also frees the slot for the next request.
        isCurrentAdEnd = true;
        rewardedAd = null;
    }
}
