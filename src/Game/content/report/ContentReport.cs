using Engine;

namespace Game.Content;

/// <summary>
/// The content report for content authors: for every slot of the catalogue, the files looked for
/// in fallback order, which one the game will use, and why any present file is refused. Runs with
/// no window. Exit code 0 when every present file can be used, 1 otherwise, 2 when the folder is not
/// there. An ad unit id file that is missing or cannot be read is only a warning: the game then runs
/// without ads, which is a fine way to ship it.
/// </summary>
public static class ContentReport
{
    public const string AdIdFile = "AdIDText/AndroidAdID.json";

    /// <summary>Checks <paramref name="contentDir"/> with the given decoders and prints the table to <paramref name="output"/>.</summary>
    /// <param name="decodedBudget">Most bytes all decoded content may take together, as in the game.</param>
    public static int Run(string contentDir, IMediaDecoder decoder, IVideoDecoder? video, TextWriter output,
        long decodedBudget = Util.Loader.DefaultDecodedBudget)
    {
        var dir = Path.GetFullPath(contentDir);
        if (!Directory.Exists(dir))
        {
            output.WriteLine($"Content folder {dir}: no such folder.");
            return 2;
        }
        var checker = new FileChecker(dir, decoder, video);
        var table = new ReportTable(["SLOT", "FILE (in the order tried)", "STATUS"]);
        var refused = 0;
        var present = 0;
        string? adWarning = null;
        long decoded = 0;
        foreach (var slot in ContentSlot.All)
        {
            var verdicts = slot.Files.Select(checker.Check).ToArray();
            var (used, end, outcome) = Choose(slot, verdicts);
            // The game refuses a file that would pass the budget for decoded content, then takes its fallback.
            while (used >= 0 && decoded + verdicts[used].DecodedBytes > decodedBudget)
            {
                verdicts[used] = new(FileState.TooLarge,
                    $"{verdicts[used].Detail}, but {Mb(verdicts[used].DecodedBytes)} MB decoded pass the budget of {Mb(decodedBudget)} MB for all content, {Mb(decoded)} MB of it taken by the slots above");
                (used, end, outcome) = Choose(slot, verdicts);
            }
            if (used >= 0) decoded += verdicts[used].DecodedBytes;
            for (var i = 0; i < slot.Files.Count; i++)
            {
                var v = verdicts[i];
                var withoutAds = slot.Files[i].Kind == ContentKind.AdIds && v.State is FileState.Missing or FileState.Unreadable;
                if (withoutAds) adWarning = v.State == FileState.Missing ? "is missing" : $"cannot be read ({v.Detail})";
                else if (v.IsPresent) present++;
                if (v.IsRefused && !withoutAds) refused++;
                var described = withoutAds && v.State == FileState.Unreadable ? $"warning: unreadable ({v.Detail})" : v.Describe();
                var status = i == used ? "USED: " + described
                    : i > end ? "not tried: " + described
                    : described;
                table.Add(i == 0 ? $"{slot.Name} ({slot.Role})" : "", slot.Files[i].RelativePath, status);
            }
            if (slot.Files.Count > 1 || used < 0) table.Add("", "", "-> " + outcome);
        }
        output.WriteLine($"Content folder: {dir}");
        table.Write(output);
        output.WriteLine();
        output.WriteLine(refused == 0
            ? $"OK: all {present} present files can be used."
            : $"NOT OK: {refused} of {present} present files cannot be used (see \"refused\" above).");
        if (adWarning != null) output.WriteLine($"WARNING: {AdIdFile} {adWarning}; the game runs without ads.");
        return refused == 0 ? 0 : 1;
    }

    private static string Mb(long bytes) =>
        (bytes / (1024.0 * 1024)).ToString(bytes < 1024 * 1024 ? "0.##" : "0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Which file the game ends up using (-1: none), the last file it tries, and what that means,
    /// following its fallbacks.
    /// </summary>
    private static (int Used, int End, string Outcome) Choose(ContentSlot slot, FileVerdict[] verdicts)
    {
        for (var i = 0; i < verdicts.Length; i++)
        {
            var v = verdicts[i];
            var kind = slot.Files[i].Kind;
            if (v.State is FileState.Usable or FileState.Unchecked)
                return (i, i, $"uses {slot.Files[i].RelativePath}");
            if (kind == ContentKind.Video)
            {
                return (-1, i, "nothing: the video URL is set, the video player logs one line and the built-in picture stays");
            }
            if (slot.StopsOnUndecodable && i == 0 && v.State is FileState.NotDecodable or FileState.TooLarge)
                return (-1, i, "nothing, the game logs \"Gif texture get error.\" and tries no fallback; the built-in picture stays");
        }
        return (-1, verdicts.Length - 1, slot.Files[0].Kind == ContentKind.AdIds
            ? "no ad unit ids: the game runs without ads"
            : "nothing: the built-in one stays");
    }
}
