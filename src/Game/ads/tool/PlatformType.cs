namespace Ad.Tool;

/// <summary>The ad platform the facade sets up.</summary>
public enum PlatformType
{
    Null = -1,
    Google = 0,

    /// <summary>Named only: no platform object serves it.</summary>
    TouTiao = 1,

    Count = 2,
}
