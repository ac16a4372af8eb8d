using System.Globalization;
using System.Numerics;
using Engine;

namespace AdSdk;

/// <summary>
/// Keeps a full-screen ad fitted to the window and runs the countdown of rewarded formats, in real
/// seconds so that a paused game does not stop it.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    private static readonly Vector2 PictureSize = new(960, 600);

    internal FullScreenHouseAd? Ad { get; set; }
    internal SceneObject? Picture { get; set; }
    internal UiText? Countdown { get; set; }

    /// <summary>Seconds to the reward; null for formats without one, 0 once it is earned.</summary>
    public float? SecondsLeft { get; internal set; }

    // Each time it comes up, a kept overlay too.
    protected override void OnEnabled()
    {
        Fit();
        ShowCountdown();
    }

    /// <summary>A kept overlay comes up again for <paramref name="ad"/>.</summary>
    internal void Reuse(FullScreenHouseAd ad, float? countdownSeconds)
    {
        Ad = ad;
        SecondsLeft = countdownSeconds;
        SceneObject.SetActive(true);
    }

    // Its buttons go to the ad it shows now, so that a kept overlay serves the next ad.
    internal void PictureClicked() => Ad?.PictureClicked();

    internal void CloseClicked() => Ad?.Close();

    protected override void OnUpdate()
    {
        Fit();
        if (SecondsLeft is > 0f and var left)
        {
            SecondsLeft = Math.Max(0f, left - Time.UnscaledDeltaTime);
            if (SecondsLeft == 0f) Ad?.CountdownEnded();
        }
        ShowCountdown();
    }

    internal void EndCountdown()
    {
        if (SecondsLeft is not > 0f) return;
        SecondsLeft = 0f;
        ShowCountdown();
        Ad?.CountdownEnded();
    }

    private void Fit()
    {
        if (!Picture.Exists()) return;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var rect = Picture.GetComponent<UiRect>();
        if (canvas == null || rect == null) return;
        var scale = canvas.ScaleFactor;
        var room = new Vector2(World.Camera.WindowWidth, World.Camera.WindowHeight) / MathF.Max(scale, 1e-6f) * 0.92f;
        var fit = MathF.Min(1f, MathF.Min(room.X / PictureSize.X, room.Y / PictureSize.Y));
        rect.Size = PictureSize * MathF.Max(fit, 0.05f);
    }

    private void ShowCountdown()
    {
        if (Countdown == null || SecondsLeft is not { } left) return;
        Countdown.Text = left > 0f
            ? "Reward in " + ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture)
            : "Reward earned!";
    }
}
