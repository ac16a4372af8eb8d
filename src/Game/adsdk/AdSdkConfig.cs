namespace AdSdk;

/// <summary>
/// The stand-in's behaviour: load delay, reward countdown, and which ad units fill. Read from
/// <see cref="FileName"/> in the data folder, or set in code (tests). By default every
/// well-formed ad unit id fills.
/// </summary>
public sealed class AdSdkConfig
{
    public const string FileName = "adsdk.json";

    /// <summary>Real seconds from a load request to its outcome.</summary>
    public float LoadDelaySeconds { get; set; } = 0.5f;

    /// <summary>False: loads stay pending until a test resolves them (<see cref="HouseAd.FinishLoad()"/>).</summary>
    public bool AutoComplete { get; set; } = true;

    /// <summary>Real seconds a rewarded format must stay on screen before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;

    public double RewardAmount { get; set; } = 10;

    public string RewardType { get; set; } = "coins";

    /// <summary>For ad units that <see cref="Units"/> does not name.</summary>
    public AdUnitBehaviour Default { get; set; } = new();

    /// <summary>Per ad unit id (exact).</summary>
    public Dictionary<string, AdUnitBehaviour> Units { get; } = new(StringComparer.Ordinal);

    public AdUnitBehaviour For(string adUnitId) => Units.TryGetValue(adUnitId, out var b) ? b : Default;
}
