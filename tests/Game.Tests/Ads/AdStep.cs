namespace Game.Tests.Ads;

/// <summary>What a test does to an ad, through the stand-in's controls or the UI.</summary>
public enum AdStep
{
    /// <summary>The pending load fills.</summary>
    Fill,

    /// <summary>The pending load fails with "No fill.".</summary>
    Fail,

    /// <summary>The loaded event arrives (from another thread) although the SDK has nothing loaded.</summary>
    RawLoaded,

    /// <summary>The player clicks the ad: the banner strip, or the full-screen picture.</summary>
    Click,

    /// <summary>The close button (or the banner's) is clicked.</summary>
    Close,

    /// <summary>A rewarded format's countdown runs out.</summary>
    Countdown,

    /// <summary>The dismissed event arrives (from another thread) without a presentation.</summary>
    RawDismiss,

    /// <summary>The wrapper is hidden.</summary>
    Hide,

    /// <summary>
    /// The next step's event is raised but still on its way to the main thread when the step after
    /// it comes: an event in flight.
    /// </summary>
    InFlight,
}
