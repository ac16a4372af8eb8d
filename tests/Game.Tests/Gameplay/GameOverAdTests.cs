using Ad.Tool;
using AdSdk;
using Engine;
using Testing;

namespace Game.Tests.Gameplay;

public class GameOverAdTests
{
    private const string IdFile = """
        {
          "Reward": [],
          "Banner": [["B1", "house-banner-b1"]],
          "Interstitial": [["I1", "house-interstitial-i1"]],
          "RewardedInterstitial": []
        }
        """;

    [Fact]
    public void the_game_over_screen_takes_the_banner_down_and_asks_for_the_interstitial()
    {
        var content = Directory.CreateTempSubdirectory("pc-play-ads-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "AdIDText"));
        File.WriteAllText(Path.Combine(content, "AdIDText", "AndroidAdID.json"), IdFile);
        using var run = new PlayRun(51, beforeLoad: w =>
        {
            w.Platform.ContentRoot = content;
            HouseAdSdk.Configure(w, new AdSdkConfig { AutoComplete = true, LoadDelaySeconds = 0.01f });
        });
        var ready = false;
        AdManager.Instance.DataInit(AdIDFileName.AndroidAdID, (int)PlatformType.Google, false, () => ready = true);
        Assert.True(Pump(run, () => ready && AdManager.Instance.PlatformObject != null));
        AdManager.Instance.ShowAdBanner("B1", AdPosition.Bottom, null);
        var sdk = HouseAdSdk.For(run.World);
        Assert.True(Pump(run, () => sdk.Last<BannerView>() is { IsVisible: true }), Story(run, sdk));

        run.State.GameOverUI!.SetActive(true);
        Assert.True(Pump(run, () => sdk.Last<InterstitialAd>() != null));
        Assert.Equal("house-interstitial-i1", sdk.Last<InterstitialAd>()!.AdUnitId);
        Assert.True(Pump(run, () => !sdk.Last<BannerView>()!.IsVisible));
        Directory.Delete(content, true);
    }

    private static string Story(PlayRun run, HouseAdSdk sdk) =>
        $"frame {run.Frame}; ads: {string.Join(", ", sdk.Ads)}\n{string.Join("\n", run.Lines.TakeLast(30))}";

    /// <summary>Frames with a little real time between them, for the ad events that come from another thread.</summary>
    private static bool Pump(PlayRun run, Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            AdEventThread.Flush(Patience.Limit);
            // The id file's read ends between two frames, as in the headless host: the count of
            // frames then means the same on a busy machine as on an idle one.
            run.World.WaitForBackgroundWork(Patience.Limit);
            run.Step();
            if (!done()) Thread.Sleep(2);
        }
        return done();
    }
}
