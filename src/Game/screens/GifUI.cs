using Engine;

/// <summary>
/// The play scene's map backdrop: the map video, or the map GIF in a UI image behind the world;
/// the still map picture switches both off (<see cref="MapStill"/> shows it instead).
/// </summary>
public class GifUI : Component
{
    /// <summary>Plays the map video.</summary>
    public VideoPlayer? video;

    /// <summary>The backdrop image that shows the map GIF.</summary>
    public UiImage? map;

    private bool gifison;
    private float giftime;
    private int numa;
    private bool _videoFailed;

    protected override void OnCreated()
    {
        gifison = _videoFailed = false;
        giftime = 0f;
        numa = 0;
    }

    protected override void OnFirstFrame()
    {
        if (map is { IsDestroyed: false } image) image.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        GiveBackIfVideoFailed();
        if (!string.IsNullOrEmpty(LoadImage.VideoPath[1]) && !gifison)
        {
            if (video is { IsDestroyed: false } player)
            {
                player.Url = LoadImage.VideoPath[1]!;
                player.Play();
            }
            gifison = true;
            // A video that is not there fails at once: the backdrop is back before this frame is drawn.
            GiveBackIfVideoFailed();
            return;
        }
        if (LoadImage.map != null)
        {
            if (!gifison)
            {
                Hide(video?.SceneObject);
                Hide(map?.SceneObject);
                gifison = true;
                return;
            }
        }
        else if (!gifison)
        {
            Hide(video?.SceneObject);
            if (map is { IsDestroyed: false } shown && !shown.SceneObject.ActiveSelf) shown.SceneObject.SetActive(true);
        }

        var frames = LoadImage.mapGif;
        if (frames.Count < 3) return;
        gifison = true;
        giftime += Time.DeltaTime;
        // Each frame shows for its own GIF's delay.
        var delays = LoadImage.mapGifDelay;
        if (numa >= delays.Count || numa >= frames.Count || giftime <= delays[numa]) return;
        if (map is { IsDestroyed: false } image) image.Sprite = frames[numa];
        numa++;
        if (numa >= frames.Count) numa = 0;
        giftime = 0f;
    }

    /// <summary>
    /// The catalogue forms the video's URL even when no video is there: a video that cannot play
    /// gives the screen back to the backdrop image, which keeps its built-in picture.
    /// </summary>
    private void GiveBackIfVideoFailed()
    {
        if (_videoFailed || video is not { IsDestroyed: false, Error.Length: > 0 } failed || !failed.SceneObject.ActiveSelf) return;
        _videoFailed = true;
        failed.SceneObject.SetActive(false);
        if (LoadImage.map == null && map is { IsDestroyed: false } fallback) fallback.SceneObject.SetActive(true);
    }

    private static void Hide(SceneObject? o)
    {
        if (o is { IsDestroyed: false, ActiveSelf: true }) o.SetActive(false);
    }
}
