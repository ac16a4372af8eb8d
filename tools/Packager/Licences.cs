using System.Text.Json;

namespace Packager;

/// <summary>
/// The licence texts of what a package ships: the .NET runtime, SkiaSharp and Skia, raylib and its
/// C# binding, and the font the built-in art is drawn with. Taken from the NuGet packages the
/// build restored, at the versions the published program lists.
/// </summary>
public static class Licences
{
    private const string Zlib = """
        This software is provided 'as-is', without any express or implied warranty. In no event
        will the authors be held liable for any damages arising from the use of this software.

        Permission is granted to anyone to use this software for any purpose, including commercial
        applications, and to alter it and redistribute it freely, subject to the following
        restrictions:

          1. The origin of this software must not be misrepresented; you must not claim that you
             wrote the original software. If you use this software in a product, an acknowledgment
             in the product documentation would be appreciated but is not required.

          2. Altered source versions must be plainly marked as such, and must not be
             misrepresented as being the original software.

          3. This notice may not be removed or altered from any source distribution.

        """;

    /// <summary>Writes licenses/ into <paramref name="packageDir"/>; returns what it could not find (an error).</summary>
    public static IReadOnlyList<string> Write(string packageDir, string programDir, string rid, string repoRoot)
    {
        var missing = new List<string>();
        var target = Path.Combine(packageDir, "licenses");
        Directory.CreateDirectory(target);
        var versions = Versions(programDir);
        // A NativeAOT program carries no dependency list: the build it was compiled from lists the
        // same packages (its runtime pack's licence texts are those of the NativeAOT one).
        if (versions.Count == 0) versions = Versions(Path.Combine(repoRoot, "src", "PagodaCannon", "bin", "Release", "net10.0", rid));
        var nuget = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } root
            ? root : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        void Copy(string package, string file, string name)
        {
            var version = versions.GetValueOrDefault(package.ToLowerInvariant());
            var from = version == null ? null : Path.Combine(nuget, package.ToLowerInvariant(), version, file);
            if (from != null && File.Exists(from)) File.Copy(from, Path.Combine(target, name), true);
            else missing.Add($"{package} {file}");
        }
        var runtime = "Microsoft.NETCore.App.Runtime." + rid;
        Copy(runtime, "LICENSE.TXT", "dotnet-runtime-LICENSE.txt");
        Copy(runtime, "THIRD-PARTY-NOTICES.TXT", "dotnet-runtime-THIRD-PARTY-NOTICES.txt");
        Copy("SkiaSharp", "LICENSE.txt", "SkiaSharp-LICENSE.txt");
        File.WriteAllText(Path.Combine(target, "raylib-LICENSE.txt"), "raylib, Copyright (c) 2013-2025 Ramon Santamaria, and its contributors; zlib/libpng licence:\n\n" + Zlib);
        File.WriteAllText(Path.Combine(target, "Raylib-cs-LICENSE.txt"), "Raylib-cs, the C# binding of raylib, Copyright (c) 2018-2025 its contributors; zlib/libpng licence:\n\n" + Zlib);
        var font = Path.Combine(repoRoot, "tools", "ArtGen", "FontLicense.txt");
        if (File.Exists(font)) File.Copy(font, Path.Combine(target, "font-LICENSE.txt"), true);
        else missing.Add(font);
        return missing;
    }

    /// <summary>Package name (lower case) to version, from the published program's .deps.json.</summary>
    private static Dictionary<string, string> Versions(string programDir)
    {
        var versions = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(programDir)) return versions;
        foreach (var deps in Directory.GetFiles(programDir, "*.deps.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(deps));
            if (!doc.RootElement.TryGetProperty("libraries", out var libraries)) continue;
            foreach (var library in libraries.EnumerateObject())
            {
                var slash = library.Name.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0) continue;
                var name = library.Name[..slash].ToLowerInvariant();
                if (name.StartsWith("runtimepack.", StringComparison.Ordinal)) name = name["runtimepack.".Length..];
                versions[name] = library.Name[(slash + 1)..];
            }
        }
        return versions;
    }
}
