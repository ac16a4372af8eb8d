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
        long decodedBudget = Util.Loader.DefaultDecodedBudget, IReadOnlyDictionary<string, List<ContentPlace>>? shownOn = null)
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
        var shown = 0;
        var fallbacks = 0;
        var notByThisBuild = new List<string>();
        var willNotShow = new List<string>();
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
                var places = shownOn.GetValueOrDefault(slot.Files[used].RelativePath) ?? [];
                if (FarFromBuiltin(slot.Files[used], verdicts[used], places) is { } far) warnings.Add(far);
                if (VideoBehind(slot, verdicts, used) is { } unseen) warnings.Add(unseen);
            }
            else if (slot.Files[end].Kind == ContentKind.Animation && verdicts[end] is { State: FileState.Usable, Frames: < 3 } few)
            {
                warnings.Add($"{slot.Files[end].RelativePath} has {few.Frames} frame(s): the game shows a GIF only from 3 frames on, and does not try the files after it.");
            }
            for (var i = 0; i < slot.Files.Count; i++)
            {
                var v = verdicts[i];
                // Only a missing ad unit id file is a skin without ads. Anything else at its name (a folder,
                // a pipe, a file too large or damaged) was meant to be used, and cannot be.
                var adIds = slot.Files[i].Kind == ContentKind.AdIds;
                var withoutAds = adIds && v.State == FileState.Missing;
                if (withoutAds) adWarning = "is missing";
                else if (v.IsPresent) present++;
                if (adIds && v.State == FileState.Unreadable) adWarning = $"cannot be read ({v.Detail})";
                if (v.IsRefused && !withoutAds) refused++;
                if (v.IsPresent && !v.IsRefused && !withoutAds)
                {
                    var path = slot.Files[i].RelativePath;
                    var showsSomewhere = slot.Files[i].Kind == ContentKind.AdIds || shownOn.ContainsKey(path);
                    if (v.State == FileState.Unused || (i > end && used < 0) || (i == end && used < 0)) willNotShow.Add(path);
                    else if (i > end) fallbacks++;
                    else if (!showsSomewhere) notByThisBuild.Add(path);
                    else shown++;
                }
                var described = v.Describe();
                var status = i == used ? "USED: " + described
                    : i > end ? "not tried: " + described
                    : described;
                var where = shownOn.TryGetValue(slot.Files[i].RelativePath, out var screens) ? string.Join(", ", screens.Select(p => p.ShortScreen))
                    : slot.Files[i].Kind == ContentKind.AdIds ? "(ads)"
                    : ContentUse.NotByThisBuild;
                table.Add(i == 0 ? $"{slot.Name} ({slot.Role})" : "", slot.Files[i].RelativePath, where, status);
            }
            if (slot.Files.Count > 1 || used < 0) table.Add("", "", "", "-> " + outcome);
        }
        warnings.AddRange(StrayFiles(dir));
        output.WriteLine($"Content folder: {dir}");
        table.Write(output);
        output.WriteLine();
        output.WriteLine(ClosingLine(present, refused, shown, fallbacks, notByThisBuild, willNotShow));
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

    /// <summary>
    /// The verdict on the folder, counting what will show and what will not: a file that reads well
    /// but that the game does not show (a GIF of under 3 frames, an effect sound without the charge
    /// sound) is no error, but an author must not be told that all is well with it.
    /// </summary>
    private static string ClosingLine(int present, int refused, int shown, int fallbacks, List<string> notByThisBuild, List<string> willNotShow)
    {
        var parts = new List<string>();
        if (shown > 0) parts.Add($"{shown} will show");
        if (willNotShow.Count > 0) parts.Add($"{willNotShow.Count} will not show ({string.Join(", ", willNotShow)}; see the warnings)");
        if (fallbacks > 0) parts.Add(fallbacks == 1 ? "1 is a fallback, not needed while a file before it is used" : $"{fallbacks} are fallbacks, not needed while a file before them is used");
        if (notByThisBuild.Count > 0)
            parts.Add($"{notByThisBuild.Count} {(notByThisBuild.Count == 1 ? "is" : "are")} loaded but not shown or played by this build ({string.Join(", ", notByThisBuild)})");
        var counts = parts.Count > 0 ? " " + string.Join("; ", parts) + "." : "";
        if (refused > 0) return $"NOT OK: {refused} of {present} present files cannot be used (see \"refused\" above).{(counts.Length > 0 ? " Of the others:" + counts : "")}";
        if (willNotShow.Count > 0) return $"OK, BUT NOT ALL WILL SHOW: all {present} present files can be read;{counts}";
        return $"OK: all {present} present files can be used.{counts}";
    }

    /// <summary>A video that is there but never tried, since the still picture before it is used: an author who adds one to an exported folder meets this first.</summary>
    private static string? VideoBehind(ContentSlot slot, FileVerdict[] verdicts, int used)
    {
        if (slot.Files[used].Kind != ContentKind.Picture) return null;
        for (var i = used + 1; i < slot.Files.Count; i++)
        {
            if (slot.Files[i].Kind != ContentKind.Video || !verdicts[i].IsPresent) continue;
            var still = slot.Files[used].RelativePath;
            return $"{slot.Files[i].RelativePath} is not tried: the game plays the video only when neither the GIF nor the still picture can be used, and {still} is used; delete {still} to play the video.";
        }
        return null;
    }

    private static string Charge => ContentSlot.AllFiles.Single(f => f.Target == $"au[{SoundNumber.Charge}]").RelativePath;

    /// <summary>The effect sounds taken together with the charge sound (the effect list's numbers below it).</summary>
    private static IEnumerable<ContentFile> Effects =>
        ContentSlot.AllFiles.Where(f => f.Kind == ContentKind.Sound && f.Slot.Index < SoundNumber.Charge);

    /// <summary>
    /// The effect sounds are taken together once the charge sound has loaded: without it the others
    /// are not used, and with it a missing one plays as silence. The verdicts of unused ones change.
    /// </summary>
    private static IEnumerable<string> EffectSounds(FileVerdict[][] all)
    {
        FileVerdict[] Of(string path) => all[ContentSlot.All.ToList().FindIndex(s => s.Files[0].RelativePath == path)];
        var charge = Of(Charge)[0];
        var usable = Effects.Select(e => e.RelativePath).Where(e => Of(e)[0].State == FileState.Usable).ToList();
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
        var silent = Effects.Where(e => SoundNumber.Played.Contains(e.Slot.Index)).Select(e => e.RelativePath)
            .Where(e => Of(e)[0].State != FileState.Usable).ToList();
        if (silent.Count > 0)
            yield return $"{Charge} is there, so the game replaces all its effect sounds together: {string.Join(", ", silent)} {(silent.Count == 1 ? "is" : "are")} not usable, so {(silent.Count == 1 ? "that effect plays" : "those effects play")} no sound at all.";
    }

    /// <summary>
    /// A warning when a used picture is far from the size or shape of the built-in one it replaces,
    /// saying for each screen what that does there: a screen that fits the picture into the built-in
    /// picture's box keeps its size, one that draws it at 100 pixels a unit does not.
    /// </summary>
    private static string? FarFromBuiltin(ContentFile file, FileVerdict v, IReadOnlyList<ContentPlace> places)
    {
        if (file.Kind is not (ContentKind.Picture or ContentKind.Animation) || v.Width <= 0 || v.Height <= 0) return null;
        var entry = BuiltinContent.For(file.RelativePath) ?? BuiltinContent.For(Path.ChangeExtension(file.RelativePath, ".png"));
        // The backdrops are stretched over the screen, whatever their size.
        if (entry?.BuiltinFile == null || entry.Stretched || BuiltinContent.TemplateSize(entry) is not var (bw, bh)) return null;
        // A weapon may be drawn as the built-in one is, or padded as the exported template is: either is near.
        if (BuiltinContent.PictureSize(entry.BuiltinFile) is var (rw, rh) && Near(v.Width, v.Height, rw, rh)) return null;
        if (Near(v.Width, v.Height, bw, bh)) return null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var scale = Math.Sqrt((double)v.Width * v.Height / (bw * bh));
        var aspect = (double)v.Width / v.Height / ((double)bw / bh);
        var tall = (double)v.Height / bh;
        var shape = aspect is > 0.67 and < 1.5 ? null : aspect > 1 ? "wider" : "taller";
        var said = new List<string>();
        foreach (var group in places.GroupBy(p => p.Fit))
        {
            var on = $"on the {Screens(group.Select(p => p.ShortScreen).ToList())}";
            var what = group.Key switch
            {
                ContentFit.Scaled => string.Create(inv, $"{on} it will look {scale:0.#} times as large{(shape == null ? "" : $" and {shape} in shape")} (pictures there show at 100 pixels a unit)"),
                ContentFit.AcrossScreen when tall is <= 0.67 or >= 1.5 => string.Create(inv, $"{on} it is fitted across the screen's width and will look {tall:0.#} times as high"),
                ContentFit.Boxed when shape != null => $"{on} it is fitted into the built-in picture's box and keeps its own shape, {shape}, so it fills less of the box",
                ContentFit.Stretched when shape != null => $"{on} it is stretched over the built-in picture's box, out of its shape",
                _ => null,
            };
            if (what != null) said.Add(what);
        }
        if (said.Count == 0) return null;
        return $"{file.RelativePath} is {v.Width}x{v.Height}, the built-in picture {bw}x{bh}: {string.Join("; ", said)}.";
    }

    /// <summary>"home screen", "splash and home screens".</summary>
    private static string Screens(List<string> names) =>
        names.Count == 1 ? names[0] + " screen" : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1] + " screens";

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
