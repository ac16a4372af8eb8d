namespace ArtGen;

/// <summary>
/// A state-variable filter (Chamberlin form) whose cutoff may change every sample, which is what
/// the swept explosions and whooshes need.
/// </summary>
public sealed class Filter
{
    private readonly int _rate;
    private readonly double _damping;
    private double _low;
    private double _band;

    public Filter(int rate, double resonance = 0.7)
    {
        _rate = rate;
        _damping = 1.0 / Math.Max(0.5, resonance);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <summary>Feeds one sample; read <see cref="Low"/>, <see cref="Band"/> or <see cref="High"/> after.</summary>
    public void Step(double input, double cutoff)
    {
        // The Chamberlin filter is stable only well below a sixth of the rate.
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, _rate / 6.5) / _rate);
        _low += f * _band;
        var high = input - _low - _damping * _band;
        _band += f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}
