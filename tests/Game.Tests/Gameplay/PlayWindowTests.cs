using System.Numerics;
using Corvane.Pool;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Media;
using SkiaSharp;
using Testing;

namespace Game.Tests.Gameplay;

/// <summary>The play scene drawn in the real window, mid-run: the tower with its monster, the cannon aiming, the score.</summary>
[Collection(ProcessWide.Name)]
public sealed class PlayWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-playwindow-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The mean colour of the middle of a world rectangle in a screenshot.</summary>
    private static Vector3 Mean(SKBitmap image, Camera cam, Bounds world, float inset = 0.25f)
    {
        var a = cam.WorldToScreenPoint(world.Min);
        var b = cam.WorldToScreenPoint(world.Max);
        var sum = Vector3.Zero;
        var n = 0;
        var w = b.X - a.X;
        var h = b.Y - a.Y;
        for (var y = (int)(a.Y + h * inset); y < b.Y - h * inset; y++)
        for (var x = (int)(a.X + w * inset); x < b.X - w * inset; x++)
        {
            var c = image.GetPixel(x, image.Height - 1 - y);
            sum += new Vector3(c.Red, c.Green, c.Blue);
            n++;
        }
        return sum / Math.Max(n, 1);
    }

    private static Vector3 PictureMean(string name, float inset = 0.25f)
    {
        using var bmp = SKBitmap.Decode(BuiltinArt.Bytes(name + ".png"));
        var sum = Vector3.Zero;
        var n = 0;
        for (var y = (int)(bmp.Height * inset); y < bmp.Height * (1 - inset); y++)
        for (var x = (int)(bmp.Width * inset); x < bmp.Width * (1 - inset); x++)
        {
            var c = bmp.GetPixel(x, y);
            // Transparent pixels show what is behind; count only the picture's own.
            if (c.Alpha < 250) continue;
            sum += new Vector3(c.Red, c.Green, c.Blue);
            n++;
        }
        return sum / Math.Max(n, 1);
    }

    [WindowFact]
    public void mid_run_the_window_shows_the_tower_and_monster_the_cannon_aiming_and_the_score()
    {
        var shot = Path.Combine(_dir, "mid-run.png");
        var world = new World(new WorldOptions { Seed = 3, Platform = new Platform { DataDir = _dir, Decoder = new DesktopMediaDecoder() } });
        GameSetup.Install(world);
        world.LoadSceneNow(PlaySceneValues.BuildIndex);
        var options = new HostOptions { Frames = 100, Script = ScriptPlayer.Parse("40 press FireButton") };
        options.Screenshots.Add((99, shot));
        // The swing follows real frame time, which a busy machine stretches: hold the barrel at 45
        // degrees until the last frame, so that what is drawn is known.
        var aimed = GameInfoColler._instance!;
        var window = new WindowOptions { Sound = false, FrameShown = f => { if (f >= 60 && f < 99) aimed.JiaoDU = 45f; } };
        Assert.Equal(0, WindowHost.Run(world, options, window));

        using var image = SKBitmap.Decode(shot);
        Assert.Equal(world.Camera.ScreenWidth, image.Width);
        var cam = world.Camera;
        var group = world.FindComponent<EnemyColler>()!;
        var monster = Mean(image, cam, group.Monster!.Bounds);
        Assert.True(Vector3.Distance(monster, PictureMean("monster")) < 40f, $"monster {monster} vs {PictureMean("monster")}");
        var block = Mean(image, cam, group.TaJiPostion!.Children[0].GetComponent<SpriteRenderer>()!.Bounds, 0.1f);
        Assert.True(Vector3.Distance(block, PictureMean("block", 0.1f)) < 40f, $"block {block}");

        // The aim line reaches beyond the barrel at the aimed angle: its dots differ from the sky behind.
        var state = GameInfoColler._instance!;
        Assert.InRange(state.JiaoDU, 39f, 51f);
        var trunnion = world.Find("Player/Cannon/Weapon")!.Position;
        var along = new Vector3(MathF.Cos(state.JiaoDU * MathF.PI / 180f), MathF.Sin(state.JiaoDU * MathF.PI / 180f), 0f);
        var odd = 0;
        for (var d = 1.2f; d < 3.5f; d += 0.02f)
        {
            var p = cam.WorldToScreenPoint(trunnion + along * d);
            var c = image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
            if (c.Red > 200 && c.Green > 200 && c.Blue > 200) odd++;
        }
        Assert.True(odd > 10, $"{odd} light dots along the aim line");

        // The score "0" at the top centre: light glyph with a dark outline.
        var dark = 0;
        var light = 0;
        for (var y = 20; y < 90; y++)
        for (var x = image.Width / 2 - 30; x < image.Width / 2 + 30; x++)
        {
            var c = image.GetPixel(x, y);
            if (c.Red < 80 && c.Green < 80 && c.Blue < 80) dark++;
            if (c.Red > 230 && c.Green > 230 && c.Blue > 230) light++;
        }
        Assert.True(dark > 100 && light > 100, $"score glyph: {dark} dark, {light} light pixels");
    }

    [WindowFact]
    public void a_window_resized_mid_run_shows_the_backdrops_sky_in_the_bars_then_refits_the_world_to_the_new_shape()
    {
        var bars = Path.Combine(_dir, "bars.png");
        var shot = Path.Combine(_dir, "resized.png");
        var world = new World(new WorldOptions { Seed = 3, Platform = new Platform { DataDir = _dir, Decoder = new DesktopMediaDecoder() } });
        GameSetup.Install(world);
        world.LoadSceneNow(PlaySceneValues.BuildIndex);
        var options = new HostOptions { Frames = 90, Script = ScriptPlayer.Parse("30 resize 1600 600\n") };
        options.Screenshots.Add((32, bars));
        options.Screenshots.Add((89, shot));
        Assert.Equal(0, WindowHost.Run(world, options, new WindowOptions { Sound = false, Remember = false }));

        // Before the size has settled: the old shape, centred, and beside it the backdrop (its sky
        // and far hills), not a flat colour.
        using (var early = SKBitmap.Decode(bars))
        {
            var column = Enumerable.Range(0, 12).Select(i => early.GetPixel(5, 20 + i * 45)).Select(c => new Vector3(c.Red, c.Green, c.Blue)).ToList();
            var spread = column.Max(c => Vector3.Distance(c, column[0]));
            Assert.True(spread > 30f, $"the bar is one flat colour ({column[0]})");
        }

        using var image = SKBitmap.Decode(shot);
        var cam = world.Camera;
        Assert.Equal((1600, 600), (image.Width, image.Height));
        Assert.False(cam.IsLetterboxed, $"viewport at {cam.ViewportX}, {cam.ScreenWidth}x{cam.ScreenHeight}");

        // The ground runs from edge to edge along the bottom.
        var ground = PictureMean("ground", 0.3f);
        foreach (var x in new[] { 5, 800, image.Width - 5 })
        {
            var c = image.GetPixel(x, image.Height - 60);
            Assert.True(Vector3.Distance(new Vector3(c.Red, c.Green, c.Blue), ground) < 70f, $"ground pixel {x} is {c}, the ground's mean {ground}");
        }

        // The monster is drawn where the refitted camera puts it, in the right half.
        var monster = world.FindComponent<EnemyColler>()!.Monster!;
        var centre = cam.WorldToWindowPoint(monster.Bounds.Center);
        Assert.InRange(centre.X, image.Width / 2f, image.Width);
        var drawn = Mean(image, cam, monster.Bounds);
        Assert.True(Vector3.Distance(drawn, PictureMean("monster")) < 40f, $"monster {drawn} vs {PictureMean("monster")}");

        // The fire button sits at the window's bottom right corner.
        var fire = world.Ui.GetScreenRect(world.Ui.FindElement("FireButton")!)!.Value;
        Assert.True(fire.Max.X <= image.Width && fire.Min.Y >= 0 && fire.Min.X > image.Width - 2f * fire.Size.X);
    }
}
