using Ad.Tool;
using Engine;

/// <summary>The game-over screen: an interstitial, the run's score, the best score, replay and home.</summary>
public class GameOver : Component
{
    /// <summary>Replay: the play scene again.</summary>
    public UiButton? ToAGame;

    /// <summary>Back to the home scene.</summary>
    public UiButton? Homepage;

    /// <summary>The run's score.</summary>
    public UiText? Score;

    /// <summary>The best score.</summary>
    public UiText? HigScore;

    /// <summary>Each time the screen opens: the play screen's banner goes, an interstitial is asked for.</summary>
    protected override void OnEnabled()
    {
        // The run is over and its score final: it is kept for replay (or, replayed, checked).
        Game.Replays.RunRecorder.Of(World)?.RunEnded();
        AdManager.Instance.HideAdBanner();
        // A replay ends on the run's game-over screen, not on an ad.
        if (Game.Replays.ReplayPlayback.Of(World) == null) AdManager.Instance.ShowAdInterstitial("I1", null);
    }

    protected override void OnFirstFrame()
    {
        var gs = GameInfoColler.Live;
        var score = gs?.Score ?? 0;
        if (Score.Exists()) Score.Text = CountText.Of(score);
        var settings = World.Settings;
        var best = settings.GetInt(GameInfoColler.HighScoreKey, 0);
        string shown;
        if (score > best)
        {
            settings.SetInt(GameInfoColler.HighScoreKey, score);
            shown = CountText.Of(score);
        }
        else
        {
            shown = CountText.Of(settings.GetInt(GameInfoColler.HighScoreKey, 0));
        }
        if (HigScore.Exists()) HigScore.Text = shown;
        // Made once: the screen is kept with its scene, and each run's end adds them again.
        ToAGame?.AddListener(_toAGame ??= ToAGameInfo);
        Homepage?.AddListener(_homepage ??= HomepageInfo);
    }

    private Action? _toAGame, _homepage;

    /// <summary>Loads the play scene again.</summary>
    public void ToAGameInfo() => World.LoadScene(2);

    /// <summary>Loads the home scene.</summary>
    public void HomepageInfo() => World.LoadScene(1);
}
