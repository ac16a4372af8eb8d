using System.Text;

namespace ContentPackGen;

/// <summary>
/// Writes animated GIFs with LZW compression. Opaque animations are optimised: after the first
/// frame only the rectangle that changed is stored, its unchanged pixels transparent, over the
/// frame before (disposal "keep"). Animations with transparency store whole frames, each replacing
/// the last (disposal "restore to background"), since "keep" could never clear a pixel again.
/// </summary>
public static class GifEncoder
{
    /// <summary>One stored frame: its rectangle, palette indices, delay and disposal.</summary>
    private sealed record Block(int X, int Y, int W, int H, byte[] Indices, int DelayCs, int Disposal);

    /// <summary>Encodes the frames; <paramref name="shown"/> gets the pictures a decoder must give back (after the palette).</summary>
    public static byte[] Encode(IReadOnlyList<Rgba> frames, int delayMs, out List<Rgba> shown)
    {
        var width = frames[0].Width;
        var height = frames[0].Height;
        var quantizer = new Quantizer(frames);
        var mapped = frames.Select(quantizer.Map).ToArray();
        shown = mapped.Select(m => Expand(m, width, height, quantizer.Palette)).ToList();
        var opaque = mapped.All(m => Array.IndexOf(m, Quantizer.Transparent) < 0);
        var delayCs = Math.Max(2, delayMs / 10);
        var blocks = new List<Block>();
        for (var i = 0; i < mapped.Length; i++)
        {
            if (i == 0 || !opaque)
            {
                blocks.Add(new Block(0, 0, width, height, mapped[i], delayCs, opaque ? 1 : 2));
                continue;
            }
            blocks.Add(Changed(mapped[i - 1], mapped[i], width, height, delayCs));
        }
        return Write(width, height, quantizer.Palette, blocks);
    }

    private static Rgba Expand(byte[] indices, int width, int height, IReadOnlyList<byte[]> palette)
    {
        var picture = new Rgba(width, height);
        for (var i = 0; i < indices.Length; i++)
        {
            if (indices[i] == Quantizer.Transparent) continue;
            var c = palette[indices[i]];
            picture.Pixels[i * 4] = c[0];
            picture.Pixels[i * 4 + 1] = c[1];
            picture.Pixels[i * 4 + 2] = c[2];
            picture.Pixels[i * 4 + 3] = 255;
        }
        return picture;
    }

    /// <summary>The smallest rectangle holding every changed pixel, the others transparent.</summary>
    private static Block Changed(byte[] before, byte[] now, int width, int height, int delayCs)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (before[y * width + x] == now[y * width + x]) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return new Block(0, 0, 1, 1, [Quantizer.Transparent], delayCs, 1);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var indices = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var k = (y + y0) * width + x + x0;
                indices[y * w + x] = before[k] == now[k] ? Quantizer.Transparent : now[k];
            }
        return new Block(x0, y0, w, h, indices, delayCs, 1);
    }

    private static byte[] Write(int width, int height, IReadOnlyList<byte[]> palette, List<Block> blocks)
    {
        var o = new MemoryStream();
        o.Write(Encoding.ASCII.GetBytes("GIF89a"));
        var bits = 1;
        while ((1 << bits) < palette.Count) bits++;
        Short(o, width);
        Short(o, height);
        o.WriteByte((byte)(0x80 | ((bits - 1) << 4) | (bits - 1)));
        o.WriteByte(0); // background colour: index 0, transparent
        o.WriteByte(0);
        for (var i = 0; i < 1 << bits; i++) o.Write(i < palette.Count ? palette[i] : [0, 0, 0], 0, 3);
        o.Write([0x21, 0xFF, 0x0B]);
        o.Write(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        o.Write([0x03, 0x01, 0x00, 0x00, 0x00]); // loop forever
        foreach (var b in blocks)
        {
            o.Write([0x21, 0xF9, 0x04, (byte)((b.Disposal << 2) | 1)]);
            Short(o, b.DelayCs);
            o.Write([Quantizer.Transparent, 0x00, 0x2C]);
            Short(o, b.X);
            Short(o, b.Y);
            Short(o, b.W);
            Short(o, b.H);
            o.WriteByte(0);
            Lzw(o, b.Indices, Math.Max(2, bits));
        }
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    /// <summary>The image data: the minimum code size, then LZW codes in sub-blocks of up to 255 bytes.</summary>
    private static void Lzw(Stream o, byte[] indices, int minCodeSize)
    {
        o.WriteByte((byte)minCodeSize);
        var output = new BitSink();
        var clear = 1 << minCodeSize;
        var end = clear + 1;
        var codeSize = minCodeSize + 1;
        var next = end + 1;
        var table = new Dictionary<int, int>();

        void Emit(int code)
        {
            output.Put(code, codeSize);
            // The decoder learns of each new entry one code later, so the width grows after the
            // code that follows the entry which filled the current width.
            if (next > (1 << codeSize) - 1 && codeSize < 12) codeSize++;
        }

        Emit(clear);
        var prefix = indices[0];
        int current = prefix;
        for (var i = 1; i < indices.Length; i++)
        {
            var k = indices[i];
            var key = (current << 8) | k;
            if (table.TryGetValue(key, out var code))
            {
                current = code;
                continue;
            }
            Emit(current);
            if (next < 4096)
            {
                table[key] = next++;
            }
            else
            {
                Emit(clear);
                table.Clear();
                next = end + 1;
                codeSize = minCodeSize + 1;
            }
            current = k;
        }
        Emit(current);
        Emit(end);
        var bytes = output.ToArray();
        for (var i = 0; i < bytes.Length; i += 255)
        {
            var len = Math.Min(255, bytes.Length - i);
            o.WriteByte((byte)len);
            o.Write(bytes, i, len);
        }
        o.WriteByte(0);
    }

    private static void Short(Stream o, int v)
    {
        o.WriteByte((byte)v);
        o.WriteByte((byte)(v >> 8));
    }

    /// <summary>Packs codes least significant bit first, as GIF wants.</summary>
    private sealed class BitSink
    {
        private readonly List<byte> _bytes = [];
        private int _acc;
        private int _n;

        public void Put(int code, int width)
        {
            _acc |= code << _n;
            _n += width;
            while (_n >= 8)
            {
                _bytes.Add((byte)_acc);
                _acc >>= 8;
                _n -= 8;
            }
        }

        public byte[] ToArray()
        {
            if (_n > 0) _bytes.Add((byte)_acc);
            _n = 0;
            _acc = 0;
            return [.. _bytes];
        }
    }
}
