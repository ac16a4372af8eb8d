/*
 * Turns a folder holding the published program into a Linux, Windows or macOS package, in place.
 * Each platform's method renames the executable from Program to the brand's slug, has Beside put
 * the brand file and icon next to it, adds the platform's own metadata and ends with Licenced,
 * which throws when a licence text is missing. A failure therefore leaves a partly filled folder
 * behind.
 */
using Engine.Desktop;

namespace Packager;

/// <summary>What each kind of package gets besides the published program: its name, icon and metadata.</summary>
public static class Packages
{
    public const string Program = "pagoda-cannon";

    /// <summary>The brand file and icon beside the executable: the window's title, its icon and the data folder's name.</summary>
    private static void Beside(string programDir, AppBrand brand, IconSet icons)
    {
        File.WriteAllText(Path.Combine(programDir, AppBrand.FileName), brand.ToJson());
        File.WriteAllBytes(Path.Combine(programDir, AppBrand.IconFile), icons.Png(256));
    }

    private static void Rename(string dir, string from, string to)
    {
        // With equal names the delete below would remove the very file to be moved.
        if (from == to) return;
        var target = Path.Combine(dir, to);
        // File.Move without its overwrite argument throws when the target exists.
        if (File.Exists(target)) File.Delete(target);
        File.Move(Path.Combine(dir, from), target);
    }

    public static void Linux(string dir, AppBrand brand, IconSet icons, string rid, string repo)
    {
        Rename(dir, Program, brand.Slug);
        Beside(dir, brand, icons);
        foreach (var size in IconSet.HicolorSizes)
        {
            // install.sh walks this same layout and takes the size from the folder's name, such as
            // 48x48.
            var at = Path.Combine(dir, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(at);
            File.WriteAllBytes(Path.Combine(at, brand.Id + ".png"), icons.Png(size));
        }
        // install.sh opens the template by exactly this name.
        File.WriteAllText(Path.Combine(dir, brand.Id + ".desktop.in"), LinuxFiles.DesktopTemplate(brand));
        Script(Path.Combine(dir, "install.sh"), LinuxFiles.InstallScript(brand));
        Script(Path.Combine(dir, "uninstall.sh"), LinuxFiles.UninstallScript(brand));
        File.WriteAllText(Path.Combine(dir, "README.txt"), LinuxFiles.Readme(brand, rid));
        Licenced(dir, dir, rid, repo);
    }

    public static void Windows(string dir, AppBrand brand, IconSet icons, string rid, string repo)
    {
        var exe = Path.Combine(dir, Program + ".exe");
        var resources = PeResources.Icons([.. IconSet.WindowsSizes.Select(s => (s, icons.Png(s)))]);
        // VersionInfo reads four dot-separated numbers, each at most 65535, from the four-part
        // version.
        resources.Add(PeResources.VersionInfo(brand.FourPartVersion,
        [
            ("CompanyName", brand.Name),
            ("FileDescription", brand.Name),
            ("FileVersion", brand.FourPartVersion),
            ("InternalName", brand.Slug),
            ("OriginalFilename", brand.Slug + ".exe"),
            ("ProductName", brand.Name),
            ("ProductVersion", brand.Version),
        ]));
        // Replaces only the icon, icon group and version types; other resources, such as the
        // manifest, are kept. This comes before the rename because exe still holds the published
        // name.
        File.WriteAllBytes(exe, PeResources.Replace(File.ReadAllBytes(exe), resources));
        Rename(dir, Program + ".exe", brand.Slug + ".exe");
        Beside(dir, brand, icons);
        Licenced(dir, dir, rid, repo);
    }

    /// <summary><paramref name="app"/> is the bundle folder; the program is published into Contents/MacOS.</summary>
    public static void MacOs(string app, AppBrand brand, IconSet icons, string rid, string repo)
    {
        var program = Path.Combine(app, "Contents", "MacOS");
        var resources = Path.Combine(app, "Contents", "Resources");
        Directory.CreateDirectory(resources);
        Rename(program, Program, brand.Slug);
        Beside(program, brand, icons);
        var icns = brand.Slug + ".icns";
        File.WriteAllBytes(Path.Combine(resources, icns), icons.Icns());
        File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), MacFiles.InfoPlist(brand, icns));
        // The texts go into Resources, but the package versions are read from the program's
        // folder.
        Licenced(resources, program, rid, repo);
    }

    private static void Licenced(string dir, string programDir, string rid, string repo)
    {
        var missing = Licences.Write(dir, programDir, rid, repo);
        if (missing.Count > 0) throw new PackageException("licence texts not found: " + string.Join(", ", missing));
    }

    private static void Script(string path, string text)
    {
        // A carriage return after the first line would become part of the interpreter's name, and
        // the script would not start.
        File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        // The bits are 755: all may read and run it, the owner may write. SetUnixFileMode throws
        // on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
    }
}
