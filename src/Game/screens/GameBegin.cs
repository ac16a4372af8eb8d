using Ad.Tool;
using AdSdk;
using Engine;

/// <summary>
/// The home screen: the top banner, the start button, the content's pictures, and the begin
/// backdrop (a video, a still picture or an animated GIF, whichever the catalogue found).
/// </summary>
public class GameBegin : Component
{
    /// <summary>The play scene's build index.</summary>
    public const int PlayScene = 2;

    /// <summary>The start button.</summary>
    public UiButton? StartGame;

    /// <summary>Index-aligned with the picture slots: 0 the begin backdrop, 1 and up show slots 1 and up.</summary>
    public List<UiImage> imageUI = [];

    /// <summary>Plays the begin video; its object is hidden when a picture or GIF is used instead.</summary>
    public VideoPlayer? video;

    private bool gifison;
    private float giftime;
    private int numa;

    protected override void OnCreated()
    {
        gifison = false;
        giftime = 0f;
        numa = 0;
    }

    protected override void OnFirstFrame()
    {
        AdManager.Instance.ShowAdBanner("B1", AdPosition.Top, null);
        StartGame?.AddListener(StartGameInfo);
        for (var i = 1; i < imageUI.Count; i++)
        {
            // An empty slot keeps the built-in picture: a blank home screen is never what an author meant.
            if (i < LoadImage.Sp.Length && LoadImage.Sp[i] is { } sprite && imageUI[i] is { IsDestroyed: false } image)
                image.Sprite = sprite;
        }
    }

    protected override void OnUpdate()
    {
        if (imageUI.Count == 0 || imageUI[0] is not { IsDestroyed: false } backdrop) return;
        if (!string.IsNullOrEmpty(LoadImage.VideoPath[0]) && !gifison)
        {
            if (video is { IsDestroyed: false } player)
            {
                player.Url = LoadImage.VideoPath[0]!;
                player.Play();
            }
            gifison = true;
            return;
        }
        if (LoadImage.Sp[0] is { } still && !gifison)
        {
            HideVideo();
            backdrop.Sprite = still;
            gifison = true;
            return;
        }

        var frames = LoadImage.BeginGif;
        if (frames.Count < 3) return;
        HideVideo();
        gifison = true;
        giftime += Time.DeltaTime;
        // Each frame shows for its own GIF's delay; a delay list shorter than the frames holds the picture.
        var delays = LoadImage.BeginGifDelay;
        if (numa >= delays.Count || numa >= frames.Count || giftime <= delays[numa]) return;
        backdrop.Sprite = frames[numa];
        numa++;
        if (numa >= frames.Count) numa = 0;
        giftime = 0f;
    }

    /// <summary>However the home screen goes (a reload too), its banner goes with it.</summary>
    protected override void OnDestroyed() => AdManager.Instance.HideAdBannerIfShown();

    /// <summary>Start: the play scene opens after this frame; the banner goes at once.</summary>
    public void StartGameInfo()
    {
        World.LoadScene(PlayScene);
        AdManager.Instance.HideAdBanner();
    }

    private void HideVideo()
    {
        if (video is { IsDestroyed: false } player && player.SceneObject.ActiveSelf) player.SceneObject.SetActive(false);
    }
}
