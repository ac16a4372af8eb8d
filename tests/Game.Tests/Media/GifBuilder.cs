using System.Text;

namespace Game.Tests.Media;

/// <summary>
/// Writes small GIFs for tests: a global palette and frames with their own rectangle, delay,
/// disposal and transparent index. The pixel codes are written without compression (a clear code
/// before the table would widen the codes), which every decoder reads.
/// </summary>
internal sealed class GifBuilder(int width, int height, byte[][] palette)
{
    private readonly List<(int X, int Y, int W, int H, byte[] Indices, int DelayCs, int Disposal, int Transparent)> _frames = [];

    public int LoopCount { get; set; }

    /// <summary>Adds a frame: indices into the palette, row by row, for the rectangle given.</summary>
    public GifBuilder Frame(byte[] indices, int delayCs, int x = 0, int y = 0, int w = -1, int h = -1, int disposal = 1, int transparent = -1)
    {
        w = w < 0 ? width : w;
        h = h < 0 ? height : h;
        if (indices.Length != w * h) throw new ArgumentException("indices must cover the frame rectangle");
        _frames.Add((x, y, w, h, indices, delayCs, disposal, transparent));
        return this;
    }

    /// <summary>A frame of one palette colour.</summary>
    public GifBuilder Solid(byte index, int delayCs) => Frame(Enumerable.Repeat(index, width * height).ToArray(), delayCs);

    public byte[] Build()
    {
        var o = new MemoryStream();
        o.Write(Encoding.ASCII.GetBytes("GIF89a"));
        var bits = 1;
        while ((1 << bits) < palette.Length) bits++;
        if (bits < 2) bits = 2;
        Short(o, width);
        Short(o, height);
        o.WriteByte((byte)(0x80 | 0x70 | (bits - 1)));
        o.WriteByte(0);
        o.WriteByte(0);
        for (var i = 0; i < 1 << bits; i++)
        {
            var c = i < palette.Length ? palette[i] : [0, 0, 0];
            o.Write(c, 0, 3);
        }
        // Looping block.
        o.Write([0x21, 0xFF, 0x0B]);
        o.Write(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        o.Write([0x03, 0x01]);
        Short(o, LoopCount);
        o.WriteByte(0);
        foreach (var f in _frames)
        {
            o.Write([0x21, 0xF9, 0x04]);
            o.WriteByte((byte)((f.Disposal << 2) | (f.Transparent >= 0 ? 1 : 0)));
            Short(o, f.DelayCs);
            o.WriteByte((byte)Math.Max(0, f.Transparent));
            o.WriteByte(0);
            o.WriteByte(0x2C);
            Short(o, f.X);
            Short(o, f.Y);
            Short(o, f.W);
            Short(o, f.H);
            o.WriteByte(0);
            WritePixels(o, f.Indices, bits);
        }
        o.WriteByte(0x3B);
        return o.ToArray();
    }

    private static void WritePixels(Stream o, byte[] indices, int minCodeSize)
    {
        o.WriteByte((byte)minCodeSize);
        var clear = 1 << minCodeSize;
        var end = clear + 1;
        var width = minCodeSize + 1;
        var bytes = new List<byte>();
        int acc = 0, n = 0;
        void Put(int code)
        {
            acc |= code << n;
            n += width;
            while (n >= 8)
            {
                bytes.Add((byte)acc);
                acc >>= 8;
                n -= 8;
            }
        }
        // The table grows by one entry per code after the first; clear before it would need a wider code.
        var perRun = clear - 2;
        for (var i = 0; i < indices.Length; i++)
        {
            if (i % perRun == 0) Put(clear);
            Put(indices[i]);
        }
        Put(end);
        if (n > 0) bytes.Add((byte)acc);
        for (var i = 0; i < bytes.Count; i += 255)
        {
            var len = Math.Min(255, bytes.Count - i);
            o.WriteByte((byte)len);
            for (var j = 0; j < len; j++) o.WriteByte(bytes[i + j]);
        }
        o.WriteByte(0);
    }

    private static void Short(Stream o, int v)
    {
        o.WriteByte((byte)v);
        o.WriteByte((byte)(v >> 8));
    }
}
