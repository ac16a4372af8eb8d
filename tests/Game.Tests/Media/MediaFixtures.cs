using System.Buffers.Binary;
using System.Diagnostics;
using SkiaSharp;

namespace Game.Tests.Media;

/// <summary>Small media files made in code (and by ffmpeg, for MP3 and MP4).</summary>
internal static class MediaFixtures
{
    public static readonly byte[][] Palette = [[0, 0, 0], [255, 0, 0], [0, 255, 0], [0, 0, 255]];

    /// <summary>A PNG of <paramref name="w"/> x <paramref name="h"/> with a colour gradient, so that damage shows.</summary>
    public static byte[] Png(int w = 32, int h = 24, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                bmp.SetPixel(x, y, new SKColor((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)((x ^ y) * 7), 255));
        using var data = bmp.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>A PNG whose header declares <paramref name="w"/> x <paramref name="h"/> (with a valid checksum) over a tiny picture's data.</summary>
    public static byte[] PngDeclaring(int w, int h)
    {
        var png = Png(4, 4);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16, 4), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20, 4), h);
        var crc = Crc32Png(png.AsSpan(12, 17));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29, 4), crc);
        return png;
    }

    private static uint Crc32Png(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>A GIF of <paramref name="frames"/> solid frames cycling through the palette, each shown <paramref name="delayCs"/> hundredths.</summary>
    public static byte[] Gif(int frames, int delayCs = 5, int w = 8, int h = 6)
    {
        var b = new GifBuilder(w, h, Palette);
        for (var i = 0; i < frames; i++) b.Solid((byte)(i % 4), delayCs);
        return b.Build();
    }

    /// <summary>16-bit PCM mono WAV of a sine.</summary>
    public static byte[] Wav(int frames, int rate = 22050, int channels = 1)
    {
        var dataBytes = frames * channels * 2;
        var d = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(34), 16);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), dataBytes);
        for (var i = 0; i < frames * channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(44 + i * 2), (short)(Math.Sin(i * 0.05) * 12000));
        return d;
    }

    private static readonly Lazy<byte[]> Mp3Lazy = new(() => Ffmpeg(Wav(44100, 44100), "in.wav", "out.mp3", "-c:a", "libmp3lame", "-b:a", "64k"));

    /// <summary>One second of a 44.1 kHz mono sine, encoded by ffmpeg.</summary>
    public static byte[] Mp3() => Mp3Lazy.Value;

    /// <summary>Ten seconds of a 48 kHz mono sine at 32 kbit/s: bare MPEG frames, no tag or header frame.</summary>
    public static byte[] Mp3Frames() => Mp3FramesLazy.Value;

    private static readonly Lazy<byte[]> Mp3FramesLazy = new(() => Ffmpeg(null, null, "out.mp3",
        "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000:duration=10", "-ac", "1", "-c:a", "libmp3lame", "-b:a", "32k",
        "-id3v2_version", "0", "-write_xing", "0"));

    private static readonly Lazy<byte[]> Mp4Lazy = new(() => Ffmpeg(null, null, "out.mp4",
        "-f", "lavfi", "-i", "testsrc=size=32x24:rate=10:duration=1", "-pix_fmt", "yuv420p", "-c:v", "libx264"));

    /// <summary>One second of a 32x24 test pattern at 10 frames a second.</summary>
    public static byte[] Mp4() => Mp4Lazy.Value;

    /// <summary>The test pattern of <see cref="Mp4"/> with its index before the frames, so that what follows the file's end is never read.</summary>
    public static byte[] Mp4IndexFirst() => Ffmpeg(Mp4(), "in.mp4", "out.mp4", "-c", "copy", "-movflags", "+faststart");

    /// <summary>The test pattern of <see cref="Mp4"/> marked as recorded on its side (a quarter turn).</summary>
    public static byte[] Mp4OnItsSide() => Ffmpeg(Mp4(), "in.mp4", "out.mp4", "-c", "copy", "-metadata:s:v:0", "rotate=90");

    /// <summary>The test pattern of <see cref="Mp4"/> with pixels marked twice as wide as they are high.</summary>
    public static byte[] Mp4WidePixels() => Ffmpeg(Mp4(), "in.mp4", "out.mp4", "-vf", "setsar=2/1", "-pix_fmt", "yuv420p", "-c:v", "libx264");

    /// <summary>The test pattern of <see cref="Mp4"/> first, then a second, larger 64x48 video stream marked as the default one.</summary>
    public static byte[] Mp4WithTwoVideos() => Ffmpeg(Mp4(), "in.mp4", "out.mp4",
        "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10:duration=1", "-map", "0:v", "-map", "1:v", "-pix_fmt", "yuv420p", "-c:v", "libx264",
        "-disposition:v:0", "0", "-disposition:v:1", "default");

    /// <summary>Runs ffmpeg in a temporary folder: writes <paramref name="input"/>, returns the output file.</summary>
    internal static byte[] Ffmpeg(byte[]? input, string? inputName, string outputName, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("pc-ffmpeg-");
        try
        {
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-v", "error", "-nostdin", "-y" }) psi.ArgumentList.Add(a);
            if (input != null && inputName != null)
            {
                File.WriteAllBytes(Path.Combine(dir.FullName, inputName), input);
                psi.ArgumentList.Add("-i");
                psi.ArgumentList.Add(Path.Combine(dir.FullName, inputName));
            }
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Path.Combine(dir.FullName, outputName));
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed (the tests need the Debian package ffmpeg): " + err);
            return File.ReadAllBytes(Path.Combine(dir.FullName, outputName));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
