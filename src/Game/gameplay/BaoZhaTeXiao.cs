using System.Diagnostics.CodeAnalysis;
using Engine;

/// <summary>On explosion effects; its timeline calls <see cref="GameOver"/> and then <see cref="Disgame"/>.</summary>
public class BaoZhaTeXiao : Component
{
    /// <summary>Removes the effect and hides the score pop-up.</summary>
    public void Disgame()
    {
        SceneObject.Destroy();
        var gs = GameInfoColler.Live;
        if (gs != null && gs.NowScoreUI.Exists()) gs.NowScoreUI.SetActive(false);
    }

    /// <summary>Opens the game-over screen when the run is over and the last shot was the monster's.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "A timeline event of the effect's own instance, as Disgame is.")]
    public void GameOver()
    {
        var gs = GameInfoColler.Live;
        if (gs == null || !gs.PlayTX || !gs.gameOver) return;
        if (gs.GameOverUI.Exists()) gs.GameOverUI.SetActive(true);
        if (gs.PlayerUI.Exists()) gs.PlayerUI.SceneObject.Parent?.SetActive(false);
    }
}
