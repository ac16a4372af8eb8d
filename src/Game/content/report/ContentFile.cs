namespace Game.Content;

/// <summary>
/// One file the game looks for, by its path relative to the content folder ('/' between names),
/// and the content slot the catalogue puts it in (<c>Sp[1]</c>, <c>map</c>, <c>BeginGif</c>, ...).
/// A file that stands in for a packed built-in one names it, with the pivot the game puts it on:
/// that is what <c>--export-content</c> writes and what the report measures a picture against.
/// </summary>
public sealed record ContentFile(string RelativePath, ContentKind Kind, string Target)
{
    /// <summary>The packed built-in file this one replaces; null when there is none (animations, videos, the ad unit ids).</summary>
    public string? BuiltinFile { get; init; }

    /// <summary>Where the game puts the picture, in words for the export's README.</summary>
    public string Pivot { get; init; } = "";

    /// <summary>A backdrop, stretched over the screen whatever its size.</summary>
    public bool Stretched { get; init; }

    /// <summary>
    /// The built-in picture's own pivot (normalised, y up) when it is not the centre: a loaded
    /// picture turns about its centre, so the exported one is padded to put that point there.
    /// </summary>
    public System.Numerics.Vector2? BuiltinPivot { get; init; }

    /// <summary>The slot's field and, for the arrays, its index (-1 for a single field or a list).</summary>
    public (string Field, int Index) Slot
    {
        get
        {
            var open = Target.IndexOf('[', StringComparison.Ordinal);
            return open < 0
                ? (Target, -1)
                : (Target[..open], int.Parse(Target[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
