using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>What the player sees while the world travels on: whole ground, towers that go only once out of view.</summary>
public sealed class TravelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-travel-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Sets the flags a kill sets and runs until the map has arrived, calling <paramref name="eachFrame"/> meanwhile.</summary>
    private static void Travel(PlayRun run, Action eachFrame)
    {
        run.State.MonsterDie = true;
        run.State.CreateMonster = true;
        for (var i = 0; i < 2400 && run.State.MonsterDie; i++)
        {
            run.Step();
            eachFrame();
        }
        Assert.False(run.State.MonsterDie, "the map never arrived");
    }

    /// <summary>How much of the view's width the two ground pictures leave uncovered.</summary>
    private static float Uncovered(Bounds a, Bounds b, float right)
    {
        if (a.Min.X > b.Min.X) (a, b) = (b, a);
        var gap = MathF.Max(0f, a.Min.X - -right);
        gap += MathF.Max(0f, MathF.Min(b.Min.X, right) - MathF.Max(a.Max.X, -right));
        gap += MathF.Max(0f, right - MathF.Max(a.Max.X, b.Max.X));
        return gap;
    }

    private static Bounds Ground(PlayRun run, int tile) => run.Find($"map/{tile}/DiTu").GetComponent<SpriteRenderer>()!.Bounds;

    private static (Vector2 Min, Vector2 Max) DumpedBounds(JsonElement dump, string path)
    {
        var entry = dump.EnumerateArray().First(e => e.GetProperty("path").GetString() == path);
        var b = entry.GetProperty("bounds");
        Vector2 V(string k) => new(b.GetProperty(k)[0].GetSingle(), b.GetProperty(k)[1].GetSingle());
        return (V("min"), V("max"));
    }

    [Fact]
    public void after_20_kills_the_two_ground_tiles_still_meet_exactly_and_cover_the_view_in_every_frame()
    {
        using var run = new PlayRun(1);
        run.Step(2);
        var right = PlaySceneValues.ScreenRight(run.World.Camera);
        var worst = 0f;
        for (var kill = 0; kill < 20; kill++)
            Travel(run, () => worst = MathF.Max(worst, Uncovered(Ground(run, 1), Ground(run, 2), right)));
        Assert.True(worst < 1e-3f, $"{worst} world units of the view without ground");

        var file = Path.Combine(_dir, "after-20.json");
        SceneDump.Write(run.World, file);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var one = DumpedBounds(doc.RootElement, "map/1/DiTu");
        var two = DumpedBounds(doc.RootElement, "map/2/DiTu");
        var seam = one.Min.X < two.Min.X ? two.Min.X - one.Max.X : one.Min.X - two.Max.X;
        Assert.True(MathF.Abs(seam) < 1e-3f, $"seam of {seam}");
    }

    [Fact]
    public void tiles_that_have_drifted_almost_a_whole_tile_still_cover_the_view()
    {
        // Each travel overshoots one screen width a little; after hundreds of kills the drift adds up.
        using var run = new PlayRun(1);
        run.Step(2);
        var right = PlaySceneValues.ScreenRight(run.World.Camera);
        var drift = new Vector3(-(2f * right - 0.05f), 0f, 0f);
        run.Find("map/1").Translate(drift);
        run.Find("map/2").Translate(drift);
        var worst = 0f;
        for (var kill = 0; kill < 4; kill++)
            Travel(run, () => worst = MathF.Max(worst, Uncovered(Ground(run, 1), Ground(run, 2), right)));
        Assert.True(worst < 1e-3f, $"{worst} world units of the view without ground");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(720, 1280)]
    public void a_passed_tower_stays_until_it_is_wholly_out_of_view_and_then_goes(int width, int height)
    {
        using var run = new PlayRun(5, width, height);
        run.Step(2);
        var old = run.Groups()[0];
        var left = run.World.Camera.ScreenToWorldPoint(Vector3.Zero).X;
        var lastEdge = float.NaN;
        Travel(run, () =>
        {
            if (old.SceneObject.Exists()) lastEdge = RightEdge(old.SceneObject);
        });
        Assert.False(old.SceneObject.Exists());
        // In view in its last frame, and gone in the next, once a step (at most two) had carried it out.
        Assert.InRange(lastEdge, left, left + 4.01f / 60f);

        // In view on the far left it stays.
        var next = run.Groups()[0];
        next.SceneObject.Position = new Vector3(left + 0.2f, next.SceneObject.Position.Y, 0f);
        run.Step(2);
        Assert.True(next.SceneObject.Exists());
    }

    /// <summary>The right edge of everything the group draws (blocks, roof, monster, and its turning lanterns at their full width).</summary>
    private static float RightEdge(SceneObject group)
    {
        var edge = float.NegativeInfinity;
        if (group.GetComponent<SpriteRenderer>() is { Sprite: { } sprite } r)
            edge = r.Bounds.Center.X + 0.5f * MathF.Max(r.Bounds.Size.X, sprite.Size.X * MathF.Abs(group.LossyScale.X));
        foreach (var child in group.Children) edge = MathF.Max(edge, RightEdge(child));
        return edge;
    }
}
