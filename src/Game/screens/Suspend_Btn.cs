using Engine;

/// <summary>The pause button: freezes the game and opens the pause screen.</summary>
public class Suspend_Btn : Component
{
    /// <summary>The pause button.</summary>
    public UiButton? Susp_But;

    protected override void OnFirstFrame() => Susp_But?.AddListener(Susp_ButInfo);

    /// <summary>Pause: click sound first, then time stops.</summary>
    public void Susp_ButInfo()
    {
        Audios.Play(SoundNumber.Click);
        Time.TimeScale = 0f;
        var gs = GameInfoColler.Live;
        if (gs != null && gs.SuspendUI.Exists()) gs.SuspendUI.SetActive(true);
        SceneObject.SetActive(false);
    }
}
