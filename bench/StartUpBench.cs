/*
 * Times programs from process start to their first drawn frame, and reports the game against bare
 * windows. Run reads the build kind first, because it names the output folder and supplies the
 * publish properties, then publishes both programs and starts them in turn, round after round.
 * Each child prints marker lines on its standard output, which WaitFor picks out: the elapsed time
 * comes from the parent's stopwatch, the figure on the line from the child. The lists of figures
 * are reduced to medians and ranges only once the rounds are over.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The start-up rows, on the build players get: the game's executable and a bare raylib window,
/// both published as the packages are, run in alternating rounds. The game gets a key on its first
/// frame and reports when the home screen was ready.
/// </summary>
internal static partial class StartUpBench
{
    /// <summary>
    /// An odd count, so that Median has a true middle: with 11 values it takes index 5, with five
    /// on either side.
    /// </summary>
    private const int Rounds = 11;
    /// <summary>
    /// The children must print this text, one space and a number in invariant format at the start
    /// of a line; WaitFor parses the whole rest of the line as that number.
    /// </summary>
    private const string FirstFrame = "startup first-frame";
    private const string HomeReady = "startup home-ready";

    public static void Run(Table table)
    {
        var repo = RepoRoot();
        var kind = BuildKind.Read(repo);
        // Read before the two publishes, since their compiling would raise it.
        var loadBefore = LoadAverage();
        var game = Publish(repo, "src/PagodaCannon/PagodaCannon.csproj", "game", kind, "pagoda-cannon");
        var bare = Publish(repo, "bench/BareWindow/BareWindow.csproj", "bare", kind, "bare-window");

        var gameMs = new List<double>();
        var gameCpu = new List<double>();
        var bareMs = new List<double>();
        var bareCpu = new List<double>();
        var pictureMs = new List<double>();
        var pictureCpu = new List<double>();
        var home = new List<double>();
        var ratios = new List<double>();
        var never = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // One run of each per round, close together in time, so a slow spell of the machine
            // falls on all three sides and not on one alone.
            var b = RunBare(bare, picture: false);
            var g = RunGame(game);
            var p = RunBare(bare, picture: true);
            bareMs.Add(b.Ms);
            bareCpu.Add(b.Cpu);
            pictureMs.Add(p.Ms);
            pictureCpu.Add(p.Cpu);
            gameMs.Add(g.Ms);
            gameCpu.Add(g.Cpu);
            // Paired within the round. Only the range of these is printed; the headline ratio
            // divides the two medians, so it need not equal any one round's ratio.
            ratios.Add(g.Ms / b.Ms);
            // No value means the game's output ended without the home line. Such a run is counted
            // apart, so it cannot distort the median.
            if (g.Home is { } h) home.Add(h);
            else never++;
        }

        table.Add("start-up", "build kind (both sides published as the packages are)", $"{kind.Name}, {Rounds} rounds, bare, game and bare with a picture in turn");
        table.Add("start-up, game to the splash's first frame", "ms, median (range) / main thread CPU ms", $"{Spread(gameMs)} / {Fmt(Median(gameCpu))}");
        table.Add("start-up, bare raylib window", "ms to first frame, median (range) / main thread CPU ms", $"{Spread(bareMs)} / {Fmt(Median(bareCpu))}");
        table.Add("start-up", "ratio of the medians (goal <= 1.2); range of the rounds' own", $"{Median(gameMs) / Median(bareMs):0.00} ({ratios.Min():0.00}–{ratios.Max():0.00})");
        // The floor of 0.001 ms keeps the division finite when the bare window's CPU time is
        // reported as 0.
        table.Add("start-up", "main thread CPU ratio (less moved by a busy machine)", $"{Median(gameCpu) / Math.Max(Median(bareCpu), 1e-3):0.00}");
        table.Add("start-up, bare raylib window showing one picture", "ms to first frame, median (range) / main thread CPU ms (the renderer's first textured draw, which the game's splash pays too)",
            $"{Spread(pictureMs)} / {Fmt(Median(pictureCpu))}");
        table.Add("start-up", "game against the bare window showing one picture: ratio of the medians / main thread CPU ratio",
            $"{Median(gameMs) / Median(pictureMs):0.00} / {Median(gameCpu) / Math.Max(Median(pictureCpu), 1e-3):0.00}");
        table.Add("start-up, a key on the splash's first frame", "ms to the home screen's first frame with its start button, median (range) (goal <= 150)",
            home.Count == 0 ? "never" : Spread(home) + (never > 0 ? $", {never} runs never" : ""));
        table.Add("start-up", "load average before / after", $"{loadBefore} / {LoadAverage()}");
    }

    /// <summary>Process start to the first-frame line, and the main thread's CPU time the program printed.</summary>
    private static (double Ms, double Cpu) RunBare(string exe, bool picture)
    {
        var info = Info(exe);
        if (picture) info.ArgumentList.Add("--picture");
        // Started before the process, so that creating it and loading its runtime are part of the
        // time.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // The error text is not used, but the stream is redirected and has to be drained: a full
        // pipe would block the child in the middle of the measurement.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var (ms, cpu) = WaitFor(p, FirstFrame, clock) ?? throw new InvalidOperationException($"{exe} drew no frame");
        // Reads on to the end of the output, so the child can finish writing and leave by itself;
        // nothing here asks it to close.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (ms, cpu);
    }

    /// <summary>The game with a fresh data folder and a key on frame 0; closed (as the window manager would) once the home screen is ready.</summary>
    private static (double Ms, double Cpu, double? Home) RunGame(string exe)
    {
        // Holds both the game's data and the key script, and is new for each run, so nothing saved
        // in one round reaches the next.
        var data = Directory.CreateTempSubdirectory("pagoda-cannon-startup-");
        try
        {
            var script = Path.Combine(data.FullName, "key.txt");
            File.WriteAllText(script, "0 key space\n");
            var info = Info(exe);
            foreach (var a in new[] { "--data-dir", data.FullName, "--script", script, "--frames", "600", "--startup-times" }) info.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var errors = new List<string>();
            // Drains the stream and keeps its lines for the exception below; null data only marks
            // the stream's end.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
            p.BeginErrorReadLine();
            var (ms, cpu) = WaitFor(p, FirstFrame, clock) ?? throw new InvalidOperationException($"the game drew no frame: {string.Join('\n', errors)}");
            // Goes on from the line after the first-frame marker. It takes the figure the game
            // printed, not the parent's clock, and is null if the output ends first.
            var home = WaitFor(p, HomeReady, clock)?.Value;
            if (!p.HasExited) kill(p.Id, SigTerm);
            p.StandardOutput.ReadToEnd();
            // A game still running ten seconds after its output has closed is ended by force, so
            // that one hung run does not hold up the rounds.
            if (!p.WaitForExit(10_000)) p.Kill();
            return (ms, cpu, home);
        }
        finally
        {
            // A folder that cannot be deleted is left behind: the run's figures matter more than
            // the tidying.
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Reads the output up to the line that starts with <paramref name="marker"/>: the time then and the line's figure.</summary>
    private static (double Ms, double Value)? WaitFor(Process p, string marker, Stopwatch clock)
    {
        string? line;
        // Lines before the marker are read and dropped, so markers must be awaited in the order
        // they are printed. For "startup first-frame 12.5" the marker is 19 characters long,
        // parsing begins at index 20, and the value is 12.5. The clock is read before the parsing.
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith(marker + " ", StringComparison.Ordinal))
                return (clock.Elapsed.TotalMilliseconds, double.Parse(line[(marker.Length + 1)..], CultureInfo.InvariantCulture));
        return null;
    }

    private static ProcessStartInfo Info(string exe) =>
        new(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

    /// <summary>
    /// Publishes a program as scripts/publish.sh publishes the packages (self-contained, this
    /// machine's target, the player build) into out/bench/startup; dotnet's own incremental build
    /// makes a publish with nothing changed quick.
    /// </summary>
    private static string Publish(string repo, string project, string name, BuildKind kind, string exe)
    {
        // The kind is part of the path, so builds of different kinds do not overwrite or mix with
        // each other.
        var dir = Path.Combine(repo, "out", "bench", "startup", kind.Name, name);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repo };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained" }) info.ArgumentList.Add(a);
        foreach (var a in kind.PublishProperties) info.ArgumentList.Add(a);
        foreach (var a in new[] { "-p:DebugType=none", "-o", dir, "-v", "quiet", "-nologo" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read at once. Reading one to its end before the other could hang, with
        // dotnet blocked on the full pipe of the unread one.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed ({p.ExitCode}): {output.Result}{error}");
        var path = Path.Combine(dir, OperatingSystem.IsWindows() ? exe + ".exe" : exe);
        return File.Exists(path) ? path : throw new InvalidOperationException($"dotnet publish {project} made no {path}");
    }

    internal static string RepoRoot()
    {
        // Climbs from the folder of the running program, not from the working directory, so the
        // bench can be started from anywhere.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the start-up rows publish from the repository, and none is above " + AppContext.BaseDirectory);
    }

    private static string LoadAverage()
    {
        // The first field is the average over one minute. Where the system has no such file the
        // row shows "?" and the bench goes on.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps the order of the rounds. An even count gives
        // the upper of the two middle values (index 2 of 4), and an empty list gives NaN.
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Needs at least one value, as Min and Max throw on an empty list; that is why Run checks the
    /// home times before calling it.
    /// </summary>
    private static string Spread(List<double> values) => $"{Fmt(Median(values))} ({Fmt(values.Min())}–{Fmt(values.Max())})";

    private static string Fmt(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A request the program can handle and close on, unlike Process.Kill, which ends it at once.
    /// </summary>
    private const int SigTerm = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}

/// <summary>
/// How the packages are compiled for this machine: the player build (the one setting that
/// scripts/publish.sh publishes by too), and what it comes to for this target.
/// </summary>
internal sealed record BuildKind(string Name, string[] PublishProperties)
{
    /// <summary>
    /// Only evaluates a property of the project and builds nothing. The PlayerBuild=true asked
    /// about here is the one handed on to the publishes, so the kind in the table is the kind that
    /// is measured.
    /// </summary>
    public static BuildKind Read(string repo)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repo };
        foreach (var a in new[] { "msbuild", "src/PagodaCannon/PagodaCannon.csproj", "-nologo", "-p:PlayerBuild=true", "-p:RuntimeIdentifier=" + RuntimeInformation.RuntimeIdentifier, "-getProperty:PlayerBuildKind" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        // An empty answer fails like a bad exit code, since the name becomes a folder and a label
        // in the table.
        if (p.ExitCode != 0 || kind.Length == 0) throw new InvalidOperationException("cannot read the player build's kind (PlayerBuildKind)");
        return new BuildKind(kind, ["-p:PlayerBuild=true"]);
    }
}
