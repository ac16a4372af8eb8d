namespace AdSdk;

/// <summary>Where one ad object of the SDK stands.</summary>
public enum HouseAdPhase
{
    /// <summary>Made, nothing asked yet.</summary>
    New,

    /// <summary>A load is pending.</summary>
    Loading,

    /// <summary>Filled and ready (a banner: on its strip).</summary>
    Loaded,

    /// <summary>A full-screen ad is on screen.</summary>
    Showing,

    /// <summary>The load or the show failed.</summary>
    Failed,

    /// <summary>A full-screen ad was closed by the player, or a banner by its close button.</summary>
    Closed,

    /// <summary>Destroyed by its owner; raises nothing more.</summary>
    Destroyed,
}
