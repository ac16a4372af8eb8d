using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Engine.Desktop.Media;

/// <summary>
/// Ogg Vorbis through ffmpeg, in a process of its own, as videos are. The Vorbis decoder raylib
/// carries freed and wrote memory that was not its own on damaged files, and a managed one took
/// gigabytes or looped for ever on others (a fuzzer found all three within a few thousand cases):
/// what a damaged file does to ffmpeg ends with ffmpeg, and its output is cut at the sound limit.
/// Without ffmpeg an Ogg file is refused, saying so.
/// </summary>
internal static class OggVorbisDecoder
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static (AudioClip? Value, string Error) Decode(byte[] data, string name)
    {
        if (Identification(data) is not var (channels, rate)) return (null, "damaged header: no Vorbis identification header");
        if (channels is < 1 or > 2) return (null, $"{channels} channels; only mono and stereo sounds can play");
        if (rate is < 1000 or > 192000) return (null, $"damaged header: a sample rate of {rate} Hz");
        if (ExecutableLookup.Find("ffmpeg") is not { } ffmpeg) return (null, "Ogg Vorbis sound needs ffmpeg (Debian package ffmpeg), which is not installed");
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-f", "ogg", "-i", "pipe:0", "-map", "0:a:0", "-f", "f32le", "-acodec", "pcm_f32le",
                     "-ac", channels.ToString(CultureInfo.InvariantCulture), "-ar", rate.ToString(CultureInfo.InvariantCulture), "pipe:1" })
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            var feed = Task.Run(() =>
            {
                try
                {
                    p.StandardInput.BaseStream.Write(data);
                    p.StandardInput.Close();
                }
                catch (IOException)
                {
                    // ffmpeg stopped reading: what it said tells why.
                }
            });
            var read = Task.Run(() => ReadSamples(p.StandardOutput.BaseStream));
            if (!read.Wait(Timeout))
            {
                p.Kill(entireProcessTree: true);
                return (null, $"the OGG data does not decode within {Timeout.TotalSeconds:0} s");
            }
            var (bytes, length, tooLarge) = read.Result;
            if (tooLarge) p.Kill(entireProcessTree: true);
            feed.Wait(Timeout);
            p.WaitForExit((int)Timeout.TotalMilliseconds);
            if (tooLarge) return (null, MediaLimits.TooLargePrefix + $"more than {MediaLimits.MaxSoundSamples} samples decoded");
            var frames = length / 4 / channels;
            if (frames == 0)
            {
                var said = errors.Wait(1000) ? errors.Result.Trim() : "";
                return (null, "the OGG data does not decode" + (said.Length > 0 ? ": " + TextEscape.Printable(said.Split('\n')[^1]) : ""));
            }
            var samples = new float[frames * channels];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            return (new AudioClip(name, samples, channels, rate), "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or AggregateException)
        {
            return (null, "the OGG data does not decode: " + e.Message);
        }
    }

    /// <summary>All of ffmpeg's output up to the sound limit; whether it went past it.</summary>
    private static (byte[] Bytes, int Length, bool TooLarge) ReadSamples(Stream output)
    {
        const long max = MediaLimits.MaxSoundSamples * 4;
        var buffer = new byte[1 << 20];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length >= max) return (buffer, length, output.ReadByte() >= 0);
                Array.Resize(ref buffer, (int)Math.Min(max, buffer.Length * 2L));
            }
            var n = output.Read(buffer, length, buffer.Length - length);
            if (n <= 0) return (buffer, length, false);
            length += n;
        }
    }

    /// <summary>Channels and sample rate from the first packet, when it is a Vorbis identification header.</summary>
    private static (int Channels, int Rate)? Identification(byte[] d)
    {
        if (d.Length < 27) return null;
        var packet = 27 + d[26];
        if (packet + 16 > d.Length || !d.AsSpan(packet).StartsWith("\u0001vorbis"u8)) return null;
        return (d[packet + 11], (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(packet + 12))));
    }
}
