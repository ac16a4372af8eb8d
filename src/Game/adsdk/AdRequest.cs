namespace AdSdk;

/// <summary>
/// What an ad load asks for. House ads need no targeting, so the only request is the default one;
/// the type exists so that loads read the same as with any ad network.
/// </summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    // It holds nothing: every load can share the one.
    private static readonly AdRequest Default = new();

    /// <summary>The default request: no keywords, no test devices, no extras.</summary>
    public static AdRequest CreateDefault() => Default;
}
