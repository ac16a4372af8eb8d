namespace ArtGen;

/// <summary>
/// A buffer that voices are added into. In loop mode a sound that runs past the end continues at
/// the start, so that a looping track has no seam.
/// </summary>
public sealed class Mixer
{
    private readonly double[] _buffer;
    private readonly bool _loop;

    public Mixer(int rate, double seconds, bool loop)
    {
        Rate = rate;
        _buffer = new double[(int)Math.Round(rate * seconds)];
        _loop = loop;
    }

    public int Rate { get; }

    public int Length => _buffer.Length;

    public void Add(long index, double value)
    {
        if (_loop)
        {
            var i = index % _buffer.Length;
            _buffer[i < 0 ? i + _buffer.Length : i] += value;
        }
        else if (index >= 0 && index < _buffer.Length)
        {
            _buffer[index] += value;
        }
    }

    /// <summary>The mix scaled so that its loudest sample is <paramref name="peak"/>, with a short fade at the ends of a one-shot.</summary>
    public Pcm ToPcm(double peak)
    {
        var samples = (double[])_buffer.Clone();
        if (!_loop)
        {
            var fade = Math.Min(samples.Length / 4, Rate / 200);
            for (var i = 0; i < fade; i++)
            {
                samples[samples.Length - 1 - i] *= (double)i / fade;
            }
        }
        var max = samples.Max(Math.Abs);
        if (max <= 0)
        {
            throw new InvalidOperationException("the sound is silent");
        }
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
        return new Pcm(samples, Rate);
    }
}
