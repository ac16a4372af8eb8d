using AdSdk;
using Engine;
using Game.Tests.Gameplay;
using Testing;

namespace Game.Tests.Screens;

/// <summary>
/// The whole game from its first scene, headless: a content folder of its own (with or without the
/// ad unit id file), house ads that fill at once, and frames that wait between them for the file
/// reads and the ad events that come from other threads.
/// </summary>
internal sealed class Flow : IDisposable
{
    public const string IdFile = """
        {
          "Reward": [],
          "Banner": [["B1", "house-banner-b1"]],
          "Interstitial": [["I1", "house-interstitial-i1"]],
          "RewardedInterstitial": []
        }
        """;

    private readonly string _content;

    public Flow(bool withIds = true, int scene = SplashScene.BuildIndex, int width = 1280, int height = 720, Action<string>? content = null,
        Action<World>? setup = null)
    {
        _content = Directory.CreateTempSubdirectory("pc-flow-").FullName;
        if (withIds)
        {
            Directory.CreateDirectory(Path.Combine(_content, "AdIDText"));
            File.WriteAllText(Path.Combine(_content, "AdIDText", "AndroidAdID.json"), IdFile);
        }
        content?.Invoke(_content);
        Run = new PlayRun(7, width, height, scene: scene, beforeLoad: w =>
        {
            w.Platform.ContentRoot = _content;
            HouseAdSdk.Configure(w, new AdSdkConfig { AutoComplete = true, LoadDelaySeconds = 0.01f });
            setup?.Invoke(w);
        });
    }

    public PlayRun Run { get; }

    public World World => Run.World;

    public HouseAdSdk Sdk => HouseAdSdk.For(Run.World);

    public int Scene => Run.World.CurrentSceneIndex;

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>.</summary>
    public bool Pump(Func<bool> done, int limit = 900)
    {
        for (var i = 0; i < limit && !done(); i++)
        {
            AdEventThread.Flush(Patience.Limit);
            // Reads and decodes end between two frames, as in the headless host: a frame count
            // then means the same on a busy machine as on an idle one.
            World.WaitForBackgroundWork(Patience.Limit);
            Run.Step();
            if (!done()) Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Loses the run: flat shots into the tower until the game-over screen opens.</summary>
    public bool LoseByMouse() => Lose(() => Run.Shoot(1));

    /// <summary>Loses the run with the fire key alone.</summary>
    public bool LoseByKeyboard() => Lose(() => Run.KeyDown(Key.Space).Step().KeyUp(Key.Space).Step());

    private bool Lose(Action shoot) => Pump(() =>
    {
        var state = Run.State;
        if (state.GameOverUI is { ActiveSelf: true }) return true;
        if (!state.GameOver && !state.PlayerAttack && !state.MonsterDie && !state.gameOver) shoot();
        return false;
    }, 3000);

    public void Dispose()
    {
        Run.Dispose();
        try { Directory.Delete(_content, true); }
        catch (IOException) { }
    }
}
