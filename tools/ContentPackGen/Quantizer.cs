namespace ContentPackGen;

/// <summary>
/// A palette of at most 255 colours for a set of frames (index 0 is kept for transparency), chosen
/// by popularity over a 15-bit colour grid, which suits flat vector art; other colours map to the nearest.
/// </summary>
public sealed class Quantizer
{
    public const byte Transparent = 0;

    private readonly int[] _binToIndex = new int[32768];
    private readonly List<byte[]> _palette = [[0, 0, 0]];

    public Quantizer(IEnumerable<Rgba> frames)
    {
        var counts = new long[32768];
        var sums = new long[32768 * 3];
        foreach (var f in frames)
        {
            var p = f.Pixels;
            for (var i = 0; i < p.Length; i += 4)
            {
                if (p[i + 3] < 128) continue;
                var bin = Bin(p[i], p[i + 1], p[i + 2]);
                counts[bin]++;
                sums[bin * 3] += p[i];
                sums[bin * 3 + 1] += p[i + 1];
                sums[bin * 3 + 2] += p[i + 2];
            }
        }
        var chosen = Enumerable.Range(0, 32768).Where(b => counts[b] > 0).OrderByDescending(b => counts[b]).ThenBy(b => b).Take(255);
        foreach (var b in chosen)
            _palette.Add([(byte)(sums[b * 3] / counts[b]), (byte)(sums[b * 3 + 1] / counts[b]), (byte)(sums[b * 3 + 2] / counts[b])]);
        Array.Fill(_binToIndex, -1);
    }

    /// <summary>The colours, index 0 first (transparent).</summary>
    public IReadOnlyList<byte[]> Palette => _palette;

    /// <summary>Palette indices of a frame, row by row; pixels less than half opaque are transparent.</summary>
    public byte[] Map(Rgba frame)
    {
        var p = frame.Pixels;
        var indices = new byte[frame.Width * frame.Height];
        for (int i = 0, j = 0; i < p.Length; i += 4, j++)
            indices[j] = p[i + 3] < 128 ? Transparent : (byte)Nearest(Bin(p[i], p[i + 1], p[i + 2]));
        return indices;
    }

    private int Nearest(int bin)
    {
        if (_binToIndex[bin] >= 0) return _binToIndex[bin];
        int r = ((bin >> 10) << 3) + 4, g = (((bin >> 5) & 31) << 3) + 4, b = ((bin & 31) << 3) + 4;
        var best = 1;
        var bestDistance = long.MaxValue;
        for (var i = 1; i < _palette.Count; i++)
        {
            var c = _palette[i];
            long dr = c[0] - r, dg = c[1] - g, db = c[2] - b;
            var d = (2 * dr * dr) + (4 * dg * dg) + (3 * db * db);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        _binToIndex[bin] = best;
        return best;
    }

    private static int Bin(byte r, byte g, byte b) => ((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3);
}
