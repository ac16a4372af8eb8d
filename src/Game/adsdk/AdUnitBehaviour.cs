namespace AdSdk;

/// <summary>How the house-ad server answers one ad unit: whether it fills, and whether its load or show fails.</summary>
public sealed class AdUnitBehaviour
{
    /// <summary>False: every load of the unit fails with "No fill".</summary>
    public bool Fill { get; set; } = true;

    /// <summary>When set, every load of the unit fails with this message.</summary>
    public string? LoadError { get; set; }

    /// <summary>When set, every show of a full-screen ad of the unit fails with this message.</summary>
    public string? ShowError { get; set; }
}
