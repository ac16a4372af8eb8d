using Ad.Tool;
using Engine;

/// <summary>The splash scene's one action: set the ads up, then open the home scene.</summary>
public class SplashUI : Component
{
    /// <summary>The home scene's build index.</summary>
    public const int HomeScene = 1;

    private Action? _finish;

    /// <summary>
    /// Starts the ad facade with the ad unit id file; the facade runs the finish action, which opens
    /// the home scene, once the file has been read.
    /// </summary>
    public void SceneGH()
    {
        _finish ??= () => World.LoadScene(HomeScene);
        AdManager.Instance.DataInit(AdIDFileName.AndroidAdID, 0, false, _finish);
    }

    /// <summary>The one line that says why this session shows no ads.</summary>
    internal static void LogNoAds() =>
        Log.Warning("The ad unit id file AdIDText/AndroidAdID.json could not be read; this session shows no ads.");
}
