using Engine;

/// <summary>The score pop-up: shows the picture of the last result when it is activated.</summary>
public class NowScoreUI : Component
{
    /// <summary>The pop-up's image.</summary>
    public UiImage? ScoreUI;

    /// <summary>Pictures by result code: 0 miss, 1 one point, 2 two points.</summary>
    public List<Sprite> ScoreSp = [];

    protected override void OnEnabled()
    {
        var gs = GameInfoColler.Live;
        if (gs == null || !ScoreUI.Exists()) return;
        var code = gs.XianShiNowScore;
        if (code >= 0 && code < ScoreSp.Count) ScoreUI.Sprite = ScoreSp[code];
    }
}
