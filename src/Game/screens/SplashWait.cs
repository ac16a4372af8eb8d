using Ad.Tool;
using Engine;

/// <summary>
/// What moves the splash on: it starts the content catalogue and calls <see cref="SplashUI.SceneGH"/>
/// once the catalogue's loader is idle and at least <see cref="MinimumSeconds"/> have passed (a key
/// or a click skips what is left of that second). When the ad unit id file cannot be read, the
/// facade never finishes; the splash then says so once and opens the home screen itself, and the
/// session shows no ads. Meanwhile it fills the progress bar and puts the content's logo up.
/// </summary>
public class SplashWait : Component
{
    public const float MinimumSeconds = 1f;

    public SplashUI? Splash;

    /// <summary>The progress bar's fill.</summary>
    public UiImage? Progress;

    /// <summary>The logo, replaced by the content's logo once it has loaded.</summary>
    public UiImage? Logo;

    private float _elapsed;
    private bool _skipped;
    private bool _asked;
    private bool _gaveUp;

    /// <summary>Whether <see cref="SplashUI.SceneGH"/> has been called.</summary>
    public bool Asked => _asked;

    protected override void OnCreated()
    {
        Log.Info($"Reading the content folder {World.Platform.ContentRoot}.");
        Game.GameSetup.StartContentCatalogue(World);
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (Input.AnyKeyDown || Input.PointerDown) _skipped = true;
        // The rest of the built-in art goes on the GPU behind the splash, each frame what the worker has ready.
        var artReady = Game.BuiltinArt.WarmUp(World, all: false);
        if (artReady) World.Ui.DefaultFont ??= Game.BuiltinArt.Font(World);
        var idle = artReady && Util.Loader.Instance.IsIdle && World.FindComponent<LoadImage>() is { Requested: true };
        if (Progress is { IsDestroyed: false } bar)
            bar.FillAmount = idle ? 1f : MathF.Min(0.9f, 0.2f + 0.7f * _elapsed / MinimumSeconds);
        if (Logo is { IsDestroyed: false } image && LoadImage.Sp[4] is { } logo) image.Sprite = logo;

        if (!_asked)
        {
            if (!idle || (_elapsed < MinimumSeconds && !_skipped)) return;
            _asked = true;
            if (Splash is { IsDestroyed: false } splash) splash.SceneGH();
            return;
        }
        if (_gaveUp || !LoadJsonFile.Current.IsFailed) return;
        _gaveUp = true;
        SplashUI.LogNoAds();
        World.LoadScene(SplashUI.HomeScene);
    }
}
