using SkiaSharp;

namespace ArtGen;

/// <summary>What every drawing function needs: the palette and the lettering typeface.</summary>
public sealed class ArtContext : IDisposable
{
    public ArtContext(Theme theme, SKTypeface bold)
    {
        Theme = theme;
        Bold = bold;
    }

    public Theme Theme { get; }

    public SKTypeface Bold { get; }

    /// <summary>Outline width used by most shapes at 100 pixels per unit.</summary>
    public const float Line = 2.5f;

    public void Dispose() => Bold.Dispose();
}
