namespace Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>What the machine supplies: folders, decoders, network state.</summary>
public sealed class Platform
{
    /// <summary>The packaged content folder (absolute).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Where the game's program files live.</summary>
    public string PackagePath { get; set; } = AppContext.BaseDirectory;

    /// <summary>Where the settings store and the log live.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Always false here; kept so that code written for phones reads the same.</summary>
    public bool IsAndroid { get; set; }

    public IMediaDecoder Decoder { get; set; } = new NoMediaDecoder();

    public IVideoDecoder? VideoDecoder { get; set; }

    /// <summary>Network reachability (the system's, renewed when it reports a change); replaceable for tests.</summary>
    public Func<NetworkReachability> Reachability { get; set; } = NetworkWatch.Reachability;

    /// <summary>The folder <paramref name="name"/> in the user's local data folder.</summary>
    public static string DefaultDataDir(string name = "pagoda-cannon")
    {
        // Not created here: a HOME that cannot be used is the caller's to report, not a crash.
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "pagoda-cannon-data");
        return Path.Combine(baseDir, name);
    }
}
