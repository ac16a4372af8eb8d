using Ad.Tool;

namespace Ad.Google;

/// <summary>How the platform object drives one ad unit wrapper.</summary>
public interface IGoogleAd
{
    /// <summary>Starts one load-and-show; the outcome arrives later as states.</summary>
    void Load(AdStateCallback? callback);

    /// <summary>Takes the ad down and drops the ad SDK object.</summary>
    void Hide();

    AdState GetAdState();

    /// <summary>Whether the current ad has ended, so that the wrapper may be replaced.</summary>
    bool IsSuccessPlay();
}
