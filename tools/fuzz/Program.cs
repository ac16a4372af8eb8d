/*
 * Feeds damaged media files to the decoders and turns what happens into an exit code: 0 when every
 * format passed, 1 when one did not, 2 for a bad command line. The `--child` test has to come
 * before option parsing, because the parser does not know that word and would answer with the
 * usage. For the harness itself, `OptionParser` yields an `Options`, and `Campaign.Run` makes a
 * `Result` per chosen format from seeds, `Mutator` and a `ChildProcess`. The campaigns share the
 * options and the folder of kept inputs, but have their own scratch folder and child.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Fuzz;

// The fuzzing harness: damaged copies of real files of every format the game decodes from a
// content folder, each decoded through the game's own decoders in a child process, so that a
// native crash or a hang is caught, and the input that caused it kept as a regression fixture.
//
//   dotnet run --project tools/fuzz -- [--cases N] [--cases-of FORMAT=N,...] [--formats png,gif,...] [--jobs N] [--seed N] [--trx FILE]
//   dotnet run --project tools/fuzz -- --child FORMAT     (what the harness starts)
if (args is ["--child", var name]) return Child.Run(Format.Named(name) ?? throw new ArgumentException("no format " + name));

var options = OptionParser.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: fuzz [--cases N] [--cases-of FORMAT=N,...] [--formats png,jpeg,gif,wav,mp3,ogg,video] [--jobs N] [--seed N] [--trx FILE] [--found DIR]");
    return 2;
}
// One slot per format: the parallel campaigns write to different elements, so no lock is needed.
// The slots keep the order of the chosen formats, while the lines are printed as campaigns finish.
var results = new Result[options.Formats.Count];
var clock = Stopwatch.StartNew();
Parallel.For(0, options.Formats.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
{
    results[i] = Campaign.Run(options.Formats[i], options);
    Console.WriteLine(results[i].Line);
});
Console.WriteLine(FormattableString.Invariant($"fuzz: {results.Sum(r => r.Cases)} cases in {clock.Elapsed.TotalSeconds:0} s, {results.Sum(r => r.Crashes)} crashes, {results.Sum(r => r.Hangs)} hangs, {results.Sum(r => r.OverLimit)} over the limits"));
if (options.Trx != null) Trx.Write(options.Trx, results);
return results.All(r => r.Passed) ? 0 : 1;

namespace Fuzz
{
    /// <summary>
    /// `Cases` is null unless `--cases` was given, which lets each format fall back to its own
    /// default.
    /// </summary>
    internal sealed record Options(List<Format> Formats, int? Cases, int Jobs, int Seed, string? Trx, string Found, string Repo)
    {
        /// <summary>Cases for one format given on its own ("ogg=20000"), over <see cref="Cases"/>.</summary>
        public Dictionary<string, int> CasesOf { get; init; } = [];

        /// <summary>
        /// The most specific number wins. With `--cases 50 --cases-of ogg=20000`, ogg gets 20000
        /// and png 50; with neither option, png gets its default of 600. Replayed inputs come on
        /// top of this number.
        /// </summary>
        public int CasesFor(Format format) => CasesOf.TryGetValue(format.Name, out var n) ? n : Cases ?? format.DefaultCases;
    }

    internal static class OptionParser
    {
        /// <summary>
        /// Returns null, which the caller answers with the usage, for an unknown option, an option
        /// without a value or an unknown format. A number that does not parse throws from
        /// `int.Parse` instead.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            var repo = FindRepo();
            // `Found` is set here from the discovered repository, so a later `--repo` changes
            // where seeds come from but not where inputs are kept; that takes `--found`.
            var o = new Options([.. Format.All], null, 1, 1, null, Path.Combine(repo, "tools/fuzz/found"), repo);
            for (var i = 0; i < args.Length; i++)
            {
                var value = i + 1 < args.Length ? args[i + 1] : null;
                if (value == null) return null;
                switch (args[i])
                {
                    case "--cases": o = o with { Cases = int.Parse(value, CultureInfo.InvariantCulture) }; break;
                    // At least 1, because `ParallelOptions` throws on 0 and takes -1 as no limit
                    // at all.
                    case "--jobs": o = o with { Jobs = Math.Max(1, int.Parse(value, CultureInfo.InvariantCulture)) }; break;
                    case "--seed": o = o with { Seed = int.Parse(value, CultureInfo.InvariantCulture) }; break;
                    case "--trx": o = o with { Trx = Path.GetFullPath(value) }; break;
                    case "--found": o = o with { Found = Path.GetFullPath(value) }; break;
                    case "--repo": o = o with { Repo = Path.GetFullPath(value) }; break;
                    case "--cases-of":
                        // The `with` copies share this one dictionary, so entries added here
                        // survive options parsed later. A format named twice keeps its last
                        // number.
                        foreach (var pair in value.Split(','))
                            if (pair.Split('=') is [var f, var n] && Format.Named(f) != null) o.CasesOf[f] = int.Parse(n, CultureInfo.InvariantCulture);
                            else return null;
                        break;
                    case "--formats":
                        var picked = value.Split(',').Select(Format.Named).ToList();
                        if (picked.Any(f => f == null)) return null;
                        o = o with { Formats = picked! };
                        break;
                    default: return null;
                }
                // Steps over the value; the loop's own increment then steps over the option.
                i++;
            }
            return o;
        }

        private static string FindRepo()
        {
            // Climbs from the folder of the binaries until the solution file turns up, so the
            // working directory matters only when no parent has it.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return dir.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    internal sealed record Result(Format Format, int Cases, int Decoded, int Seeds, int Replayed, int Crashes, int Hangs, int OverLimit, long PeakDecoded, long PeakRssKb, TimeSpan Time, List<string> Kept)
    {
        /// <summary>
        /// A format without seeds fails too: a run that tried nothing must not look like a clean
        /// one.
        /// </summary>
        public bool Passed => Seeds > 0 && Crashes == 0 && Hangs == 0 && OverLimit == 0;

        public string Line => FormattableString.Invariant(
            $"fuzz {Format.Name}: {Cases} cases from {Seeds} seeds ({Replayed} kept inputs replayed, {Decoded} decoded, the rest refused), {Crashes} crashes, {Hangs} hangs, {OverLimit} over the limits; largest decoded {PeakDecoded / 1048576.0:0.0} MB (limit {Format.MaxDecodedBytes / 1048576} MB), child peak RSS {PeakRssKb / 1024.0:0} MB, {Time.TotalSeconds:0} s")
            + (Kept.Count > 0 ? "\n  kept: " + string.Join("\n  kept: ", Kept) : "")
            + (Seeds == 0 ? "\n  no seed files: nothing was tried" : "");
    }

    /// <summary>The cases of one format, against one child process at a time.</summary>
    internal static class Campaign
    {
        public static Result Run(Format format, Options options)
        {
            // A folder per campaign, so that formats running at once cannot overwrite each other's
            // case file or converted seeds.
            var scratch = Directory.CreateTempSubdirectory("pc-fuzz-" + format.Name + "-").FullName;
            var clock = Stopwatch.StartNew();
            try
            {
                var seeds = format.Corpus(options.Repo, scratch).Select(File.ReadAllBytes).ToList();
                var kept = new List<string>();
                int crashes = 0, hangs = 0, over = 0, cases = 0, decoded = 0;
                long peak = 0, rss = 0;
                var replay = Directory.Exists(Path.Combine(options.Found, format.Name))
                    ? Directory.GetFiles(Path.Combine(options.Found, format.Name)).Order(StringComparer.Ordinal).ToList() : [];
                var random = new Random(HashCode.Combine(options.Seed, format.Name.Length, format.Name[0], format.Name[^1]));
                var total = options.CasesFor(format);
                using var child = new ChildProcess(format);
                var path = Path.Combine(scratch, "case" + format.Extension);
                // With 12 kept inputs and 600 cases, i runs from 0 to 611 and the first 12 are
                // replays. Without seeds nothing runs, not even the replays, as there would be
                // nothing to pick a copy from.
                for (var i = 0; seeds.Count > 0 && i < replay.Count + total; i++)
                {
                    // First what earlier runs kept, as they are; then new damaged copies.
                    var data = i < replay.Count ? File.ReadAllBytes(replay[i]) : Mutator.Mutate(seeds[random.Next(seeds.Count)], random);
                    // Most damaged copies get their checksums made right again: a decoder that checks them
                    // would refuse the rest before it reads what was damaged.
                    if (i >= replay.Count && random.Next(4) != 0)
                    {
                        // Repaired in place, so this has to happen before the file is written.
                        // Replays are left alone, since their exact bytes are what failed.
                        if (format.Name == "png") Mutator.FixPngChecksums(data);
                        if (format.Name == "ogg") Mutator.FixOggChecksums(data);
                    }
                    File.WriteAllBytes(path, data);
                    // Blocks until the child has answered, so the one case file can be reused. A
                    // hang is reported only after two attempts, about 20 s for a format with a 10
                    // s limit.
                    var answer = child.Decode(path, format.CaseTimeout);
                    cases++;
                    switch (answer.Outcome)
                    {
                        case Outcome.Crash:
                            crashes++;
                            kept.Add(Keep(options.Found, format, "crash", data, answer.Detail));
                            break;
                        case Outcome.Hang:
                            hangs++;
                            kept.Add(Keep(options.Found, format, "hang", data, answer.Detail));
                            break;
                        // Refused cases are measured as well: refusing can cost memory, and a
                        // video opened beyond the picture limits is refused with its frame size in
                        // `Bytes`.
                        default:
                            if (answer.Outcome == Outcome.Decoded) decoded++;
                            peak = Math.Max(peak, answer.Bytes);
                            rss = Math.Max(rss, answer.RssKb);
                            // Either limit is enough. The memory limit of 768 MB is 786432 KB, so
                            // a peak of 786433 KB is over.
                            if (answer.Bytes > format.MaxDecodedBytes || answer.RssKb * 1024 > Format.MaxCaseRssBytes)
                            {
                                over++;
                                kept.Add(Keep(options.Found, format, "over-limit", data, $"{answer.Bytes} bytes decoded, the process at {answer.RssKb / 1024} MB"));
                            }
                            break;
                    }
                }
                return new Result(format, cases, decoded, seeds.Count, replay.Count, crashes, hangs, over, peak, rss, clock.Elapsed, kept);
            }
            finally
            {
                // Runs after a failure too. The child is declared inside the try, so it is
                // disposed before its folder goes.
                Directory.Delete(scratch, recursive: true);
            }
        }

        /// <summary>Keeps the input that broke the decoder, named by its content, beside the others of its format.</summary>
        private static string Keep(string found, Format format, string kind, byte[] data, string detail)
        {
            var dir = Path.Combine(found, format.Name);
            Directory.CreateDirectory(dir);
            // The first 12 hex digits of the hash make the name, so the same input failing the
            // same way again rewrites its file instead of adding another.
            var name = $"{kind}-{Convert.ToHexStringLower(SHA256.HashData(data))[..12]}{format.Extension}";
            File.WriteAllBytes(Path.Combine(dir, name), data);
            return $"{Path.Combine(dir, name)} ({detail})";
        }
    }
}
