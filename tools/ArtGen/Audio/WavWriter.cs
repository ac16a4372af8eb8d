namespace ArtGen;

/// <summary>Encodes a <see cref="Pcm"/> as a 16-bit PCM mono RIFF WAVE file.</summary>
public static class WavWriter
{
    /// <summary>The whole file. Throws when a sample lies outside [-1, 1]: that would clip.</summary>
    public static byte[] Encode(Pcm pcm)
    {
        const int bytesPerSample = 2;
        var dataBytes = pcm.Samples.Length * bytesPerSample;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(pcm.SampleRate);
        w.Write(pcm.SampleRate * bytesPerSample);
        w.Write((short)bytesPerSample);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < pcm.Samples.Length; i++)
        {
            var s = pcm.Samples[i];
            if (double.IsNaN(s) || s > 1.0 || s < -1.0)
            {
                throw new InvalidOperationException($"sample {i} is {s}, outside [-1, 1]");
            }
            w.Write((short)Math.Round(s * 32767.0));
        }
        w.Flush();
        return stream.ToArray();
    }
}
