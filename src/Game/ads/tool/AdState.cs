namespace Ad.Tool;

/// <summary>Where one ad unit wrapper stands; every change is logged by the member's name.</summary>
public enum AdState
{
    Null = -1,

    /// <summary>The load was refused for want of a network; also the state of a new wrapper.</summary>
    NoNetwork = 0,

    /// <summary>A load was handed to the ad SDK.</summary>
    AdEnter = 1,

    /// <summary>The ad did its job (a banner on screen, a full-screen ad closed after it was seen).</summary>
    AdSucceed = 2,

    /// <summary>The ad is on screen.</summary>
    AdPlaying = 3,

    /// <summary>The ad failed to load or to show.</summary>
    AdDefeated = 4,

    /// <summary>The ad was closed or taken down without success.</summary>
    AdExit = 5,

    Count = 6,
}
