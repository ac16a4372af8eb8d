using System.ComponentModel;
using System.Diagnostics;
using SkiaSharp;

namespace ContentPackGen;

/// <summary>
/// Makes the example content pack, a "dusk" skin that replaces every replaceable file:
/// <c>dotnet run --project tools/ContentPackGen -- [--out DIR] [--art DIR]</c>.
/// The pictures and sounds come from ArtGen's dusk theme (run here unless <c>--art</c> names a
/// folder it already wrote); the animations are drawn over them and encoded here; ffmpeg makes the
/// MP3s and MP4s. Exits 0 when the pack was written, 1 on a failure, 2 on bad arguments.
/// </summary>
public static class Program
{
    public const long MaxPackBytes = 5L * 1024 * 1024;

    // The folders of the pack; only these are replaced in the output folder.
    private static readonly string[] PackFolders = ["Begin", "Play", "Logo", "Weapon", "Map", "Audio", "AppResource", "AdIDText"];

    public static int Main(string[] args)
    {
        string? outDir = null, artDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "-h" or "--help")
            {
                Console.WriteLine("usage: ContentPackGen [--out DIR] [--art DIR]");
                return 0;
            }
            if (args[i] is not ("--out" or "--art") || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"contentpackgen: unknown or incomplete argument \"{args[i]}\"");
                return 2;
            }
            if (args[i] == "--out") outDir = args[++i];
            else artDir = args[++i];
        }
        var repo = FindRepo();
        outDir ??= repo == null ? null : Path.Combine(repo, "examples", "content-pack");
        if (outDir == null)
        {
            Console.Error.WriteLine("contentpackgen: not inside the repository; pass --out DIR");
            return 2;
        }
        var staging = Directory.CreateTempSubdirectory("content-pack-");
        DirectoryInfo? artTemp = null;
        try
        {
            if (artDir == null)
            {
                if (repo == null) throw new InvalidOperationException("not inside the repository; pass --art DIR");
                artTemp = Directory.CreateTempSubdirectory("content-pack-art-");
                artDir = artTemp.FullName;
                RunArtGen(repo, artDir);
            }
            var pack = new PackWriter(staging.FullName);
            PackBuilder.Build(pack, artDir);
            if (pack.TotalBytes >= MaxPackBytes)
                throw new InvalidOperationException($"the pack came to {pack.TotalBytes / 1024} KB, more than {MaxPackBytes / 1024} KB");
            File.WriteAllText(pack.PathOf("README.md"), PackReadme.Build(pack));
            Install(staging.FullName, outDir);
            Console.WriteLine($"contentpackgen: wrote {pack.Files.Count} files, {pack.TotalBytes / 1024} KB, into {outDir}");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or Win32Exception)
        {
            Console.Error.WriteLine("contentpackgen: " + (e is Win32Exception ? "ffmpeg is needed (apt-get install -y ffmpeg): " : "") + e.Message);
            return 1;
        }
        finally
        {
            staging.Delete(true);
            artTemp?.Delete(true);
        }
    }

    /// <summary>Replaces the pack's own folders and README in <paramref name="outDir"/>; nothing else there is touched.</summary>
    private static void Install(string staging, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var folder in PackFolders)
        {
            var target = Path.Combine(outDir, folder);
            if (Directory.Exists(target)) Directory.Delete(target, true);
            CopyTree(Path.Combine(staging, folder), target);
        }
        File.Copy(Path.Combine(staging, "README.md"), Path.Combine(outDir, "README.md"), overwrite: true);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void RunArtGen(string repo, string outDir)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = repo };
        foreach (var a in new[] { "run", "--project", Path.Combine(repo, "tools", "ArtGen"), "--", "--theme", "dusk", "--out", outDir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ArtGen failed (exit {p.ExitCode})");
    }

    private static string? FindRepo()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return dir.FullName;
        return null;
    }

    internal static SKBitmap Load(string artDir, string name) =>
        SKBitmap.Decode(Path.Combine(artDir, name)) ?? throw new InvalidOperationException($"ArtGen's {name} is missing or does not decode");
}
