/*
 * Turns one content file into a verdict. Check finds the file under the content folder and settles
 * what needs no decoding: a missing or wrongly cased name, a folder, a special file, a size over
 * the limit. It then passes the bytes, or for a video the path, to the method for the file's kind,
 * and anything that is not media is parsed as ad id JSON. Decoder errors go through Refused, which
 * tells too large from not decodable. No state is kept between calls.
 */
using System.Text.Json;
using Engine;

namespace Game.Content;

/// <summary>Checks content files the way the game will read them: exact name, then the decoder.</summary>
public sealed class FileChecker(string contentDir, IMediaDecoder decoder, IVideoDecoder? video)
{
    /// <summary>Error texts of files refused for their size begin so (the desktop decoders' convention).</summary>
    public const string TooLargePrefix = "too large";

    /// <summary>
    /// Matched by exact case. The order decides which missing section is reported first and how the
    /// counts are listed.
    /// </summary>
    private static readonly string[] AdSections = ["Reward", "Banner", "Interstitial", "RewardedInterstitial"];

    public FileVerdict Check(ContentFile file)
    {
        var path = Path.Combine(contentDir, file.RelativePath.Replace('/', Path.DirectorySeparatorChar));
        // Tested first because File.Exists is false for a folder, which would then pass for a
        // missing file.
        if (Directory.Exists(path)) return new(FileState.Unreadable, "a folder is in its place");
        if (!File.Exists(path))
        {
            var other = FindOtherCase(file.RelativePath);
            return other == null
                ? new(FileState.Missing, "")
                : new(FileState.WrongCase, $"found {other}; names are case-sensitive");
        }
        byte[] bytes = [];
        try
        {
            // Refused before it is opened, as the game does: a pipe would block, a device never ends.
            if (LocalFile.SpecialKind(path) is { } special) return new(FileState.Unreadable, $"{special}, not a regular file");
            // A video is streamed by the player, never read whole: it may be larger than memory allows.
            if (file.Kind == ContentKind.Video)
            {
                // Opening and closing at once proves only that the file can be read. The byte
                // array stays empty, and Video opens the path again.
                File.OpenRead(path).Dispose();
            }
            else
            {
                // The length is asked before reading, so an oversized file never gets into memory.
                // A file of exactly the limit passes.
                var length = new FileInfo(path).Length;
                if (length > UrlRead.MaxFileBytes)
                    return new(FileState.TooLarge, $"{length / (1024 * 1024)} MB; the game reads files of at most {UrlRead.MaxFileBytes / (1024 * 1024)} MB");
                bytes = File.ReadAllBytes(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A file that vanishes after the existence test also ends here, as unreadable and not
            // as missing.
            return new(FileState.Unreadable, e.Message);
        }
        return file.Kind switch
        {
            ContentKind.Picture => Picture(bytes, file.RelativePath),
            ContentKind.Sound => Sound(bytes, file.RelativePath),
            ContentKind.Animation => Animation(bytes, file.RelativePath),
            ContentKind.Video => Video(path),
            _ => AdIds(bytes),
        };
    }

    private FileVerdict Picture(byte[] bytes, string name)
    {
        // A null texture is what marks failure; the error text is looked at only then.
        var texture = decoder.DecodeImage(bytes, name, out var error);
        return texture == null
            ? Refused(error)
            : new(FileState.Usable, $"{texture.Width}x{texture.Height}") { DecodedBytes = texture.Pixels.LongLength, Width = texture.Width, Height = texture.Height };
    }

    private FileVerdict Sound(byte[] bytes, string name)
    {
        var clip = decoder.DecodeAudio(bytes, name, out var error);
        // Size counts four bytes a sample: 44100 samples take 176400 bytes. LongLength keeps the
        // product in 64 bits.
        return clip == null
            ? Refused(error)
            : new(FileState.Usable, $"{clip.Length:0.0} s, {clip.SampleRate} Hz, {(clip.Channels == 1 ? "mono" : "stereo")}")
            {
                DecodedBytes = clip.Samples.LongLength * sizeof(float),
            };
    }

    private FileVerdict Animation(byte[] bytes, string name)
    {
        var gif = decoder.DecodeGif(bytes, name, out var error);
        // A GIF can decode and still hold no frame. The decoder's error text does not cover that
        // case, so it gets its own.
        if (gif == null || gif.Frames.Count == 0) return Refused(gif == null ? error : "no frames");
        var seconds = gif.Frames.Sum(f => f.DelaySeconds);
        // Every frame has its own texture, so the decoded size is the sum over the frames and can
        // far exceed the file's size.
        return new(FileState.Usable, $"{gif.Frames.Count} frames of {gif.Width}x{gif.Height}, {seconds:0.00} s")
        {
            DecodedBytes = gif.Frames.Sum(f => f.Texture.Pixels.LongLength),
            Width = gif.Width,
            Height = gif.Height,
            Frames = gif.Frames.Count,
        };
    }

    private FileVerdict Video(string path)
    {
        // Without a decoder nothing is known about the file, so the state is Unchecked, which
        // IsRefused does not count as a refusal.
        if (video == null) return new(FileState.Unchecked, "no video decoder here");
        using var stream = video.Open(path, out var error);
        if (stream == null)
        {
            // A missing external tool is told from a bad video only by this wording, so the
            // decoder's message and this test must change together.
            return error.Contains("not found on PATH", StringComparison.Ordinal)
                ? new(FileState.Unchecked, error)
                : Refused(error);
        }
        // Four bytes a pixel: 1920x1080 needs 8294400. An int overflow throws here instead of
        // wrapping to a wrong size. One decoded frame is enough to call the video usable.
        var frame = new byte[checked(stream.Width * stream.Height * 4)];
        return stream.ReadFrame(frame)
            ? new(FileState.Usable, $"{stream.Width}x{stream.Height}, {stream.FrameRate:0.##} frames a second")
            : new(FileState.NotDecodable, "no frame decodes");
    }

    private static FileVerdict AdIds(byte[] bytes)
    {
        try
        {
            // Read as the game reads it: UTF-8 text, a byte-order mark allowed.
            using var doc = JsonDocument.Parse(Utf8Text(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(FileState.NotDecodable, "not a JSON object");
            // These elements belong to the document and die with it, so only strings made from
            // them may leave this method.
            var sections = FirstOfEachName(doc.RootElement);
            var counts = new List<string>();
            foreach (var section in AdSections)
            {
                if (!sections.TryGetValue(section, out var value))
                    return new(FileState.NotDecodable, $"no \"{section}\" section");
                var problem = SectionProblem(value);
                if (problem != null) return new(FileState.NotDecodable, $"\"{section}\": {problem}");
                counts.Add($"{section} {value.GetArrayLength()}");
            }
            var notes = new List<string>();
            // The lookups cannot miss, as the loop has returned for any absent section. A missing
            // placement is only a note; the file stays usable.
            if (!HasKey(sections["Banner"], "B1")) notes.Add("no \"B1\" banner placement: no banner shows");
            if (!HasKey(sections["Interstitial"], "I1")) notes.Add("no \"I1\" interstitial placement");
            return new(FileState.Usable, string.Join(", ", counts) + (notes.Count > 0 ? "; " + string.Join("; ", notes) : ""));
        }
        catch (JsonException e)
        {
            return new(FileState.NotDecodable, "not valid JSON: " + e.Message);
        }
    }

    private static string Utf8Text(byte[] bytes)
    {
        // GetString would keep the mark as a character, and the JSON parser rejects that, so its
        // three bytes are skipped. Invalid UTF-8 becomes replacement characters and does not
        // throw.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The members of an object by name; of a name given twice the first counts, as in the game.</summary>
    private static Dictionary<string, JsonElement> FirstOfEachName(JsonElement obj)
    {
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // TryAdd ignores later duplicates, whereas JsonElement's own property lookup would give
        // the last one.
        foreach (var p in obj.EnumerateObject()) members.TryAdd(p.Name, p.Value);
        return members;
    }

    /// <summary>Null when the value is an array of [key, id, ...] string arrays (empty ones allowed).</summary>
    private static string? SectionProblem(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array) return "not an array of [key, id] pairs";
        var i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            // Counted before the checks, so messages number entries from 1: [["a","b"],["c"]]
            // reports entry 2.
            i++;
            if (entry.ValueKind != JsonValueKind.Array) return $"entry {i} is not an array";
            var n = entry.GetArrayLength();
            if (n == 0) continue;
            if (n < 2) return $"entry {i} holds a key but no ad unit id";
            foreach (var part in entry.EnumerateArray())
                if (part.ValueKind != JsonValueKind.String) return $"entry {i} holds a {part.ValueKind.ToString().ToLowerInvariant()} where a string belongs";
        }
        return null;
    }

    /// <summary>
    /// Call it only on a section that SectionProblem accepted: GetArrayLength and GetString throw
    /// on other kinds of value. The length test skips empty entries.
    /// </summary>
    private static bool HasKey(JsonElement section, string key)
    {
        foreach (var entry in section.EnumerateArray())
            if (entry.GetArrayLength() >= 2 && entry[0].GetString() == key) return true;
        return false;
    }

    /// <summary>
    /// The prefix and any colons or spaces after it are cut, since Describe adds its own "too
    /// large": "too large: 90 MB" leaves "90 MB".
    /// </summary>
    private static FileVerdict Refused(string error) =>
        error.StartsWith(TooLargePrefix, StringComparison.OrdinalIgnoreCase)
            ? new(FileState.TooLarge, error[TooLargePrefix.Length..].TrimStart(':', ' '))
            : new(FileState.NotDecodable, error);

    /// <summary>The path, relative to the content folder, of a file whose name differs only in letter case, or null.</summary>
    private string? FindOtherCase(string relativePath)
    {
        try
        {
            var other = Util.ContentHints.OtherCase(Path.Combine(contentDir, relativePath), contentDir);
            return other == null ? null : Path.GetRelativePath(contentDir, other).Replace(Path.DirectorySeparatorChar, '/');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // If a folder cannot be listed, Check reports the file as missing.
            return null;
        }
    }
}
