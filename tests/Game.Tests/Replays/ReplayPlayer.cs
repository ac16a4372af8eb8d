using System.Numerics;
using Engine;
using Engine.Desktop.Media;
using Game.Replays;

namespace Game.Tests.Replays;

/// <summary>
/// Plays whole runs as a person at a window does: the frames take varying real time (counted by
/// the window's clock), the pointer's presses and the keys reach the world as the edges a window
/// host reads, and the player aims at the monster, misses now and then, fires with the mouse or
/// Space and pauses now and then. The world keeps its runs in a data folder of its own.
/// </summary>
internal sealed class ReplayPlayer : IDisposable
{
    private readonly Random _random;
    private readonly FrameClock _clock = new();
    private readonly List<InputEdge> _edges = [];
    private readonly HashSet<Key> _keys = [];
    private readonly LogCapture _log = Log.Capture();
    private TimeSpan _now;
    private bool _pointerHeld;
    private Vector2 _pointer;

    /// <param name="dataDir">Null: the settings and runs are kept in memory only.</param>
    public ReplayPlayer(int seed, string? dataDir, int width = 1280, int height = 720)
    {
        _random = new Random(seed);
        World = NewWorld(seed, dataDir == null ? SettingsStore.InMemory() : SettingsStore.Open(dataDir), width, height);
        World.LoadSceneNow(HomeScene.BuildIndex);
    }

    public World World { get; }

    public IReadOnlyList<string> Lines => _log.Lines;

    /// <summary>A world as the executable makes it, its content loaded as the splash would have it.</summary>
    public static World NewWorld(int? seed, SettingsStore settings, int width = 1280, int height = 720)
    {
        var world = new World(new WorldOptions { Seed = seed, Platform = new Platform { Decoder = new DesktopMediaDecoder(), ContentRoot = "/nonexistent" }, Settings = settings });
        world.Camera.SetScreenSize(width, height);
        GameSetup.Install(world);
        GameSetup.LoadContentNow(world);
        return world;
    }

    /// <summary>Runs one frame of a varying length with the input as it is.</summary>
    public void Step()
    {
        // Between 144 and 25 frames a second, now and then a stall.
        var ms = _random.NextDouble() < 0.02 ? 80 + _random.Next(200) : 1000.0 / (25 + _random.Next(120));
        _now += TimeSpan.FromMilliseconds(ms);
        var snapshot = new InputSnapshot
        {
            PointerHeld = _pointerHeld,
            PointerPosition = _pointer,
            KeysHeld = _keys,
            Edges = _edges,
            WindowWidth = World.Camera.WindowWidth,
            WindowHeight = World.Camera.WindowHeight,
        };
        World.Step(_clock.Next(_now), snapshot);
        _edges.Clear();
    }

    /// <summary>Plays from the home screen to the end of one run; the frames it took.</summary>
    public int PlayOneRun(int limit = 30000)
    {
        var frames = 0;
        while (World.Ui.FindElement("StartButton") == null && frames++ < limit) Step();
        Click("StartButton");
        while (frames++ < limit)
        {
            Step();
            var gs = GameInfoColler.Live;
            if (gs == null) continue;
            if (gs.GameOverUI.Exists() && gs.GameOverUI.ActiveInHierarchy) return frames;
            if (!CanAim(gs)) continue;
            Turn(gs, ref frames);
        }
        throw new InvalidOperationException($"the run did not end within {limit} frames");
    }

    /// <summary>Back to the home screen from the game-over screen.</summary>
    public void GoHome()
    {
        Tap(Key.H);
        for (var i = 0; i < 10 && World.CurrentSceneIndex != HomeScene.BuildIndex; i++) Step();
        Step();
    }

    private void Turn(GameInfoColler gs, ref int frames)
    {
        // Now and then a pause first, by key, continued by key.
        if (_random.NextDouble() < 0.15)
        {
            Tap(Key.Escape);
            for (var i = 0; i < 5 + _random.Next(20); i++) Step();
            Tap(Key.Escape);
            for (var i = 0; i < 3; i++) Step();
            if (!CanAim(gs)) return;
        }
        var target = Aim(gs);
        var withKey = _random.NextDouble() < 0.4;
        if (withKey) Press(Key.Space);
        else PointerDown(Centre("FireButton"));
        for (var i = 0; i < 600 && gs.JiaoDU < target && !gs.gameOver; i++, frames++) Step();
        if (withKey) Release(Key.Space);
        else PointerUp();
        Step();
    }

    private float Aim(GameInfoColler gs)
    {
        var monster = Monster();
        var trunnion = World.Find("Player/Cannon/Weapon")?.Position ?? gs.Player!.Position;
        var aim = monster is { } m ? MathF.Atan2(m.Y - trunnion.Y, m.X - trunnion.X) * 180f / MathF.PI : 45f;
        if (_random.NextDouble() < 0.35) aim += (_random.NextDouble() < 0.5 ? -1 : 1) * (6f + (float)_random.NextDouble() * 10f);
        return Math.Clamp(aim + (float)(_random.NextDouble() - 0.5), 1f, 89f);
    }

    private Vector3? Monster()
    {
        Vector3? best = null;
        foreach (var o in World.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<EnemyColler>() is not { } group || !group.Monster.Exists()) continue;
            var p = group.Monster.SceneObject.Position;
            if (best == null || p.X > best.Value.X) best = p;
        }
        return best;
    }

    private bool CanAim(GameInfoColler gs) =>
        !gs.PlayerAttack && !gs.gameOver && !gs.IsOnColler && !gs.GameOver && !gs.MonsterDie && World.Time.TimeScale > 0f
        && gs.Suspend_Btn.Exists() && gs.Suspend_Btn.ActiveInHierarchy;

    private Vector2 Centre(string element) =>
        World.Ui.GetScreenRect(World.Ui.FindElement(element) ?? throw new InvalidOperationException($"no {element}"))!.Value.Center;

    private void Click(string element)
    {
        var at = Centre(element);
        PointerDown(at);
        Step();
        PointerUp();
        Step();
    }

    private void PointerDown(Vector2 at)
    {
        _pointer = at;
        _pointerHeld = true;
        _edges.Add(InputEdge.PointerDown(at));
    }

    private void PointerUp()
    {
        _pointerHeld = false;
        _edges.Add(InputEdge.PointerUp(_pointer));
    }

    private void Press(Key key)
    {
        _keys.Add(key);
        _edges.Add(InputEdge.KeyDown(key));
    }

    private void Release(Key key)
    {
        _keys.Remove(key);
        _edges.Add(InputEdge.KeyUp(key));
    }

    private void Tap(Key key)
    {
        Press(key);
        Step();
        Release(key);
        Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        BestRuns.FlushWrites(World);
    }
}
