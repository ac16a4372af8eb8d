/*
 * Lists four ad formats, numbered from 0 (Banner) to 3 (RewardedInterstitial).
 */
namespace Game.Tests.Ads;

public enum AdFormat { Banner, Interstitial, Reward, RewardedInterstitial }
