/*
 * Builds branded Linux, Windows and macOS packages once, in the Packages fixture, and lets each
 * test inspect or run them. The fixture writes a one-picture pack and an icon, runs publish.sh,
 * then runs the Linux package's install.sh with its own home folder. Tests that need the
 * installation call Made first; those that only read the build output check Published alone. Run
 * starts the scripts, the game and the inspection tools, and returns exit code and output
 * together. Tests write their files under the fixture's Root, so a new test needs file and folder
 * names no other test uses there.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Game.Tests.Content;
using Game.Tests.Media;
using SkiaSharp;
using Testing;

namespace Game.Tests.Packaging;

/// <summary>
/// Branded packages made by scripts/publish.sh from a small pack, checked as a user and a store
/// would: the Linux one installed into a home whose path is full of characters a shell and a
/// desktop entry treat specially, then started from its entry; the Windows and macOS ones read
/// by their metadata. The packages are made once, without ReadyToRun, for every test here.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BrandedPackageTests(BrandedPackageTests.Packages made) : IClassFixture<BrandedPackageTests.Packages>
{
    /// <summary>
    /// These three are tied together: Slug is what AppBrand makes of Name, and the scripts name the
    /// package folders and the program after it. The installed program's folder and the desktop
    /// entry are named after Id instead. Change Name and Slug together.
    /// </summary>
    public const string Name = "Lantern Siege";
    public const string Id = "org.example.lanternsiege";
    public const string Slug = "lantern-siege";

    /// <summary>The monster of the pack: larger than the built-in one, so that the play screen shows it is the pack's.</summary>
    public const int MonsterSide = 120;

    /// <summary>
    /// xUnit builds this once before the first test of the class and disposes it after the last.
    /// The path properties are worked out from Root on each read, and Root is set before the
    /// constructor body runs.
    /// </summary>
    public sealed class Packages : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("pc-brand-").FullName;
        public string Out => Path.Combine(Root, "out");
        public string Pack => Path.Combine(Root, "pack");

        // Quotes, a dollar, a backtick and a backslash: none may change what a path or a command does.
        public string Home => Path.Combine(Root, "home \"q\" $HOME `true` \\b");
        /// <summary>
        /// The place used when XDG_DATA_HOME is not set, which is why the runs with this home take
        /// that variable out of the environment.
        /// </summary>
        public string Data => Path.Combine(Home, ".local", "share");
        public string Entry => Path.Combine(Data, "applications", Id + ".desktop");
        public (int Code, string Output) Published { get; }
        public (int Code, string Output) Installed { get; }

        public Packages()
        {
            Directory.CreateDirectory(Path.Combine(Pack, "Play"));
            // The pack's only file. Its side of 120 pixels is what the headless test later finds
            // as a width of 1.2 units.
            File.WriteAllBytes(Path.Combine(Pack, "Play", "monsterNoWeapon.png"), MediaFixtures.Png(MonsterSide, MonsterSide));
            // Not square: the package makes it so.
            File.WriteAllBytes(Path.Combine(Root, "icon.png"), MediaFixtures.Png(300, 200));
            Directory.CreateDirectory(Home);
            // A little below the window tests beside it, not far: at the lowest priorities a busy machine's
            // other work starves the build for minutes. It takes about a minute on a quiet machine; the time
            // allowed is for a busy one, and a hung build is still stopped by the test run's own limit.
            Published = Run("nice", ["-n", "5", "bash", Script("publish.sh"), "--content", Pack, "--name", Name, "--id", Id, "--icon", Path.Combine(Root, "icon.png"),
                "--version", "1.2.0", "--out", Out, "--quick", "linux-x64", "win-x64", "osx-arm64"], timeout: 900);
            // If publishing failed, Installed keeps its default, which is exit code 0 with null
            // output and looks like success. Published therefore has to be checked first, as Made
            // does.
            if (Published.Code == 0)
                Installed = Run(Path.Combine(Out, Slug + "-linux-x64", "install.sh"), [], env: new() { ["HOME"] = Home, ["XDG_DATA_HOME"] = null });
        }

        /// <summary>
        /// Removes the packages, both homes and whatever the tests wrote under Root, so anything
        /// worth keeping after the run must be copied elsewhere, as Kept does.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, true);
    }

    public static string Script(string name) => Path.Combine(ExamplePack.RepoRoot(), "scripts", name);

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error, not interleaved as they were written. The timeout is in seconds; when it
    /// passes, the code is -1 and the output says so. Callers judge the code themselves, as a
    /// failing program does not throw.
    /// </summary>
    public static (int Code, string Output) Run(string file, IEnumerable<string> args, Dictionary<string, string?>? env = null, int timeout = 120)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument as it is, with no shell in between, so spaces, quotes
        // and line breaks in paths and names need no escaping here.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These are laid over the inherited environment. A null value leaves the variable out of
        // the child's environment altogether.
        foreach (var (key, value) in env ?? []) psi.Environment[key] = value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(file + " did not start");
        // Both reads start before the wait. A child that fills one pipe while nobody reads it
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout * 1000))
        {
            // The whole tree is killed because a surviving child could hold the pipes open, and
            // the two Result reads below would then wait for it.
            p.Kill(entireProcessTree: true);
            return (-1, $"{file} took longer than {timeout} s\n{stdout.Result}{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Fails with the script's own output when a package was not built or installed, so a test does
    /// not go on to a confusing missing file. Published comes first because Installed means nothing
    /// without it.
    /// </summary>
    private void Made()
    {
        Assert.True(made.Published.Code == 0, made.Published.Output);
        Assert.True(made.Installed.Code == 0, made.Installed.Output);
    }

    /// <summary>The keys of a desktop entry's main group.</summary>
    private static Dictionary<string, string> Keys(string entry) =>
        File.ReadAllLines(entry).Where(l => l.Contains('=', StringComparison.Ordinal) && !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);

    /// <summary>The arguments of an Exec value, unescaped and unquoted by the desktop entry format's rules.</summary>
    public static List<string> ExecArguments(string value)
    {
        // Two layers are undone in order. The first pass handles the escapes of any string value,
        // the second the quoting of Exec. A dollar inside quotes is stored with two backslashes
        // before it: the first pass leaves one, the second removes it and keeps the dollar. Doing
        // both in one pass would leave a backslash behind.
        var s = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                var c = value[++i];
                s.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
                // An escape the first pass does not know keeps its backslash, put back in front of
                // the character just added, so that the second pass can still see it.
                if (c is not ('\\' or 's' or 'n' or 't' or 'r')) s.Insert(s.Length - 1, '\\');
            }
            else
            {
                s.Append(value[i]);
            }
        }
        var text = s.ToString();
        var args = new List<string>();
        var arg = new StringBuilder();
        var quoted = false;
        // Quotes switch the state and are dropped, a space splits only outside quotes, and a
        // doubled percent sign becomes one. Inside quotes a backslash is removed only before a
        // quote, backtick, dollar or backslash. For example, "/a b/c" x gives two arguments, /a
        // b/c and x.
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted && c == '\\' && i + 1 < text.Length && text[i + 1] is '"' or '`' or '$' or '\\') arg.Append(text[++i]);
            else if (c == '"') quoted = !quoted;
            else if (c == ' ' && !quoted) { if (arg.Length > 0) args.Add(arg.ToString()); arg.Clear(); }
            else if (c == '%' && i + 1 < text.Length && text[i + 1] == '%') { arg.Append('%'); i++; }
            else arg.Append(c);
        }
        // The last argument has no space after it to end it, so it is added here.
        if (arg.Length > 0) args.Add(arg.ToString());
        return args;
    }

    /// <summary>
    /// Ties the installed entry to the files around it: the keys must match the brand, and the
    /// program and icons they name must exist where the installer put them.
    /// </summary>
    [Fact]
    public void the_installed_entry_is_valid_and_names_the_installed_program_icon_and_window()
    {
        Made();
        // Any message fails the test, not only a non-zero exit code, so warnings count too.
        var (code, said) = Run("desktop-file-validate", [made.Entry]);
        Assert.True(code == 0 && said.Trim().Length == 0, said);
        Assert.True((File.GetUnixFileMode(made.Entry) & UnixFileMode.UserExecute) != 0, "the entry is not executable");

        var keys = Keys(made.Entry);
        Assert.Equal(Name, keys["Name"]);
        Assert.Equal(Id, keys["Icon"]);
        // The window's WM_CLASS is its title (the window test shows it).
        Assert.Equal(Name, keys["StartupWMClass"]);
        // The home path holds spaces, quotes, a dollar, a backtick and a backslash. It must come
        // back as exactly one argument, equal to the real path.
        var program = Assert.Single(ExecArguments(keys["Exec"]));
        Assert.Equal(Path.Combine(made.Data, Id, Slug), program);
        Assert.True(File.Exists(program), program);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            // The entry names its icon only by Id, so a picture must lie under that name in each
            // size folder of the hicolor theme and really have that size.
            using var icon = SKBitmap.Decode(Path.Combine(made.Data, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        var installed = Path.Combine(made.Data, Id);
        Assert.True(File.Exists(Path.Combine(installed, "README.txt")));
        foreach (var licence in new[] { "dotnet-runtime-LICENSE.txt", "SkiaSharp-LICENSE.txt", "raylib-LICENSE.txt", "font-LICENSE.txt" })
            Assert.True(new FileInfo(Path.Combine(installed, "licenses", licence)).Length > 100, licence);
        Assert.True(File.Exists(Path.Combine(made.Out, Slug + "-linux-x64.tar.gz")));
    }

    /// <summary>
    /// Starts the program through the path read from the entry, not a path the test puts together,
    /// so a wrongly escaped entry fails here too.
    /// </summary>
    [Fact]
    public void the_program_its_entry_names_plays_the_pack_headless_under_its_own_name()
    {
        Made();
        var program = ExecArguments(Keys(made.Entry)["Exec"])[0];
        var dump = Path.Combine(made.Root, "dump.json");

        var (code, said) = Run(program, ["--headless", "--frames", "300", "--start-scene", "2", "--seed", "1", "--dump", "299", dump],
            env: new() { ["HOME"] = made.Home, ["XDG_DATA_HOME"] = null });

        Assert.True(code == 0, said);
        // The data folder is the package's own, not the game's.
        Assert.True(File.Exists(Path.Combine(made.Data, Slug, "pagoda-cannon.log")), said);
        Assert.False(Directory.Exists(Path.Combine(made.Data, "pagoda-cannon")));
        // The pack's monster stands on the tower: its own size, at 100 pixels a unit.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // Takes the first object called Monster whose bounds are a JSON object, passing over any
        // without a box to measure.
        var monster = doc.RootElement.EnumerateArray().First(o => o.GetProperty("path").GetString()!.EndsWith("/Monster", StringComparison.Ordinal)
            && o.GetProperty("bounds").ValueKind == System.Text.Json.JsonValueKind.Object);
        var bounds = monster.GetProperty("bounds");
        var width = bounds.GetProperty("max")[0].GetDouble() - bounds.GetProperty("min")[0].GetDouble();
        // 120 pixels at 100 a unit make 1.2, compared to two decimals.
        Assert.Equal(MonsterSide / 100.0, width, 2);
    }

    /// <summary>The packaged program, and the build of the same game beside the tests (compiled as it runs), each as a command line.</summary>
    private string[][] BothPrograms() =>
        [[ExecArguments(Keys(made.Entry)["Exec"])[0]], ["dotnet", Path.Combine(AppContext.BaseDirectory, "pagoda-cannon.dll")]];

    /// <summary>
    /// Each line starts with its frame. The three shots are held for 40, 30 and 50 frames. The runs
    /// below choose their frames around these numbers, so moving one means looking at both lists.
    /// </summary>
    private const string PlayScript = "10 key space\n150 click StartButton\n300 press FireButton\n340 release\n600 press FireButton\n630 release\n900 press FireButton\n950 release\n";

    /// <summary>
    /// Runs the same seed, pack and script through the installed program and the build beside the
    /// tests, compares their dumps line by line, then replays the packaged run in the build.
    /// </summary>
    [Fact]
    public void the_packaged_program_plays_a_scripted_run_exactly_as_the_build_of_the_same_game()
    {
        Made();
        // Compiled ahead as the setting asks (NativeAOT: one native program, no assemblies beside it), and still the same game.
        var installed = Path.Combine(made.Data, Id);
        // The publish output tells which kind of build was made. Game.dll must be present exactly
        // when it was not a native one.
        var native = made.Published.Output.Contains("publish: linux-x64, NativeAot", StringComparison.Ordinal);
        Assert.Equal(!native, File.Exists(Path.Combine(installed, "Game.dll")));
        var script = Path.Combine(made.Root, "play.txt");
        File.WriteAllText(script, PlayScript);
        // One dump before any input, one between the key and the click, one after each of the
        // three shots, and one near the end, so a difference can be placed between two steps of
        // the script.
        var frames = new[] { 5, 140, 400, 700, 1000, 1150 };
        // ToList at the end makes both runs happen here, once each. Index 0 is the packaged
        // program and index 1 the build, in the order BothPrograms gives them.
        var runs = BothPrograms().Select((program, n) =>
        {
            var dir = Path.Combine(made.Root, "same-run-" + n);
            // All that steers the game is the same for both; only the data folder differs, so
            // neither run reads or overwrites the other's files.
            var args = new List<string> { "--headless", "--seed", "5", "--content", made.Pack, "--script", script, "--frames", "1200", "--data-dir", Path.Combine(dir, "data") };
            foreach (var f in frames) args.AddRange(["--dump", f.ToString(System.Globalization.CultureInfo.InvariantCulture), Path.Combine(dir, f + ".json")]);
            var (code, said) = Run(program[0], [.. program.Skip(1), .. args], env: new() { ["HOME"] = made.Home, ["XDG_DATA_HOME"] = null });
            Assert.True(code == 0, string.Join(' ', program) + ": " + said);
            return (Dir: dir, Said: said);
        }).ToList();

        foreach (var f in frames)
        {
            var packaged = File.ReadAllLines(Path.Combine(runs[0].Dir, f + ".json"));
            var built = File.ReadAllLines(Path.Combine(runs[1].Dir, f + ".json"));
            var at = Enumerable.Range(0, Math.Max(packaged.Length, built.Length))
                .FirstOrDefault(i => i >= packaged.Length || i >= built.Length || packaged[i] != built[i], -1);
            // The message is put together even when the dumps agree and the index is -1.
            // ElementAtOrDefault gives null for that, where plain indexing would throw.
            Assert.True(at < 0, $"the dumps of frame {f} differ from line {at + 1}:\n packaged: {packaged.ElementAtOrDefault(at)}\n build:    {built.ElementAtOrDefault(at)}\n" +
                $"the packaged program said:\n{Tail(runs[0].Said)}\nthe build said:\n{Tail(runs[1].Said)}");
        }
        // What was compared holds the components' fields, which a trimmed program loses unless they are kept for it.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(runs[0].Dir, "700.json")));
        // Single also fails when the component is missing or there twice, so the field check
        // cannot pass on an empty list.
        var counter = doc.RootElement.EnumerateArray().SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == "GameInfoColler");
        Assert.True(counter.GetProperty("fields").EnumerateObject().Any(), counter.ToString());
        // The packaged program's run replays in the build, frame for frame.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(runs[0].Dir, "data", "replays"), "*.replay"));
        var (replayed, replaySaid) = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "pagoda-cannon.dll"), "--headless", "--replay", replay, "--content", made.Pack, "--data-dir", Path.Combine(made.Root, "same-replay")]);
        Assert.True(replayed == 0, replaySaid);
    }

    /// <summary>How many pixels differ and the box around them.</summary>
    private static string Difference(SKBitmap a, SKBitmap b)
    {
        // The box starts inside out, so the first differing pixel sets all four sides. If (3, 5)
        // and (10, 2) differ, the result is 2 pixels, x 3..10, y 2..5. Both pictures must have the
        // same size, which the caller asserts first, and at least one pixel must differ for the
        // box to mean anything.
        int count = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                if (a.GetPixel(x, y) == b.GetPixel(x, y)) continue;
                count++;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        return $"{count} pixels, within x {left}..{right}, y {top}..{bottom}";
    }

    /// <summary>Both screenshots of the frame, copied where the test run keeps its results when it names a place.</summary>
    private static string Kept(int frame, List<string> shots)
    {
        // With TEST_RESULTS unset or empty nothing is copied, and the empty text adds nothing to
        // the failure message.
        if (Environment.GetEnvironmentVariable("TEST_RESULTS") is not { Length: > 0 } results) return "";
        // The originals lie under Root and go when the fixture is disposed, hence the copies.
        var dir = Directory.CreateDirectory(Path.Combine(results, "window-screenshots")).FullName;
        File.Copy(Path.Combine(shots[0], frame + ".png"), Path.Combine(dir, $"{frame}-packaged.png"), overwrite: true);
        File.Copy(Path.Combine(shots[1], frame + ".png"), Path.Combine(dir, $"{frame}-build.png"), overwrite: true);
        return $"; both kept in {dir}";
    }

    /// <summary>
    /// The last 40 pieces between line breaks. Output that ends in a line break has an empty last
    /// piece, which counts as one.
    /// </summary>
    private static string Tail(string output) => string.Join('\n', output.Split('\n').TakeLast(40));

    /// <summary>
    /// The same comparison as the headless scripted run, but of what is drawn in a real window.
    /// </summary>
    [WindowFact]
    public void the_packaged_programs_window_shows_what_the_build_of_the_same_game_shows()
    {
        Made();
        var script = Path.Combine(made.Root, "window-play.txt");
        File.WriteAllText(script, PlayScript);
        // The run stops at 720 frames, so only the first two shots of the script are played. The
        // pictures are from after the key, before the click, and after each of those shots.
        var frames = new[] { 20, 140, 420, 700 };
        var said = new List<string>();
        var shots = BothPrograms().Select((program, n) =>
        {
            var dir = Path.Combine(made.Root, "same-window-" + n);
            var args = new List<string> { "--fixed-step", "--window", "960x540", "--seed", "5", "--content", made.Pack, "--script", script, "--frames", "720", "--data-dir", Path.Combine(dir, "data") };
            foreach (var f in frames) args.AddRange(["--screenshot", f.ToString(System.Globalization.CultureInfo.InvariantCulture), Path.Combine(dir, f + ".png")]);
            var (code, output) = Run(program[0], [.. program.Skip(1), .. args], env: new() { ["HOME"] = made.Home, ["XDG_DATA_HOME"] = null });
            Assert.True(code == 0, string.Join(' ', program) + ": " + output);
            said.Add(output);
            return dir;
        }).ToList();

        foreach (var f in frames)
        {
            using var packaged = SKBitmap.Decode(Path.Combine(shots[0], f + ".png"));
            using var built = SKBitmap.Decode(Path.Combine(shots[1], f + ".png"));
            Assert.Equal((built.Width, built.Height), (packaged.Width, packaged.Height));
            // Whole buffers are compared first. The slow walk over single pixels happens only to
            // describe a failure.
            if (packaged.GetPixelSpan().SequenceEqual(built.GetPixelSpan())) continue;
            Assert.Fail($"the screenshots of frame {f} differ: {Difference(packaged, built)}{Kept(f, shots)}\n" +
                $"the packaged program said:\n{Tail(said[0])}\nthe build said:\n{Tail(said[1])}");
        }
    }

    /// <summary>
    /// Starts the game through its entry as a desktop would, then asks the X server what the window
    /// says of itself. The game does not end by itself here, so the test has to stop it.
    /// </summary>
    [WindowFact]
    public void started_by_the_desktop_its_window_has_the_name_the_class_of_its_entry_and_icons_of_several_sizes()
    {
        Made();
        var env = new Dictionary<string, string?> { ["HOME"] = made.Home, ["XDG_DATA_HOME"] = null };
        // The game inherits gio's output: a file, so that nothing waits on a pipe the game holds open.
        var launched = Path.Combine(made.Root, "launched.log");
        // The two paths reach bash as $0 and $1, not as part of the command text, so the quotes,
        // dollar and backtick in them are not read as shell code.
        var (code, said) = Run("bash", ["-c", "gio launch \"$0\" > \"$1\" 2>&1 < /dev/null", made.Entry, launched], env);
        Assert.True(code == 0, said + (File.Exists(launched) ? File.ReadAllText(launched) : ""));
        string? window = null;
        // Up to 120 looks with 250 ms between them, so about 30 seconds plus the time xwininfo
        // takes. The first word of the matching line is the window's id.
        for (var i = 0; i < 120 && window == null; i++)
        {
            var tree = Run("xwininfo", ["-root", "-tree"]).Output;
            window = tree.Split('\n').Where(l => l.Contains($"\"{Name}\"", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ')[0]).FirstOrDefault();
            if (window == null) Thread.Sleep(250);
        }
        Assert.True(window != null, "no window named " + Name + "\n" + File.ReadAllText(launched));
        // The window is mapped with its title and class; its icons follow a moment later.
        var icons = "";
        for (var i = 0; i < 120 && !icons.Contains("Icon (", StringComparison.Ordinal); i++)
        {
            if (i > 0) Thread.Sleep(250);
            icons = Run("xprop", ["-id", window!, "_NET_WM_ICON"]).Output;
        }
        // Everything is read while the window lives, then the game is killed, and only then are
        // the values asserted. A failing assertion on them therefore leaves no game running.
        var props = Run("xprop", ["-id", window!, "WM_CLASS", "WM_NAME", "_NET_WM_PID"]).Output;
        var pid = System.Text.RegularExpressions.Regex.Match(props, @"_NET_WM_PID\(CARDINAL\) = (\d+)");
        if (pid.Success)
        {
            using var game = Process.GetProcessById(int.Parse(pid.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            game.Kill();
            game.WaitForExit(10_000);
        }

        Assert.Contains($"WM_CLASS(STRING) = \"{Name}\", \"{Name}\"", props);
        Assert.Contains($"WM_NAME(STRING) = \"{Name}\"", props);
        Assert.True(pid.Success, props);
        // The back reference accepts only square icons. More sizes than the three required are
        // allowed.
        var sizes = System.Text.RegularExpressions.Regex.Matches(icons, @"Icon \((\d+) x \1\)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Superset(new HashSet<int> { 16, 32, 48 }, sizes.ToHashSet());
    }

    /// <summary>
    /// Reads the program's resources with outside tools, without starting it, so only the
    /// publishing has to have worked.
    /// </summary>
    [Fact]
    public void the_windows_program_carries_its_icon_name_and_version_as_resources()
    {
        Assert.True(made.Published.Code == 0, made.Published.Output);
        var dir = Path.Combine(made.Out, Slug + "-win-x64");
        var exe = Path.Combine(dir, Slug + ".exe");
        Assert.True(File.Exists(Path.Combine(made.Out, Slug + "-win-x64.zip")));

        var (code, info) = Run("exiftool", [exe]);

        Assert.True(code == 0, info);
        Assert.Matches(@"File Description\s*: Lantern Siege\n", info);
        Assert.Matches(@"Product Name\s*: Lantern Siege\n", info);
        Assert.Matches(@"File Version\s*: 1\.2\.0\.0\n", info);
        Assert.Matches(@"Product Version\s*: 1\.2\.0\n", info);
        Assert.Matches(@"Subsystem\s*: Windows GUI\n", info);
        var group = Path.Combine(made.Root, "group.ico");
        // The icon group is binary and goes straight to a file through bash, because Run would
        // decode it as text and spoil it.
        Assert.Equal(0, Run("bash", ["-c", "wrestool -x --type=group_icon \"$0\" > \"$1\"", exe, group]).Code);
        var listed = Run("icotool", ["-l", group]).Output;
        foreach (var size in new[] { 16, 32, 48, 256 }) Assert.Contains($"--width={size} --height={size} --bit-depth=32", listed);
        // The manifest the host came with is still there, beside the new resources.
        Assert.Contains("--type=24", Run("wrestool", ["-l", exe]).Output);
    }

    /// <summary>
    /// Reads the bundle's property list and follows the names in it to the program and the icon
    /// file.
    /// </summary>
    [Fact]
    public void the_macos_bundle_names_its_icon_and_version_in_its_info_plist()
    {
        Assert.True(made.Published.Code == 0, made.Published.Output);
        var app = Path.Combine(made.Out, Slug + "-osx-arm64", Name + ".app", "Contents");
        Assert.True(File.Exists(Path.Combine(made.Out, Slug + "-osx-arm64.tar.gz")));

        // A property list's dict is a flat row of elements: a key, its value, the next key and so
        // on.
        var dict = XDocument.Load(Path.Combine(app, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        var plist = new Dictionary<string, string>();
        // Takes the elements in pairs. A string value is stored as its text, any other as its
        // element name, so a true element gives "true".
        for (var i = 0; i + 1 < dict.Count; i += 2) plist[dict[i].Value] = dict[i + 1].Name.LocalName == "string" ? dict[i + 1].Value : dict[i + 1].Name.LocalName;

        Assert.Equal(Name, plist["CFBundleName"]);
        Assert.Equal(Id, plist["CFBundleIdentifier"]);
        Assert.Equal("1.2.0", plist["CFBundleShortVersionString"]);
        Assert.True(File.Exists(Path.Combine(app, "MacOS", plist["CFBundleExecutable"])));
        // The value is used as it stands, so it must be the icon's full file name in Resources.
        var icns = Path.Combine(app, "Resources", plist["CFBundleIconFile"]);
        var listed = Run("icns2png", ["-l", icns]).Output;
        Assert.Contains("'ic08' 256x256 32-bit icon", listed);
        Assert.Contains("'ic09' 512x512 32-bit icon", listed);
        Assert.Contains("'ic10' 1024x1024 32-bit icon", listed);
        // An exact count: adding or dropping an icon size in the package changes it.
        Assert.Contains("11 elements total", listed);
    }

    /// <summary>
    /// The percent sign in the home path must make the installer stop with code 1 before it creates
    /// the applications folder.
    /// </summary>
    [Fact]
    public void a_home_whose_path_no_launcher_can_start_a_program_from_is_refused_with_the_reason()
    {
        Assert.True(made.Published.Code == 0, made.Published.Output);
        var home = Path.Combine(made.Root, "100% home");

        var (code, said) = Run(Path.Combine(made.Out, Slug + "-linux-x64", "install.sh"), [], new() { ["HOME"] = home, ["XDG_DATA_HOME"] = null });

        Assert.Equal(1, code);
        Assert.Contains("the data folder's path holds a '%'", said);
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "share", "applications")));
    }

    /// <summary>Files of a pack the content check refuses.</summary>
    private static void Truncated(string pack)
    {
        // Only the first 60 bytes of a good PNG are kept, so the file is present but its picture
        // is incomplete. It is the pack's one file, which gives the "1 of 1" in the expected
        // message.
        Directory.CreateDirectory(Path.Combine(pack, "Logo"));
        File.WriteAllBytes(Path.Combine(pack, "Logo", "logo.png"), MediaFixtures.Png(64, 64)[..60]);
    }

    /// <summary>
    /// The second column says what is spoiled: the content folder or one option. The third is a
    /// part of the message that must appear.
    /// </summary>
    [Theory]
    [InlineData("a truncated picture", "the content folder", "is not packaged: NOT OK: 1 of 1 present files cannot be used")]
    [InlineData("a name with a new line", "--name", "--name: no control characters")]
    [InlineData("an id that is a path", "--id", "--id: a reverse domain name")]
    [InlineData("a version of five parts", "--version", "--version: one to three numbers")]
    public void what_cannot_be_packaged_is_refused_before_anything_is_built_and_the_line_says_why(string what, string where, string line)
    {
        var pack = Path.Combine(made.Root, "refused " + what.Replace(' ', '-'));
        Directory.CreateDirectory(pack);
        // Starts from a valid brand and spoils one thing per case, so the refusal can only come
        // from that. The option cases use an empty pack.
        var options = new Dictionary<string, string> { ["--name"] = Name, ["--id"] = Id, ["--version"] = "1.0" };
        if (where == "the content folder") Truncated(pack);
        else options[where] = where switch { "--name" => "Lantern\nSiege", "--id" => "org.example/../../x", _ => "1.2.3.4.5" };
        var outDir = Path.Combine(made.Root, "refused-out");

        // The default limit of 120 seconds is enough here, as the script is expected to stop
        // before it builds.
        var (code, said) = Run("bash", [Script("publish.sh"), "--content", pack, .. options.SelectMany(o => new[] { o.Key, o.Value }), "--out", outDir, "linux-x64"]);

        Assert.True(code == 1, said);
        Assert.Contains(line, said);
        if (where == "the content folder") Assert.Contains("Logo/logo.png", said);
        // All four cases share this output folder, so a package left by one would fail the later
        // ones as well.
        Assert.False(Directory.Exists(Path.Combine(outDir, Slug + "-linux-x64")), said);
    }

    /// <summary>
    /// Installs into a home of its own. Uninstalling from the shared one would take away the
    /// program and entry that other tests use.
    /// </summary>
    [Fact]
    public void uninstalling_takes_the_entry_icons_and_program_away_and_keeps_the_players_scores()
    {
        Made();
        var home = Path.Combine(made.Root, "other home");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var data = Path.Combine(home, ".local", "share");
        Assert.Equal(0, Run(Path.Combine(made.Out, Slug + "-linux-x64", "install.sh"), [], env).Code);
        // Stands in for a player's saved settings. They lie under Slug, beside the program's
        // folder under Id, and only the latter may go.
        Directory.CreateDirectory(Path.Combine(data, Slug));
        File.WriteAllText(Path.Combine(data, Slug, "settings.json"), "{\"HighScore\": 7}");

        // The installed copy of the script is run, from inside the very folder it has to remove.
        var (code, said) = Run(Path.Combine(data, Id, "uninstall.sh"), [], env);

        Assert.True(code == 0, said);
        Assert.False(File.Exists(Path.Combine(data, "applications", Id + ".desktop")));
        // The search throws if the icons folder itself is gone, so only this package's icons may
        // be taken out of it.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), Id + ".png", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(data, Id)));
        Assert.True(File.Exists(Path.Combine(data, Slug, "settings.json")));
    }
}
