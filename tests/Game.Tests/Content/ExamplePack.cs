/*
 * Finds the repository from the path of the calling source file, by walking up to the folder that
 * holds PagodaCannon.slnx, so the tests must run where their sources are. Tests that change the
 * pack work on a copy.
 */
using System.Runtime.CompilerServices;

namespace Game.Tests.Content;

/// <summary>Where the committed example content pack is.</summary>
internal static class ExamplePack
{
    public static string Folder => Path.Combine(RepoRoot(), "examples", "content-pack");

    /// <summary>
    /// The compiler fills in the caller's source path when the argument is left out.
    /// </summary>
    public static string RepoRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (PagodaCannon.slnx) is not above " + here);
    }

    /// <summary>Copies the pack into a new temporary folder.</summary>
    public static string Copy()
    {
        var target = Directory.CreateTempSubdirectory("pc-pack-").FullName;
        foreach (var file in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The caller owns the folder and has to delete it.
        return target;
    }
}
