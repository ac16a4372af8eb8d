using System.Globalization;

namespace Bench;

/// <summary>One drawn picture of a frame, in window pixels (y down).</summary>
internal readonly record struct Quad(string Texture, float X, float Y, float W, float H);

/// <summary>Frames of quads as text, one frame a line, for the bare loop to replay.</summary>
internal static class QuadFile
{
    public static void Write(string path, List<List<Quad>> frames)
    {
        using var w = new StreamWriter(path);
        foreach (var frame in frames)
            w.WriteLine(string.Join(';', frame.Select(q => string.Create(CultureInfo.InvariantCulture, $"{q.Texture},{q.X},{q.Y},{q.W},{q.H}"))));
    }

    public static List<List<Quad>> Read(string path)
    {
        var frames = new List<List<Quad>>();
        foreach (var line in File.ReadLines(path))
        {
            var frame = new List<Quad>();
            foreach (var item in line.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = item.Split(',');
                float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
                frame.Add(new Quad(p[0], F(1), F(2), F(3), F(4)));
            }
            frames.Add(frame);
        }
        return frames;
    }
}
