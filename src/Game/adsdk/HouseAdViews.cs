using System.Numerics;
using Engine;
using Game;

namespace AdSdk;

/// <summary>Builds what the house ads look like: the banner strip and the full-screen overlay.</summary>
internal static class HouseAdViews
{
    public const string CloseButtonName = "AdCloseButton";
    public const string BannerCloseButtonName = "AdBannerCloseButton";

    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);

    /// <summary>
    /// The strip, the same for every banner but for its place and size: each screen that shows a
    /// banner takes the last one's back instead of building it again. Its buttons answer for the
    /// view it shows now (<see cref="BannerStrip"/>).
    /// </summary>
    private static readonly Template Strip = new("AdBanner", static world =>
    {
        var strip = world.CreateObject("AdBanner");
        strip.AddComponent<UiRect>();
        strip.AddComponent<UiImage>(i => i.Sprite = BuiltinArt.Sprite(world, "ad_banner"));
        var shown = strip.AddComponent<BannerStrip>();
        strip.AddComponent<UiButton>().AddListener(shown.Tapped);

        // Small enough to leave the banner readable, large enough to hit.
        CloseButton(strip, BannerCloseButtonName, new Vector2(0f, 1f), 18, new Vector2(2, -2), shown.CloseTapped);
        return strip;
    }) { Recycled = true };

    public static SceneObject BuildBanner(HouseAdLayer layer, BannerView view)
    {
        var strip = layer.World.Clone(Strip, layer.SceneObject);
        var anchor = Anchor(view.Position);
        var rect = strip.GetComponent<UiRect>()!;
        rect.Anchor(anchor);
        rect.Pivot = anchor;
        rect.Size = new Vector2(view.Size.Width, view.Size.Height);
        strip.GetComponent<BannerStrip>()!.View = view;
        return strip;
    }

    /// <summary>A round close button of <paramref name="size"/> in a corner of <paramref name="parent"/>, inset by <paramref name="inset"/>.</summary>
    private static UiButton CloseButton(SceneObject parent, string name, Vector2 corner, float size, Vector2 inset, Action? onClick)
    {
        var close = parent.World.CreateObject(name, parent);
        close.AddComponent<UiRect>(r =>
        {
            r.Anchor(corner);
            r.Pivot = corner;
            r.Size = new Vector2(size, size);
        });
        close.LocalPosition = new Vector3(inset, 0);
        close.AddComponent<UiImage>(i => i.Sprite = BuiltinArt.Sprite(parent.World, "ad_close"));
        var button = close.AddComponent<UiButton>();
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    public static HouseAdOverlay BuildOverlay(HouseAdLayer layer, FullScreenHouseAd ad, string name, float? countdownSeconds)
    {
        var world = layer.World;
        var root = world.CreateObject(name, layer.SceneObject);
        root.AddComponent<UiRect>(r => r.Stretch());
        // The dim backdrop takes every press that misses the ad, so nothing below reacts.
        root.AddComponent<UiImage>(i =>
        {
            i.Sprite = layer.WhiteSprite;
            i.Color = Dim;
        });

        var picture = world.CreateObject("AdPicture", root);
        picture.AddComponent<UiRect>(r => r.Size = new Vector2(960, 600));
        picture.AddComponent<UiImage>(i => i.Sprite = BuiltinArt.Sprite(world, "ad_full"));
        var pictureButton = picture.AddComponent<UiButton>();

        var close = CloseButton(picture, CloseButtonName, new Vector2(1f, 1f), 56, new Vector2(-10, -10), null);
        close.ShortcutKey = Key.Escape;

        UiText? label = null;
        if (countdownSeconds != null)
        {
            var text = world.CreateObject("AdCountdown", picture);
            text.AddComponent<UiRect>(r =>
            {
                // On the ground band at the bottom, clear of the ad's title.
                r.Anchor(new Vector2(0.5f, 0f));
                r.Pivot = new Vector2(0.5f, 0f);
                r.Size = new Vector2(520, 40);
            });
            text.LocalPosition = new Vector3(0, 12, 0);
            label = text.AddComponent<UiText>(t =>
            {
                t.FontSize = 30;
                t.Font = BuiltinArt.Font(world);
            });
        }

        var overlay = root.AddComponent<HouseAdOverlay>(o =>
        {
            o.Ad = ad;
            o.Picture = picture;
            o.Countdown = label;
            o.SecondsLeft = countdownSeconds;
        });
        // The buttons go to the overlay, which passes them on to the ad it shows: kept, it serves the next ad.
        pictureButton.AddListener(overlay.PictureClicked);
        close.AddListener(overlay.CloseClicked);
        return overlay;
    }

    /// <summary>The anchor and pivot of a banner position.</summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => new Vector2(0.5f, 1f),
        AdPosition.Bottom => new Vector2(0.5f, 0f),
        AdPosition.TopLeft => new Vector2(0f, 1f),
        AdPosition.TopRight => new Vector2(1f, 1f),
        AdPosition.BottomLeft => new Vector2(0f, 0f),
        AdPosition.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };
}

/// <summary>The banner view a strip shows, which its buttons answer for; a strip taken back for another banner answers for that one.</summary>
internal sealed class BannerStrip : Component
{
    public BannerView? View { get; set; }

    internal void Tapped() => View?.Tapped();

    internal void CloseTapped() => View?.Close();

    protected override void OnDestroyed() => View = null;
}
