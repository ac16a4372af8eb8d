using Engine;

/// <summary>The pause screen: its continue button lets time run again.</summary>
public class SuspendUI : Component
{
    /// <summary>The continue button.</summary>
    public UiButton? ContinueTo;

    /// <summary>Shown again on continue: the pause button's object.</summary>
    public SceneObject? ga;

    protected override void OnFirstFrame() => ContinueTo?.AddListener(ContinueToInfo);

    /// <summary>Continue: click sound, time runs, the pause button comes back.</summary>
    public void ContinueToInfo()
    {
        Audios.Play(SoundNumber.Click);
        Time.TimeScale = 1f;
        if (ga.Exists()) ga.SetActive(true);
        SceneObject.SetActive(false);
    }
}
