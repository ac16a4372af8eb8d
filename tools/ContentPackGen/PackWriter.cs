namespace ContentPackGen;

/// <summary>Writes the pack's files into a staging folder and remembers what each one is.</summary>
public sealed class PackWriter(string root)
{
    public List<(string Path, string What, long Bytes)> Files { get; } = [];

    public string Root => root;

    public string PathOf(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Write(string relative, byte[] data, string what)
    {
        File.WriteAllBytes(PathOf(relative), data);
        Files.Add((relative, what, data.Length));
    }

    /// <summary>Records a file that a tool (ffmpeg) wrote at <see cref="PathOf"/>.</summary>
    public void Written(string relative, string what) => Files.Add((relative, what, new FileInfo(PathOf(relative)).Length));

    public long TotalBytes => Files.Sum(f => f.Bytes);
}
