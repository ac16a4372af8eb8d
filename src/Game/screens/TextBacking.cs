using System.Numerics;
using Engine;

/// <summary>
/// Sizes a text's element to the text plus a padding, so that the backing image on the same
/// element (drawn before the text) is as long as the text: text over the world stays readable
/// over a cloud or a tree. A text wider than the screen is broken into two lines at the space
/// nearest its middle. Follows the text and the window when they change.
/// </summary>
public sealed class TextBacking : Component
{
    public static readonly Color Shade = new(0.08f, 0.1f, 0.2f, 0.45f);

    /// <summary>Room around the text, in canvas units: left and right, above and below.</summary>
    public Vector2 Padding = new(16f, 4f);

    /// <summary>Kept clear at each side of the screen, in canvas units.</summary>
    public float Margin = 16f;

    private string? _source, _shown;
    private float _sizedAt, _room;

    protected override void OnCreated()
    {
        _source = _shown = null;
        _sizedAt = _room = 0f;
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (SceneObject.GetComponent<UiText>() is not { } text || SceneObject.GetComponent<UiRect>() is not { } rect) return;
        if (SceneObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        var room = World.Camera.WindowWidth / MathF.Max(canvas.ScaleFactor, 1e-6f) - 2f * Margin - 2f * Padding.X;
        if (ReferenceEquals(_shown, text.Text) && _sizedAt == text.FontSize && _room == room) return;
        if (!ReferenceEquals(_shown, text.Text)) _source = text.Text;
        var font = text.Font ?? World.Ui.DefaultFont;
        var shown = _source ?? "";
        if (Width(font, shown, text.FontSize) > room && Split(shown) is { } split) shown = split;
        var parts = shown.Split('\n');
        var width = 0f;
        foreach (var line in parts) width = MathF.Max(width, Width(font, line, text.FontSize));
        var lines = parts.Length;
        var lineHeight = font is null ? text.FontSize : font.LineHeight * text.FontSize / font.Size;
        // The font's glyphs with their outline stand a little taller than the font size.
        rect.Size = new Vector2(width + 2f * Padding.X, text.FontSize * 1.2f + (lines - 1) * lineHeight + 2f * Padding.Y);
        text.Text = shown;
        _shown = shown;
        _sizedAt = text.FontSize;
        _room = room;
    }

    private static float Width(BitmapFont? font, string s, float size) => font?.Measure(s, size) ?? s.Length * size * 0.6f;

    /// <summary>The text in two lines, broken at the space nearest its middle; null when it has none.</summary>
    private static string? Split(string s)
    {
        var best = -1;
        for (var i = 0; i < s.Length; i++)
            if (s[i] == ' ' && (best < 0 || Math.Abs(i - s.Length / 2) < Math.Abs(best - s.Length / 2))) best = i;
        return best < 0 ? null : string.Concat(s.AsSpan(0, best), "\n", s.AsSpan(best + 1));
    }
}
