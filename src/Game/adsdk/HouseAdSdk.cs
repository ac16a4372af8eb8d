using Engine;

namespace AdSdk;

/// <summary>
/// The house-ad SDK of one world: its configuration, its on-screen layer and the ad objects made in
/// it. Ad objects find it through <see cref="World.Current"/> when they are made, as game code has
/// no world at hand where it asks for an ad. Operations that touch the screen run on the main
/// thread (they are posted there when called from elsewhere); events are raised on
/// <see cref="AdEventThread"/>.
/// </summary>
public sealed class HouseAdSdk
{
    private const int KeptAds = 64;

    private readonly List<HouseAd> _ads = [];
    private AdSdkConfig? _config;
    private bool _configFromCode;
    private HouseAdLayer? _layer;

    private HouseAdSdk(World world) => World = world;

    public World World { get; }

    /// <summary>The SDK of <paramref name="world"/>, made on first use. Main thread only.</summary>
    public static HouseAdSdk For(World world) => world.Services.Get(static w => new HouseAdSdk(w));

    /// <summary>The SDK of the running world.</summary>
    public static HouseAdSdk Current =>
        For(World.Current ?? throw new InvalidOperationException("House ads need a running world."));

    /// <summary>
    /// Starts the SDK of the running world: reads the configuration (unless code has set one), puts
    /// its layer up and raises <paramref name="onComplete"/> on the event thread. Calling it again
    /// reads the configuration file again. Ads may be asked for before it completes.
    /// </summary>
    public static void Initialize(Action? onComplete)
    {
        var sdk = Current;
        sdk.OnMain(() =>
        {
            if (!sdk._configFromCode) sdk._config = AdSdkConfigFile.Load(sdk.World.Platform.DataDir);
            _ = sdk.Layer;
            Log.Info("House ads: SDK initialised.");
            if (onComplete != null) AdEventThread.Raise(onComplete);
        });
    }

    /// <summary>Sets the behaviour in code; the configuration file is no longer read for this world.</summary>
    public static void Configure(World world, AdSdkConfig config)
    {
        var sdk = For(world);
        sdk._config = config;
        sdk._configFromCode = true;
    }

    /// <summary>The behaviour in force; the file in the data folder is read on first need.</summary>
    public AdSdkConfig Config => _config ??= AdSdkConfigFile.Load(World.Platform.DataDir);

    /// <summary>The most recent ad objects of this world, oldest first (tests and diagnostics).</summary>
    public IReadOnlyList<HouseAd> Ads
    {
        get { lock (_ads) return _ads.ToArray(); }
    }

    /// <summary>The newest ad object of type T, or null.</summary>
    public T? Last<T>() where T : HouseAd
    {
        lock (_ads)
        {
            for (var i = _ads.Count - 1; i >= 0; i--)
                if (_ads[i] is T t) return t;
        }
        return null;
    }

    /// <summary>
    /// Whether an ad unit id has the form the house-ad server accepts: 1 to 128 characters of
    /// letters, digits and - _ . / : ~ (an ad network's "pub-…/…" ids included).
    /// </summary>
    public static bool IsWellFormedAdUnitId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 128) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.' or '/' or ':' or '~')) return false;
        return true;
    }

    /// <summary>What a load of <paramref name="adUnitId"/> ends in: null when it fills, else the failure message.</summary>
    public string? LoadOutcome(string adUnitId)
    {
        if (!IsWellFormedAdUnitId(adUnitId)) return $"Invalid ad unit id '{adUnitId}'.";
        var b = Config.For(adUnitId);
        if (!string.IsNullOrEmpty(b.LoadError)) return b.LoadError;
        return b.Fill ? null : "No fill.";
    }

    /// <summary>The failure message of a show of <paramref name="adUnitId"/>, or null when it shows.</summary>
    public string? ShowOutcome(string adUnitId)
    {
        var e = Config.For(adUnitId).ShowError;
        return string.IsNullOrEmpty(e) ? null : e;
    }

    /// <summary>The layer the ads are drawn on, put up again if something took it down.</summary>
    internal HouseAdLayer Layer
    {
        get
        {
            if (_layer.Exists()) return _layer;
            var obj = World.CreateObject("HouseAds");
            _layer = obj.AddComponent<HouseAdLayer>(l => l.Sdk = this);
            return _layer;
        }
    }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == World.MainThreadId;

    /// <summary>Runs screen work now on the main thread, or posts it there from any other.</summary>
    internal void OnMain(Action work)
    {
        if (IsMainThread) work();
        else World.Post(work);
    }

    internal void Register(HouseAd ad)
    {
        lock (_ads)
        {
            _ads.Add(ad);
            if (_ads.Count > KeptAds) _ads.RemoveAt(0);
        }
    }
}
