using Engine;

namespace Game.Tests.Screens;

/// <summary>GIF frames as the catalogue leaves them: one sprite per frame, named "NAME#i", and their delays.</summary>
internal static class FakeGif
{
    public static void Fill(List<Sprite> frames, List<float> delays, string name, params float[] seconds)
    {
        for (var i = 0; i < seconds.Length; i++)
        {
            var texture = Texture.Solid(4, 4, Color.White, $"{name}#{i}");
            frames.Add(new Sprite(texture, new PixelRect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f), 100f, $"{name}#{i}"));
            delays.Add(seconds[i]);
        }
    }

    /// <summary>The last GIF decoded, as the catalogue keeps it for every reader: <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public static void LastDecoded(int count, float seconds)
    {
        LoadImage.uGif = [.. Enumerable.Range(0, count).Select(i => new GifFrame(Texture.Solid(2, 2, Color.White, "other#" + i), seconds))];
    }

    /// <summary>Steps frames and records each change of the picture, as (frame, sprite name).</summary>
    public static List<(int Frame, string Name)> Watch(Gameplay.PlayRun run, Func<Sprite?> picture, int frames)
    {
        var seen = new List<(int, string)>();
        var last = picture();
        for (var i = 0; i < frames; i++)
        {
            run.Step();
            var now = picture();
            if (ReferenceEquals(now, last)) continue;
            last = now;
            seen.Add((run.Frame, now?.Name ?? "none"));
        }
        return seen;
    }
}
