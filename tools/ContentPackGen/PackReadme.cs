using System.Text;

namespace ContentPackGen;

/// <summary>The pack's README: what each file is, so a content author can use the pack as a template.</summary>
public static class PackReadme
{
    public static string Build(PackWriter pack)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Example content pack: dusk");
        sb.AppendLine();
        sb.AppendLine("Replaces every picture, sound, animation and video the game reads from its content folder.");
        sb.AppendLine("Made by `dotnet run --project tools/ContentPackGen` (do not edit by hand; change the tool).");
        sb.AppendLine("Play with it: `pagoda-cannon --content examples/content-pack`; check it: `pagoda-cannon --check-content examples/content-pack`.");
        sb.AppendLine();
        sb.AppendLine("| File | What | Size |");
        sb.AppendLine("|---|---|---|");
        foreach (var (path, what, bytes) in pack.Files.OrderBy(f => f.Path, StringComparer.Ordinal))
            sb.AppendLine($"| `{path}` | {what} | {(bytes + 1023) / 1024} KB |");
        sb.AppendLine();
        sb.AppendLine($"Total: {(pack.TotalBytes + 1023) / 1024} KB.");
        return sb.ToString();
    }
}
