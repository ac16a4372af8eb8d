using Ad.Tool;
using AdSdk;
using Engine;

namespace Game.Tests.Ads;

/// <summary>
/// Sets advertising up from the content folder's ad unit id file and then shows the banner "B1" and
/// the interstitial "I1", as the game's screens do: the house ads on screen with one call.
/// </summary>
public sealed class AdShowcase : Component
{
    public AdPosition BannerPosition { get; set; } = AdPosition.Top;

    /// <summary>
    /// Adds the showcase to <paramref name="world"/>. The banner is up and the interstitial (with its
    /// <c>AdCloseButton</c>) is open once the file has been read and both loads have completed,
    /// about one second of frames with the default configuration.
    /// </summary>
    public static SceneObject Add(World world, AdPosition bannerPosition = AdPosition.Top)
    {
        LoadJsonFile.For(world);
        var obj = world.CreateObject(nameof(AdShowcase));
        obj.AddComponent<AdShowcase>(c => c.BannerPosition = bannerPosition);
        return obj;
    }

    protected override void OnFirstFrame() =>
        // Shown in the frame after set-up has finished, as a screen of the next scene would.
        AdManager.Instance.DataInit(AdIDFileName.AndroidAdID, (int)PlatformType.Google, false, () => World.Post(ShowAds));

    private void ShowAds()
    {
        AdManager.Instance.ShowAdBanner("B1", BannerPosition, null);
        AdManager.Instance.ShowAdInterstitial("I1", null);
    }
}
