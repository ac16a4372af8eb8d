namespace ArtGen;

/// <summary>Oscillator and envelope functions; phases are in cycles.</summary>
public static class Osc
{
    /// <summary>
    /// One sample of the wave at <paramref name="phase"/>. With the phase step per sample
    /// <paramref name="dt"/> given, the jumps of the square, saw and pulse are smoothed (polyBLEP),
    /// which keeps high notes from aliasing into harsh tones.
    /// </summary>
    public static double Sample(Wave wave, double phase, double dt = 0)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => p < 0.5 ? 4 * p - 1 : 3 - 4 * p,
            Wave.Square => Rect(p, 0.5, dt),
            Wave.Saw => 2 * p - 1 - Blep(p, dt),
            // A 25 % pulse shifted to a zero mean: levels 1 and -1/3.
            Wave.Pulse => 2.0 / 3.0 * Rect(p, 0.25, dt) + 1.0 / 3.0,
            _ => 0,
        };
    }

    private static double Rect(double p, double width, double dt)
    {
        double v = p < width ? 1 : -1;
        var q = p - width;
        return v + Blep(p, dt) - Blep(q - Math.Floor(q), dt);
    }

    /// <summary>The polynomial correction for a unit step at phase 0, spread over one sample each side.</summary>
    private static double Blep(double p, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (p < dt)
        {
            var x = p / dt;
            return x + x - x * x - 1;
        }
        if (p > 1 - dt)
        {
            var x = (p - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }

    /// <summary>Attack-decay-sustain-release level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public static double Adsr(double t, double hold, double attack, double decay, double sustain, double release)
    {
        if (t < 0)
        {
            return 0;
        }
        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1 - (1 - sustain) * (t - attack) / decay;
        }
        else
        {
            level = sustain;
        }
        if (t > hold)
        {
            var r = (t - hold) / release;
            level *= r >= 1 ? 0 : 1 - r;
        }
        return level;
    }

    /// <summary>A short linear rise followed by an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static double Percussive(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>Frequency of a MIDI note number.</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
