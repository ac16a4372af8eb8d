using Engine;

namespace AdSdk;

/// <summary>
/// The screen canvas the house ads are drawn on: above every other canvas, kept across scene loads.
/// It also keeps the SDK's clock: load delays count real seconds here, so pausing the game does not
/// hold an ad back.
/// </summary>
public sealed class HouseAdLayer : Component
{
    /// <summary>Above anything a scene draws.</summary>
    public const int SortOrder = 30000;

    private readonly List<(double Due, Action Action)> _timers = [];
    private readonly List<Action> _due = [];
    private readonly Dictionary<string, Stack<HouseAdOverlay>> _keptOverlays = new(StringComparer.Ordinal);
    private double _now;
    private Sprite? _white;

    internal HouseAdSdk? Sdk { get; set; }

    /// <summary>A white sprite for tinted plain areas; a sprite, not a bare colour, so every host draws it alike.</summary>
    internal Sprite WhiteSprite => _white ??= Sprite.Create(Texture.Solid(4, 4, Color.White, "house-ad-white"));

    /// <summary>
    /// A full-screen overlay named <paramref name="name"/> for <paramref name="ad"/>: one kept from an
    /// earlier ad (switched off when that one went), or a new one. Showing an ad builds nothing twice.
    /// </summary>
    internal HouseAdOverlay TakeOverlay(FullScreenHouseAd ad, string name, float? countdownSeconds)
    {
        if (_keptOverlays.TryGetValue(name, out var kept))
        {
            while (kept.Count > 0)
            {
                var overlay = kept.Pop();
                if (!overlay.Exists()) continue;
                overlay.Reuse(ad, countdownSeconds);
                return overlay;
            }
        }
        return HouseAdViews.BuildOverlay(this, ad, name, countdownSeconds);
    }

    /// <summary>Takes an overlay off the screen and keeps it for the next ad of its name.</summary>
    internal void KeepOverlay(HouseAdOverlay overlay)
    {
        overlay.Ad = null;
        overlay.SceneObject.SetActive(false);
        var name = overlay.SceneObject.Name;
        if (!_keptOverlays.TryGetValue(name, out var kept)) _keptOverlays[name] = kept = new Stack<HouseAdOverlay>(2);
        kept.Push(overlay);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> real seconds.</summary>
    internal void After(float seconds, Action action) => _timers.Add((_now + Math.Max(0f, seconds), action));

    protected override void OnCreated()
    {
        SceneObject.SurviveSceneLoads();
        SceneObject.AddComponent<Canvas>(c =>
        {
            c.Mode = CanvasMode.Screen;
            c.SortOrder = SortOrder;
        });
    }

    protected override void OnUpdate()
    {
        _now += Time.UnscaledDeltaTime;
        if (_timers.Count == 0) return;
        // Due timers leave the list before they run: a timer may start another.
        var due = _due;
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due > _now + 1e-6) continue;
            due.Add(_timers[i].Action);
            _timers.RemoveAt(i--);
        }
        for (var i = 0; i < due.Count; i++)
        {
            try { due[i](); }
            catch (Exception e) { Log.Error($"House ads: a timed step failed: {e}"); }
        }
        due.Clear();
    }
}
