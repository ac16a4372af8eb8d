/*
 * Runs the art generator from the command line. Main reads the options, checks the theme and font,
 * and creates the output folder before Generator.Run fills an ArtWriter. The writer's entries and
 * failures then decide the summary and exit code. Bad arguments go through Fail, which adds the
 * usage text.
 */
namespace ArtGen;

/// <summary>
/// Regenerates the game's built-in pictures and sounds:
/// <c>dotnet run --project tools/ArtGen -- --out src/Game/art/builtin [--theme default|dusk] [--font FILE]</c>.
/// Exits 0 when every file was written, 1 when any failed, 2 on bad arguments.
/// </summary>
public static class Program
{
    public const string DefaultFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static int Main(string[] args)
    {
        string? outDir = null;
        var themeName = Theme.Default.Name;
        var fontPath = DefaultFont;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help")
            {
                Console.WriteLine(Usage());
                return 0;
            }
            // This guard leaves "--font" as the only option that can reach the switch's default
            // case, so a new option must be added in both places.
            if (arg is not ("--out" or "--theme" or "--font"))
            {
                return Fail($"unknown argument \"{arg}\"");
            }
            // Only a leading "--" marks a missing value, so a value may begin with a single dash.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return Fail($"{arg} needs a value");
            }
            // Steps past the value so the loop resumes at the next option; a repeated option keeps
            // its last value.
            var value = args[++i];
            switch (arg)
            {
                case "--out": outDir = value; break;
                case "--theme": themeName = value; break;
                default: fontPath = value; break;
            }
        }
        if (outDir is null)
        {
            return Fail("--out DIR is required");
        }
        var theme = Theme.Named(themeName);
        if (theme is null)
        {
            return Fail($"unknown theme \"{themeName}\" (known: {string.Join(", ", Theme.All.Select(t => t.Name))})");
        }
        // Checked before the folder is created, so a missing font leaves no empty output behind.
        if (!File.Exists(fontPath))
        {
            Console.Error.WriteLine($"artgen: font file not found: {fontPath} (install it with: apt-get install -y fonts-dejavu-core, or pass --font FILE)");
            return 1;
        }

        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"artgen: cannot create {outDir}: {e.Message}");
            return 1;
        }

        var writer = new ArtWriter(outDir);
        try
        {
            Generator.Run(writer, theme, fontPath);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"artgen: {e.Message}");
            return 1;
        }
        var total = writer.Entries.Sum(e => e.Bytes);
        Console.WriteLine($"artgen: theme {theme.Name}: wrote {writer.Entries.Count} files, {total / 1024.0 / 1024.0:0.00} MB, into {outDir}");
        // Failures are gathered by the writer, so one run can list several, after the summary of
        // what was written.
        if (writer.Failures.Count > 0)
        {
            foreach (var failure in writer.Failures)
            {
                Console.Error.WriteLine($"artgen: FAILED {failure}");
            }
            Console.Error.WriteLine($"artgen: {writer.Failures.Count} file(s) could not be made");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Returns the exit code so that Main can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"artgen: {message}");
        Console.Error.WriteLine(Usage());
        return 2;
    }

    /// <summary>
    /// The names come from Theme.All, so a theme added there shows up here without an edit.
    /// </summary>
    private static string Usage() =>
        "usage: ArtGen --out DIR [--theme " + string.Join("|", Theme.All.Select(t => t.Name)) + "] [--font FILE.ttf]\n" +
        $"  --font defaults to {DefaultFont}";
}
