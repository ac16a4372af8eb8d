/*
 * Requests a rewarded interstitial, shows it on delivery and reports the result when it is
 * dismissed. Here the SDK creates the ad object, so nothing is held between Load and
 * OnLoadCompleted, and the hidden flag covers a Hide in that gap. Once delivered, the ad is
 * stored, its events are hooked and it is shown; later events pass through PostWhileHeld. OnReward
 * and OnDidPresent both set isCurrentAdEnd, which OnDidDismiss reads to choose the final state.
 */
using System.Globalization;
using Ad.Tool;
using AdSdk;
using Engine;

namespace Ad.Google;

/// <summary>A full-screen rewarded interstitial, shown as soon as the ad SDK delivers it.</summary>
public class GoogleRewardedInterstitial : GoogleAdBase, IGoogleAd
{
    private RewardedInterstitialAd? rewardedInterstitial;

    // Hidden before its ad was delivered: the delivery then comes too late to show anything.
    private bool hidden;

    public GoogleRewardedInterstitial(string key, bool isTest)
    {
        this.isTest = isTest;
        adkey = (isTest ? "Test" : key ?? "").Trim();
        Init(AdType.RewardedInterstitial);
    }

    protected override object? HeldAd => rewardedInterstitial;

    public void Load(AdStateCallback? callback)
    {
        if (!AdTool.Instance.IsNetwork())
        {
            SetAdState(AdState.NoNetwork);
            Log.Info("GoogleRewardedInterstitial无网络连接，请稍后再试～");
            return;
        }
        if (!dictID.TryGetValue(adkey, out var id))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "RewardedInterstitial广告位:{0}为空", adkey));
            return;
        }
        Log.Info("谷歌插页激励广告初始化成功：" + adkey);
        this.callback = callback;
        var request = AdRequest.CreateDefault();
        HandedToSdk();
        // Uses Post rather than PostWhileHeld because there is no ad to hold yet; OnLoadCompleted
        // checks the hidden flag instead.
        RewardedInterstitialAd.Load(id.Trim(), request, (ad, error) => Post(() => OnLoadCompleted(ad, error)));
    }

    public void Hide()
    {
        // Set before the null check, since a request may still be under way with no ad held.
        // Nothing resets it, so a hidden wrapper shows no further ad and a new request needs a new
        // wrapper.
        hidden = true;
        BackFromSdk();
        if (rewardedInterstitial == null)
        {
            Log.Info("RewardedInterstitialAd对象为空！");
            return;
        }
        SetAdState(AdState.AdExit);
        // Destroyed, not only dropped, so that a hidden ad leaves the screen.
        rewardedInterstitial.Destroy();
        rewardedInterstitial = null;
    }

    public AdState GetAdState() => adState;

    public bool IsSuccessPlay() => isCurrentAdEnd;

    private void OnLoadCompleted(RewardedInterstitialAd? ad, string? error)
    {
        if (hidden)
        {
            // The late ad was never stored in the field, so this is the one place that can destroy
            // it. It is null when the load failed.
            ad?.Destroy();
            return;
        }
        if (error != null)
        {
            Log.Info("激励插页广告错误：" + error);
            rewardedInterstitial = null;
            BackFromSdk();
            return;
        }
        Log.Info("激励插页广告事件注册");
        rewardedInterstitial = ad;
        if (ad == null) return;
        // Hooked before Show, so that no event of the presentation is missed.
        ad.FailedToPresent += e => PostWhileHeld(ad, () => OnFailedToPresent(e));
        ad.DidPresent += () => PostWhileHeld(ad, OnDidPresent);
        ad.DidDismiss += () => PostWhileHeld(ad, OnDidDismiss);
        ad.Paid += _ => PostWhileHeld(ad, OnPaid);
        ad.Show(reward => PostWhileHeld(ad, () => OnReward(reward)));
    }

    private void OnReward(Reward reward)
    {
        isCurrentAdEnd = true;
        Log.Info("激励数量：" + reward.Amount.ToString(CultureInfo.InvariantCulture));
    }

    private void OnFailedToPresent(AdError error)
    {
        Log.Info("插屏激励广告显示失败");
        SetAdState(AdState.AdDefeated);
        // The flag stays false because nothing was shown; BackFromSdk below is what makes the
        // wrapper replaceable.
        isCurrentAdEnd = false;
        rewardedInterstitial = null;
        BackFromSdk();
    }

    private void OnDidPresent()
    {
        Log.Info("插屏激励广告显示完成");
        isCurrentAdEnd = true;
    }

    private void OnDidDismiss()
    {
        // For example, DidPresent then DidDismiss gives AdSucceed, while a dismissal with the flag
        // still false gives AdExit.
        if (isCurrentAdEnd)
        {
            SetAdState(AdState.AdSucceed);
            Log.Info("播放完成,关闭插屏激励广告");
        }
        else
        {
            SetAdState(AdState.AdExit);
            Log.Info("播放未完成,关闭插屏激励广告");
        }
        rewardedInterstitial = null;
    }

    private void OnPaid() => Log.Info("插屏激励广告，有奖插播广告已收到付费活动");
}
