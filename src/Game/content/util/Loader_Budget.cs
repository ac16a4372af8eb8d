namespace Util;

/// <summary>
/// The budget for decoded content: every slot at its own limit at once would take gigabytes, so
/// all decoded pictures, animations and sounds together stay under one bound. A file that would
/// pass it is refused with one line naming it, as a file too large for its own limit is.
/// </summary>
public sealed partial class Loader
{
    /// <summary>The default budget: 1 GB of decoded pixels and samples across the content folder.</summary>
    public const long DefaultDecodedBudget = 1024L * 1024 * 1024;

    private readonly Dictionary<string, long> _charged = new(StringComparer.Ordinal);

    /// <summary>Most bytes all decoded content may take together.</summary>
    public long DecodedBudget { get; set; } = DefaultDecodedBudget;

    /// <summary>Bytes of decoded content taken so far (each path counted once).</summary>
    public long DecodedBytes { get; private set; }

    /// <summary>
    /// Counts <paramref name="bytes"/> of decoded content for <paramref name="path"/> against the
    /// budget; false, with the reason, when it would pass it. A path already counted is free: a
    /// stored read answered again replaces what it made before.
    /// </summary>
    public bool TryCharge(string path, long bytes, out string error)
    {
        error = "";
        if (_charged.ContainsKey(path)) return true;
        if (DecodedBytes + bytes > DecodedBudget)
        {
            error = $"too large for what is left of the budget for decoded content: it takes {Mb(bytes)} MB, " +
                    $"{Mb(DecodedBytes)} of {Mb(DecodedBudget)} MB are taken by the files loaded before it";
            return false;
        }
        _charged[path] = bytes;
        DecodedBytes += bytes;
        return true;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString(bytes < 1024 * 1024 ? "0.##" : "0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Forgets every stored read and what it cost, so that the next request for a path reads the
    /// file again (the content folder is being reloaded). Requests still waiting go on.
    /// </summary>
    public void Forget()
    {
        LoadedList.Clear();
        _charged.Clear();
        DecodedBytes = 0;
    }
}
