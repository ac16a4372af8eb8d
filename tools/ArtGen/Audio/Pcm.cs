namespace ArtGen;

/// <summary>A mono sound as samples in [-1, 1].</summary>
public sealed class Pcm
{
    public Pcm(double[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public double[] Samples { get; }

    public int SampleRate { get; }

    public double Seconds => (double)Samples.Length / SampleRate;
}
