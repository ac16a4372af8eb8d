using Engine;

namespace Game.Content;

/// <summary>
/// The content report for content authors: for every slot of the catalogue, the files looked for
/// in fallback order, which one the game will use, and why any present file is refused. Runs with
/// no window. Exit code 0 when every present file can be used, 1 otherwise (also when the ad unit id
/// file is missing, without which the game stays on the splash screen), 2 when the folder is not there.
/// </summary>
public static class ContentReport
{
    public const string AdIdFile = "AdIDText/AndroidAdID.json";

    /// <summary>Checks <paramref name="contentDir"/> with the given decoders and prints the table to <paramref name="output"/>.</summary>
    public static int Run(string contentDir, IMediaDecoder decoder, IVideoDecoder? video, TextWriter output)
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
        var adMissing = false;
        foreach (var slot in ContentSlot.All)
        {
            var verdicts = slot.Files.Select(checker.Check).ToArray();
            var (used, end, outcome) = Choose(slot, verdicts);
            for (var i = 0; i < slot.Files.Count; i++)
            {
                var v = verdicts[i];
                if (v.IsPresent) present++;
                if (v.IsRefused) refused++;
                var status = i == used ? "USED: " + v.Describe()
                    : i > end ? "not tried: " + v.Describe()
                    : v.Describe();
                table.Add(i == 0 ? $"{slot.Name} ({slot.Role})" : "", slot.Files[i].RelativePath, status);
            }
            if (slot.Files.Count > 1 || used < 0) table.Add("", "", "-> " + outcome);
            if (slot.Files[0].Kind == ContentKind.AdIds && verdicts[0].State == FileState.Missing) adMissing = true;
        }
        output.WriteLine($"Content folder: {dir}");
        table.Write(output);
        output.WriteLine();
        if (refused == 0 && !adMissing)
        {
            output.WriteLine($"OK: all {present} present files can be used.");
            return 0;
        }
        if (refused > 0) output.WriteLine($"NOT OK: {refused} of {present} present files cannot be used (see \"refused\" above).");
        if (adMissing) output.WriteLine($"NOT OK: {AdIdFile} is missing; without it the game stays on the splash screen.");
        return 1;
    }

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
            ? "no ad unit ids: the game stays on the splash screen"
            : "nothing: the built-in one stays");
    }
}
