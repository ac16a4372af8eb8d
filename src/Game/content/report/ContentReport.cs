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
    /// <param name="shownOn">Where this build shows each file (<see cref="ContentUse.Probe"/>, which runs when none is given).</param>
    public static int Run(string contentDir, IMediaDecoder decoder, IVideoDecoder? video, TextWriter output,
        long decodedBudget = Util.Loader.DefaultDecodedBudget, IReadOnlyDictionary<string, List<string>>? shownOn = null)
    {
        var dir = Path.GetFullPath(contentDir);
        if (!Directory.Exists(dir))
        {
            output.WriteLine($"Content folder {dir}: no such folder.");
            return 2;
        }
        shownOn ??= ContentUse.Probe();
        var checker = new FileChecker(dir, decoder, video);
        var table = new ReportTable(["SLOT", "FILE (in the order tried)", "SHOWN ON", "STATUS"]);
        var warnings = new List<string>();
        var all = ContentSlot.All.Select(slot => slot.Files.Select(checker.Check).ToArray()).ToArray();
        warnings.AddRange(EffectSounds(all));
        var refused = 0;
        var present = 0;
        string? adWarning = null;
        long decoded = 0;
        for (var n = 0; n < ContentSlot.All.Count; n++)
        {
            var slot = ContentSlot.All[n];
            var verdicts = all[n];
            var (used, end, outcome) = Choose(slot, verdicts);
            // The game refuses a file that would pass the budget for decoded content, then takes its fallback.
            while (used >= 0 && decoded + verdicts[used].DecodedBytes > decodedBudget)
            {
                verdicts[used] = new(FileState.TooLarge,
                    $"{verdicts[used].Detail}, but {Mb(verdicts[used].DecodedBytes)} MB decoded pass the budget of {Mb(decodedBudget)} MB for all content, {Mb(decoded)} MB of it taken by the slots above");
                (used, end, outcome) = Choose(slot, verdicts);
            }
            if (used >= 0)
            {
                decoded += verdicts[used].DecodedBytes;
                if (FarFromBuiltin(slot.Files[used], verdicts[used]) is { } far) warnings.Add(far);
            }
            else if (slot.Files[end].Kind == ContentKind.Animation && verdicts[end] is { State: FileState.Usable, Frames: < 3 } few)
            {
                warnings.Add($"{slot.Files[end].RelativePath} has {few.Frames} frame(s): the game shows a GIF only from 3 frames on, and does not try the files after it.");
            }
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
                var where = shownOn.TryGetValue(slot.Files[i].RelativePath, out var screens) ? string.Join(", ", screens.Select(ScreenOnly))
                    : slot.Files[i].Kind == ContentKind.AdIds ? "(ads)"
                    : "not by this build";
                table.Add(i == 0 ? $"{slot.Name} ({slot.Role})" : "", slot.Files[i].RelativePath, where, status);
            }
            if (slot.Files.Count > 1 || used < 0) table.Add("", "", "", "-> " + outcome);
        }
        warnings.AddRange(StrayFiles(dir));
        output.WriteLine($"Content folder: {dir}");
        table.Write(output);
        output.WriteLine();
        output.WriteLine(refused == 0
            ? $"OK: all {present} present files can be used."
            : $"NOT OK: {refused} of {present} present files cannot be used (see \"refused\" above).");
        if (adWarning != null) output.WriteLine($"WARNING: {AdIdFile} {adWarning}; the game runs without ads.");
        foreach (var warning in warnings) output.WriteLine("WARNING: " + warning);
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
            {
                // Decoded, so the chain ends here; but the readers show a GIF only from 3 frames on.
                if (kind == ContentKind.Animation && v.State == FileState.Usable && v.Frames < 3)
                    return (-1, i, $"nothing: {slot.Files[i].RelativePath} has fewer than 3 frames, which the game does not show, and the files after it are not tried; the built-in picture stays");
                return (i, i, $"uses {slot.Files[i].RelativePath}");
            }
            if (kind == ContentKind.Video)
            {
                return (-1, i, "nothing: the video URL is set, the video player logs one line and the built-in picture stays");
            }
            if (slot.StopsOnUndecodable && i == 0 && v.State is FileState.NotDecodable or FileState.TooLarge)
                return (-1, i, "nothing, the game logs \"Gif texture get error.\" and tries no fallback; the built-in picture stays");
        }
        return (-1, verdicts.Length - 1, slot.Files[0].Kind == ContentKind.AdIds
            ? "no ad unit ids: the game runs without ads"
            : verdicts[^1].State == FileState.Unused ? $"nothing without {Charge}: the built-in one stays"
            : "nothing: the built-in one stays");
    }

    private static string ScreenOnly(string where)
    {
        var paren = where.IndexOf(" (", StringComparison.Ordinal);
        var screen = paren > 0 ? where[..paren] : where;
        return screen.EndsWith(" screen", StringComparison.Ordinal) ? screen[..^" screen".Length] : screen;
    }

    private static readonly string[] Effects = ["Audio/BuyPiFu.mp3", "Audio/ButtonCilck.mp3", "Audio/launch.mp3", "Audio/explode.mp3"];
    private const string Charge = "Audio/XuLi.mp3";

    /// <summary>
    /// The effect sounds are taken together once the charge sound has loaded: without it the others
    /// are not used, and with it a missing one plays as silence. The verdicts of unused ones change.
    /// </summary>
    private static IEnumerable<string> EffectSounds(FileVerdict[][] all)
    {
        FileVerdict[] Of(string path) => all[ContentSlot.All.ToList().FindIndex(s => s.Files[0].RelativePath == path)];
        var charge = Of(Charge)[0];
        var usable = Effects.Where(e => Of(e)[0].State == FileState.Usable).ToList();
        if (charge.State != FileState.Usable)
        {
            if (usable.Count == 0) yield break;
            foreach (var e in usable)
            {
                var v = Of(e);
                v[0] = v[0] with { State = FileState.Unused, Detail = $"usable ({v[0].Detail}), but the game takes it only with {Charge}" };
            }
            yield return $"{string.Join(", ", usable)} {(usable.Count == 1 ? "is" : "are")} not used: the game replaces its effect sounds only once {Charge} has loaded, all five together.";
            yield break;
        }
        var silent = Effects.Where(e => e != "Audio/BuyPiFu.mp3" && Of(e)[0].State != FileState.Usable).ToList();
        if (silent.Count > 0)
            yield return $"{Charge} is there, so the game replaces all its effect sounds together: {string.Join(", ", silent)} {(silent.Count == 1 ? "is" : "are")} not usable, so {(silent.Count == 1 ? "that effect plays" : "those effects play")} no sound at all.";
    }

    /// <summary>A warning when a used picture is far from the size or shape of the built-in one it replaces.</summary>
    private static string? FarFromBuiltin(ContentFile file, FileVerdict v)
    {
        if (file.Kind is not (ContentKind.Picture or ContentKind.Animation) || v.Width <= 0 || v.Height <= 0) return null;
        var entry = BuiltinContent.For(file.RelativePath) ?? BuiltinContent.For(Path.ChangeExtension(file.RelativePath, ".png"));
        // The backdrops are stretched over the screen, whatever their size.
        if (entry == null || entry.Stretched || BuiltinContent.TemplateSize(entry) is not var (bw, bh)) return null;
        // A weapon may be drawn as the built-in one is, or padded as the exported template is: either is near.
        if (BuiltinContent.PictureSize(entry.BuiltinFile) is var (rw, rh) && Near(v.Width, v.Height, rw, rh)) return null;
        if (Near(v.Width, v.Height, bw, bh)) return null;
        var scale = Math.Sqrt((double)v.Width * v.Height / (bw * bh));
        var aspect = (double)v.Width / v.Height / ((double)bw / bh);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(inv, $"{file.RelativePath} is {v.Width}x{v.Height}, the built-in picture {bw}x{bh}: pictures show at 100 pixels a unit, so it will look {scale:0.#} times as large{(aspect is > 0.67 and < 1.5 ? "" : $" and {(aspect > 1 ? "wider" : "taller")} in shape")}.");
    }

    private static bool Near(int w, int h, int bw, int bh)
    {
        var scale = Math.Sqrt((double)w * h / (bw * bh));
        var aspect = (double)w / h / ((double)bw / bh);
        return scale is > 0.5 and < 2 && aspect is > 0.67 and < 1.5;
    }

    /// <summary>Files in the content folder that the game never reads: a wrong extension, a name it does not know, a stray folder.</summary>
    private static IEnumerable<string> StrayFiles(string dir)
    {
        var known = ContentSlot.All.SelectMany(s => s.Files).Select(f => f.RelativePath).ToHashSet(StringComparer.Ordinal);
        var folders = known.Select(p => p[..p.IndexOf('/', StringComparison.Ordinal)]).ToHashSet(StringComparer.Ordinal);
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (var entry in entries.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(entry);
            if (name.StartsWith('.') || name.StartsWith("README", StringComparison.OrdinalIgnoreCase)) continue;
            if (!Directory.Exists(entry))
            {
                yield return $"{name}: a file the game does not read (content goes in the folders {string.Join(", ", folders.Order(StringComparer.Ordinal))}).";
                continue;
            }
            if (!folders.Contains(name))
            {
                // A folder in another letter case is reported with its files as "wrong letter case".
                if (!folders.Contains(name, StringComparer.OrdinalIgnoreCase)) yield return $"{name}/: a folder the game does not read.";
                continue;
            }
            string[] files;
            try
            {
                files = Directory.GetFileSystemEntries(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            var here = known.Where(k => k.StartsWith(name + "/", StringComparison.Ordinal)).Select(k => k[(name.Length + 1)..]).ToList();
            foreach (var file in files.Select(Path.GetFileName).Order(StringComparer.Ordinal))
            {
                if (file == null || file.StartsWith('.') || here.Contains(file)) continue;
                // Another letter case of a known name is reported in the table.
                if (here.Contains(file, StringComparer.OrdinalIgnoreCase)) continue;
                var stem = Path.GetFileNameWithoutExtension(file);
                var sameStem = here.Where(k => Path.GetFileNameWithoutExtension(k) == stem).ToList();
                yield return sameStem.Count > 0
                    ? $"{name}/{file}: a wrong extension, the game reads {string.Join(" or ", sameStem.Select(k => name + "/" + k))} (the format is found from the data, so any picture may keep the .png name and any sound the .mp3 name)."
                    : $"{name}/{file}: not a name the game reads; in {name}/ it reads {string.Join(", ", here)}.";
            }
        }
    }
}
