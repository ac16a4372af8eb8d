using Engine.Desktop;
using Engine.Desktop.Media;
using Game.Content;

namespace Packager;

/// <summary>
/// The packaging steps of scripts/publish.sh that need more than a shell: checking the brand and
/// the content folder before anything is built, and, after each publish, giving a package its
/// name, icon and metadata.
/// <code>
///   Packager check --content DIR --name NAME --id ID --version V [--icon PNG]
///   Packager slug|bundle --name NAME --id ID --version V   (the package's file name, the macOS bundle's)
///   Packager brand linux|windows|macos DIR --repo ROOT --rid RID --name NAME --id ID --version V [--icon PNG]
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out);
        }
        catch (PackageException e)
        {
            Console.Error.WriteLine("publish: " + e.Message);
            return 1;
        }
    }

    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0) throw new PackageException("say check or brand");
        var options = Options(args.Skip(args[0] == "brand" ? 3 : 1).ToArray());
        var brand = BrandOf(options);
        switch (args[0])
        {
            case "slug":
                output.WriteLine(brand.Slug);
                return 0;
            case "bundle":
                output.WriteLine(MacFiles.BundleName(brand));
                return 0;
            case "check":
                return Check(options, brand, output);
            case "brand" when args.Length >= 3:
                using (var icons = LoadIcon(options))
                {
                    var dir = Path.GetFullPath(args[2]);
                    var rid = Required(options, "rid");
                    var repo = Required(options, "repo");
                    switch (args[1])
                    {
                        case "linux": Packages.Linux(dir, brand, icons, rid, repo); break;
                        case "windows": Packages.Windows(dir, brand, icons, rid, repo); break;
                        case "macos": Packages.MacOs(dir, brand, icons, rid, repo); break;
                        default: throw new PackageException($"no package kind '{args[1]}' (linux, windows or macos)");
                    }
                }
                return 0;
            default:
                throw new PackageException($"unknown step '{args[0]}'");
        }
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) throw new PackageException($"bad option '{args[i]}'");
            options[args[i][2..]] = args[i + 1];
        }
        return options;
    }

    private static string Required(Dictionary<string, string> options, string key) =>
        options.TryGetValue(key, out var v) ? v : throw new PackageException($"--{key} is missing");

    private static AppBrand BrandOf(Dictionary<string, string> options)
    {
        var d = AppBrand.Default;
        var (name, id, version) = (options.GetValueOrDefault("name", d.Name), options.GetValueOrDefault("id", d.Id), options.GetValueOrDefault("version", d.Version));
        if (AppBrand.Problem(name, id, version) is { } problem) throw new PackageException(problem);
        return new AppBrand(name, id, version);
    }

    /// <summary>The brand's icon, or the game's own (the monster) when none is given.</summary>
    private static IconSet LoadIcon(Dictionary<string, string> options)
    {
        byte[] bytes;
        if (options.TryGetValue("icon", out var path))
        {
            if (Engine.RegularFile.TryRead(path, 64L * 1024 * 1024, out bytes, out var problem) != Engine.RegularFile.Outcome.Read)
                throw new PackageException($"--icon: cannot read {Engine.TextEscape.Printable(path)}{(problem.Length > 0 ? ": " + problem : "")}");
        }
        else
        {
            bytes = Game.BuiltinArt.Bytes(Game.WindowIcon.Picture + ".png") ?? throw new PackageException("the game's own icon is not in this build");
        }
        return IconSet.Load(bytes, out var why) ?? throw new PackageException($"--icon: {why}");
    }

    /// <summary>The brand and icon are sound, and the content folder passes the content check.</summary>
    private static int Check(Dictionary<string, string> options, AppBrand brand, TextWriter output)
    {
        using (var icons = LoadIcon(options))
        {
            if (icons.Side < 256) output.WriteLine($"publish: warning: the icon is {icons.Side} pixels square; at 256 and 512 pixels it will look blurred (give one of 512 or more)");
        }
        var content = Required(options, "content");
        var report = new StringWriter();
        var code = ContentReport.Run(content, new DesktopMediaDecoder(), new FfmpegVideoDecoder(), report);
        var lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (code == 0)
        {
            output.WriteLine($"publish: {brand.Name} {brand.Version} ({brand.Id}); content: {lines.FirstOrDefault(l => l.StartsWith("OK", StringComparison.Ordinal))}");
            return 0;
        }
        var refused = lines.Where(l => l.Contains("refused:", StringComparison.Ordinal)).Select(l => "  " + l.Trim());
        var verdict = lines.FirstOrDefault(l => l.StartsWith("NOT OK", StringComparison.Ordinal) || l.StartsWith("Content folder", StringComparison.Ordinal) && l.Contains("no such folder", StringComparison.Ordinal));
        throw new PackageException($"the content folder {content} is not packaged: {verdict ?? "the content check failed"}\n{string.Join("\n", refused)}\n(pagoda-cannon --check-content {content} tells all)");
    }
}

/// <summary>A step that cannot be done, with the line that says why.</summary>
public sealed class PackageException(string message) : Exception(message);
