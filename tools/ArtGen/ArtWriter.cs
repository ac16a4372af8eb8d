using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Writes the generated files into the output folder. Each file is written to a temporary name
/// and renamed, so an interrupted run never leaves a half-written picture behind; every failure is
/// recorded so that the run can end with a non-zero exit.
/// </summary>
public sealed class ArtWriter
{
    private readonly string _folder;
    private readonly List<ArtEntry> _entries = [];
    private readonly List<string> _failures = [];

    public ArtWriter(string folder) => _folder = folder;

    public IReadOnlyList<ArtEntry> Entries => _entries;

    public IReadOnlyList<string> Failures => _failures;

    public string Folder => _folder;

    /// <summary>Draws and writes one PNG; a failure in drawing or writing is recorded, not thrown.</summary>
    public void Png(string group, string name, string pivot, string what, Func<SKBitmap> make)
    {
        Guard(name, () =>
        {
            using var bitmap = make();
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("the PNG encoder returned nothing");
            var bytes = WriteBytes(name, data.ToArray());
            _entries.Add(new ArtEntry(group, name, $"{bitmap.Width}x{bitmap.Height}", pivot, what, bytes));
        });
    }

    /// <summary>Synthesises and writes one WAV; failures are recorded, not thrown.</summary>
    public void Wav(string group, string name, string what, Func<Pcm> make)
    {
        Guard(name, () =>
        {
            var pcm = make();
            var bytes = WriteBytes(name, WavWriter.Encode(pcm));
            var size = $"{pcm.Seconds:0.00} s, {pcm.SampleRate} Hz";
            _entries.Add(new ArtEntry(group, name, size, "", what, bytes));
        });
    }

    /// <summary>Writes a text file (UTF-8, LF); failures are recorded, not thrown.</summary>
    public void Text(string group, string name, string what, Func<string> make)
    {
        Guard(name, () =>
        {
            var bytes = WriteBytes(name, new System.Text.UTF8Encoding(false).GetBytes(make()));
            if (group.Length > 0)
            {
                _entries.Add(new ArtEntry(group, name, "", "", what, bytes));
            }
        });
    }

    /// <summary>Runs a step whose output is written by other calls, recording its failure.</summary>
    public void Guard(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failures.Add($"{name}: {e.Message}");
        }
    }

    private long WriteBytes(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
            throw;
        }
        var written = new FileInfo(path).Length;
        if (written != bytes.Length)
        {
            throw new IOException($"wrote {written} of {bytes.Length} bytes");
        }
        return written;
    }
}
