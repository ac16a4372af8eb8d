using Engine;

/// <summary>
/// The pause screen's way home: time runs again first (scene loads leave the time scale as it is,
/// and a home screen or a next run at a time scale of 0 would stand still), then the home scene.
/// </summary>
public class PauseHome : Component
{
    public const int HomeScene = 1;

    public UiButton? Home;

    protected override void OnFirstFrame() => Home?.AddListener(HomepageInfo);

    public void HomepageInfo()
    {
        Audios.Play(1);
        Time.TimeScale = 1f;
        World.LoadScene(HomeScene);
    }
}
