namespace Engine;

/// <summary>Something drawn by the UI; the topmost one under the pointer that is a raycast target gets it.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    private (Color Color, bool RaycastTarget) _builtGraphic;

    protected override void KeepBuilt() => _builtGraphic = (Color, RaycastTarget);

    protected override void RestoreBuilt() => (Color, RaycastTarget) = _builtGraphic;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>An image: a sprite over the element's rectangle, optionally filled in part.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image shows, from 0 to 1 (left to right, bottom to top, or clockwise from the top).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's shape inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    private (Sprite? Sprite, FillMethod FillMethod, float FillAmount, bool PreserveAspect) _built;

    protected override void KeepBuilt()
    {
        base.KeepBuilt();
        _built = (Sprite, FillMethod, FillAmount, PreserveAspect);
    }

    protected override void RestoreBuilt()
    {
        base.RestoreBuilt();
        (Sprite, FillMethod, FillAmount, PreserveAspect) = _built;
    }
}

/// <summary>A texture over the element's rectangle (video frames).</summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture? Texture { get; set; }

    private Texture? _built;

    protected override void KeepBuilt()
    {
        base.KeepBuilt();
        _built = Texture;
    }

    protected override void RestoreBuilt()
    {
        base.RestoreBuilt();
        Texture = _built;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line or lines of text in the UI font.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>The font; the UI's default font when null.</summary>
    public BitmapFont? Font { get; set; }

    private (string Text, float FontSize, TextAlign Align, BitmapFont? Font) _built;

    protected override void KeepBuilt()
    {
        base.KeepBuilt();
        _built = (Text, FontSize, Align, Font);
    }

    protected override void RestoreBuilt()
    {
        base.RestoreBuilt();
        (Text, FontSize, Align, Font) = _built;
    }
}
