namespace Engine;

/// <summary>
/// Band-limited interpolation for a clip played at another sample rate: a Kaiser-windowed sinc,
/// cut off just below the lower of the two Nyquist frequencies, so that neither the images of an
/// upsampled clip (a 22.05 kHz clip repeated sample by sample mirrors itself above 11 kHz) nor
/// the aliases of a downsampled one are heard. The kernel is tabled at <see cref="Phases"/>
/// fractional positions and read between two of them.
/// </summary>
internal sealed class SincKernel
{
    public const int Phases = 256;

    /// <summary>Zero crossings of the sinc on each side, at the cut-off.</summary>
    private const int Crossings = 32;

    /// <summary>A stop band of about 80 dB.</summary>
    private const double KaiserBeta = 7.86;

    /// <summary>The passband ends this far below the Nyquist frequency, which the transition band reaches.</summary>
    private const double CutOff = 0.92;

    private static readonly Dictionary<long, SincKernel> Cache = [];

    private SincKernel(double step)
    {
        // Downsampling narrows the band, and widens the kernel by the same ratio.
        var scale = Math.Min(1.0, 1.0 / step) * CutOff;
        Half = (int)Math.Ceiling(Crossings / Math.Min(1.0, 1.0 / step));
        Width = 2 * Half;
        Table = new float[(Phases + 1) * Width];
        for (var p = 0; p <= Phases; p++)
        {
            var frac = p / (double)Phases;
            double sum = 0;
            for (var k = 0; k < Width; k++)
            {
                // Tap k weighs the sample at index floor(position) - Half + 1 + k.
                var x = k - Half + 1 - frac;
                var w = Kaiser(x / Half);
                var v = scale * Sinc(scale * x) * w;
                Table[p * Width + k] = (float)v;
                sum += v;
            }
            // Unity gain at every phase: a constant stays constant.
            for (var k = 0; k < Width; k++) Table[p * Width + k] = (float)(Table[p * Width + k] / sum);
        }
    }

    /// <summary>Taps before and after the position.</summary>
    public int Half { get; }

    public int Width { get; }

    /// <summary>(<see cref="Phases"/> + 1) rows of <see cref="Width"/> taps.</summary>
    public float[] Table { get; }

    /// <summary>The kernel for a clip read <paramref name="step"/> clip frames per output frame.</summary>
    public static SincKernel For(double step)
    {
        var key = BitConverter.DoubleToInt64Bits(step);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var kernel)) Cache[key] = kernel = new SincKernel(step);
            return kernel;
        }
    }

    private static double Sinc(double x) => x == 0 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Kaiser(double t)
    {
        if (t is < -1 or > 1) return 0;
        return BesselI0(KaiserBeta * Math.Sqrt(1 - t * t)) / BesselI0(KaiserBeta);
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 50; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }
}
