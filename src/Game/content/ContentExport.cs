using System.Globalization;
using System.Text;

namespace Game.Content;

/// <summary>
/// Writes the game's own pictures and sounds into a content folder under the names the game reads,
/// at their real size, with a README table of each file's size, pivot and the screens that show it:
/// the template a content author edits.
/// </summary>
public static class ContentExport
{
    /// <summary>
    /// Writes the template to <paramref name="dir"/> (made when missing; files of these names are
    /// replaced, others left alone) and copies the ad unit id file from <paramref name="contentDir"/>
    /// when it has one. Returns 0 with its summary on <paramref name="output"/>, or 1 with one line on
    /// <paramref name="errors"/> when it cannot write.
    /// </summary>
    public static int Run(string dir, string? contentDir, Engine.IMediaDecoder decoder, TextWriter output, TextWriter errors)
    {
        var root = Path.GetFullPath(dir);
        var world = new Engine.World(new Engine.WorldOptions { Platform = new Engine.Platform { Decoder = decoder } });
        var shownOn = ContentUse.Probe();
        var rows = new List<string>();
        var written = 0;
        try
        {
            foreach (var entry in BuiltinContent.All)
            {
                var builtin = entry.BuiltinFile!;
                var bytes = BuiltinArt.Bytes(builtin);
                if (bytes == null)
                {
                    errors.WriteLine($"export: the built-in {builtin} is not in this build; {entry.RelativePath} is left out.");
                    continue;
                }
                if (entry.BuiltinPivot is { } pivot) bytes = Centred(BuiltinArt.Texture(world, builtin[..^4]), pivot) ?? bytes;
                Write(root, entry.RelativePath, bytes);
                rows.Add(Row(entry, bytes, shownOn));
                written++;
            }
            var adIds = contentDir == null ? null : Path.Combine(contentDir, ContentReport.AdIdFile);
            if (adIds != null && File.Exists(adIds) && LocalFileIsRegular(adIds))
            {
                Write(root, ContentReport.AdIdFile, File.ReadAllBytes(adIds));
                written++;
            }
            Write(root, "README.md", Encoding.UTF8.GetBytes(Readme(rows)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            errors.WriteLine($"export: cannot write to {Engine.TextEscape.Printable(root)}: {Engine.TextEscape.Printable(e.Message)}");
            return 1;
        }
        output.WriteLine($"Wrote the built-in content ({written} files) to {Engine.TextEscape.Printable(root)}; see its README.md.");
        return 0;
    }

    /// <summary>The picture padded with transparent pixels so that its <paramref name="pivot"/> (normalised, y up) is its centre.</summary>
    private static byte[]? Centred(Engine.Texture texture, System.Numerics.Vector2 pivot)
    {
        if (BuiltinContent.CentredCanvas(texture.Width, texture.Height, pivot) is not var (cw, ch, ox, oy)) return null;
        var pixels = new byte[cw * ch * 4];
        for (var row = 0; row < texture.Height; row++)
            Buffer.BlockCopy(texture.Pixels, row * texture.Width * 4, pixels, ((row + oy) * cw + ox) * 4, texture.Width * 4);
        return PngWriter.Encode(pixels, cw, ch);
    }

    private static bool LocalFileIsRegular(string path) => Engine.LocalFile.SpecialKind(path) == null;

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Opening a pipe to write waits for a reader, and a device takes what it is given.
        if (Engine.LocalFile.SpecialKind(path) is { } special) throw new IOException($"{path} is {special}, not a regular file");
        File.WriteAllBytes(path, bytes);
    }

    private static string Row(ContentFile entry, byte[] bytes, IReadOnlyDictionary<string, List<ContentPlace>> shownOn)
    {
        var size = entry.RelativePath.EndsWith(".png", StringComparison.Ordinal) && bytes.Length >= 24
            ? $"{System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4))}x{System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4))} px"
            : SoundLength(bytes);
        var where = shownOn.TryGetValue(entry.RelativePath, out var screens) ? string.Join("; ", screens) : ContentUse.NotByThisBuild;
        var pivot = entry.Pivot.Length > 0 ? entry.Pivot : "-";
        if (entry.Stretched) pivot += "; stretched over the screen";
        return $"| `{entry.RelativePath}` | {size} | {pivot} | {where} |";
    }

    /// <summary>The length of a 16-bit PCM WAV, read from its header.</summary>
    private static string SoundLength(byte[] wav)
    {
        if (wav.Length < 44) return "sound";
        var channels = BitConverter.ToInt16(wav, 22);
        var rate = BitConverter.ToInt32(wav, 24);
        var bits = BitConverter.ToInt16(wav, 34);
        var dataBytes = wav.Length - 44;
        if (channels <= 0 || rate <= 0 || bits <= 0) return "sound";
        var seconds = dataBytes / (double)(channels * rate * bits / 8);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds:0.00} s, {rate} Hz, {(channels == 1 ? "mono" : "stereo")} (WAV data)");
    }

    private static string Readme(List<string> rows) => $"""
        # The game's own content, as a starting point

        Written by `pagoda-cannon --export-content`. Every file here is the picture or sound the game
        uses when the content folder has none, under the name the game reads. Edit any of them, delete
        the ones you leave alone (a missing file keeps the built-in one), and start the game with
        `--content` set to this folder; in the window, F5 reloads the folder, and `--watch` reloads it
        whenever a file changes. `pagoda-cannon --check-content DIR` tells what the game will use.

        Pictures show at 100 pixels a world unit (the screen is 10 units high) on the pivot given; keep
        a replacement near the size below, or it shows larger or smaller by as much. The sounds are
        WAV data under the `.mp3` name: the game finds the format from the data, so an MP3, WAV or
        Ogg Vorbis file of the same name all work. The animations (`AppResource/*.gif`) have no
        built-in counterpart: the game's own backdrops are still, so only their still pictures are
        here; a GIF of 3 frames or more put beside them takes their place.

        | File | Size | Pivot | Shown on |
        |---|---|---|---|
        {string.Join("\n", rows)}

        """;
}
