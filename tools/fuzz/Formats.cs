using System.Diagnostics;
using Engine;
using Engine.Desktop.Media;

namespace Fuzz;

/// <summary>One format the game decodes from a content folder, with the game's own path for it.</summary>
internal sealed record Format(string Name, string Extension, int DefaultCases, TimeSpan CaseTimeout)
{
    public static readonly Format[] All =
    [
        new("png", ".png", 600, TimeSpan.FromSeconds(10)),
        new("jpeg", ".jpg", 600, TimeSpan.FromSeconds(10)),
        new("gif", ".gif", 600, TimeSpan.FromSeconds(10)),
        new("wav", ".wav", 600, TimeSpan.FromSeconds(10)),
        new("mp3", ".mp3", 600, TimeSpan.FromSeconds(10)),
        // Decoded by ffmpeg's process: a case costs a process start.
        new("ogg", ".ogg", 300, TimeSpan.FromSeconds(40)),
        // The prober and the stream are ffmpeg's processes: a case costs two process starts.
        new("video", ".mp4", 60, TimeSpan.FromSeconds(30)),
    ];

    public static Format? Named(string name) => Array.Find(All, f => f.Name == name);

    /// <summary>
    /// The most one file may make the decoding process take: the game's budget for all decoded
    /// content together (1 GB) less what the process holds before it decodes anything.
    /// </summary>
    public const long MaxCaseRssBytes = 768L * 1024 * 1024;

    /// <summary>The most bytes a decoded result may take, as the game states its limits.</summary>
    public long MaxDecodedBytes => Name switch
    {
        "gif" => MediaLimits.MaxGifDecodedBytes,
        "wav" or "mp3" or "ogg" => MediaLimits.MaxSoundSamples * 4,
        _ => (long)MediaLimits.MaxPictureSide * MediaLimits.MaxPictureSide * 4,
    };

    /// <summary>Decodes <paramref name="data"/> the way the game does; the bytes the result takes (0 when refused) and why not.</summary>
    public long Decode(byte[] data, string path, out string why)
    {
        var decoder = new DesktopMediaDecoder();
        switch (Name)
        {
            case "png" or "jpeg":
                return decoder.DecodeImage(data, Path.GetFileName(path), out why) is { } t ? (long)t.Width * t.Height * 4 : 0;
            case "gif":
                return decoder.DecodeGif(data, Path.GetFileName(path), out why) is { } g ? g.Frames.Sum(f => (long)f.Texture.Width * f.Texture.Height * 4) : 0;
            case "video":
                return Video(path, out why);
            default:
                return decoder.DecodeAudio(data, Path.GetFileName(path), out why) is { } clip ? clip.Samples.Length * 4L : 0;
        }
    }

    /// <summary>Probes the video and reads its first frames, as the video player does.</summary>
    private static long Video(string path, out string why)
    {
        var decoder = new FfmpegVideoDecoder();
        using var source = decoder.Open(path, out why);
        if (source == null) return 0;
        if (source.Width > MediaLimits.MaxPictureSide || source.Height > MediaLimits.MaxPictureSide)
        {
            why = $"opened at {source.Width}x{source.Height}, beyond the limits";
            return (long)source.Width * source.Height * 4;
        }
        var frame = new byte[checked(source.Width * source.Height * 4)];
        for (var i = 0; i < 30 && source.ReadFrame(frame); i++)
        {
        }
        return frame.Length;
    }

    /// <summary>The seed files: the project's own files of the format, and samples Debian's packages ship.</summary>
    public List<string> Corpus(string repo, string scratch)
    {
        var files = new List<string>();
        void Add(string dir, string pattern, int max = int.MaxValue)
        {
            if (!Directory.Exists(dir)) return;
            var found = Directory.EnumerateFiles(dir, pattern, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive })
                .Where(f => new FileInfo(f).Length is > 0 and < 1024 * 1024).Order(StringComparer.Ordinal).Take(max);
            files.AddRange(found);
        }
        switch (Name)
        {
            case "png":
                Add(Path.Combine(repo, "src/Game/art/builtin"), "*.png");
                Add(Path.Combine(repo, "examples/content-pack"), "*.png");
                Add("/usr/share/doc", "*.png", 20);
                break;
            case "jpeg":
                Add("/usr/share/doc", "*.jpg", 20);
                foreach (var png in new[] { "monster.png", "hills_near.png", "logo.png" })
                    Make(scratch, Path.Combine(repo, "src/Game/art/builtin", png), Path.ChangeExtension(png, ".jpg"), files, "-q:v", "4");
                break;
            case "gif":
                Add(Path.Combine(repo, "examples/content-pack"), "*.gif");
                Add("/usr/share/doc", "*.gif", 20);
                break;
            case "wav":
                Add(Path.Combine(repo, "src/Game/art/builtin"), "*.wav");
                break;
            case "mp3":
                Add(Path.Combine(repo, "examples/content-pack"), "*.mp3");
                Add("/usr/lib/google-cloud-sdk", "*.mp3", 5);
                break;
            case "ogg":
                foreach (var wav in new[] { "click.wav", "launch.wav", "coin.wav" })
                    Make(scratch, Path.Combine(repo, "src/Game/art/builtin", wav), Path.ChangeExtension(wav, ".ogg"), files, "-c:a", "libvorbis", "-q:a", "2");
                break;
            case "video":
                Add(Path.Combine(repo, "examples/content-pack"), "*.mp4");
                break;
        }
        // What an earlier run found stays in the corpus: the places that broke once are where to look again.
        Add(Path.Combine(repo, "tools/fuzz/found", Name), "*");
        return files;
    }

    /// <summary>A seed of a format no file of the project has, made by ffmpeg from one that it has.</summary>
    private static void Make(string scratch, string from, string name, List<string> files, params string[] args)
    {
        var to = Path.Combine(scratch, name);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-y", "-i", from }) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add(to);
        try
        {
            using var p = Process.Start(info)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0 && File.Exists(to)) files.Add(to);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No ffmpeg: this format's corpus is what the system ships.
        }
    }
}
