using System.Numerics;
using Corvane.Pool;
using Engine;
using Engine.Desktop.Media;

namespace Game.Tests.Gameplay;

/// <summary>
/// A play scene running in the headless host: a fixed seed, real built-in pictures, a settings
/// store in memory, and the pointer driven by the test (held on the fire button, or anywhere).
/// </summary>
internal sealed class PlayRun : IDisposable
{
    /// <summary>Degrees the barrel swings per held frame once the first test has set the rate to 50.</summary>
    public const float DegreesPerFrame = 50f / 60f;

    private readonly LogCapture _log;
    private bool _held;
    private Vector2 _pointer;
    private readonly HashSet<Key> _keys = [];
    private List<InputEdge>? _edges;

    public PlayRun(int seed = 1, int width = 1280, int height = 720, SettingsStore? settings = null, Action<World>? beforeLoad = null,
        int scene = PlaySceneValues.BuildIndex)
    {
        _log = Log.Capture();
        World = new World(new WorldOptions
        {
            Seed = seed,
            Platform = new Platform { Decoder = new DesktopMediaDecoder() },
            Settings = settings ?? SettingsStore.InMemory(),
        });
        World.Camera.SetScreenSize(width, height);
        GameSetup.Install(World);
        beforeLoad?.Invoke(World);
        World.LoadSceneNow(scene);
    }

    public World World { get; }

    public GameInfoColler State => GameInfoColler._instance ?? throw new InvalidOperationException("no game state");

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<LogEntry> Entries => _log.Entries;

    public int Frame { get; private set; }

    /// <summary>Scenes loaded by the frames run (a replay keeps its scene's objects: the game state is the same instance again).</summary>
    public int Loads { get; private set; }

    private (int Width, int Height) _window;

    /// <summary>Real seconds of each coming frame: 1/60 unless a test plays at another frame rate.</summary>
    public float Delta { get; set; } = HeadlessHost.FrameDelta;

    /// <summary>Gamepad buttons held in the coming frames.</summary>
    public PadButton Pad { get; set; }

    /// <summary>The window is away (another window has the focus) in the coming frames.</summary>
    public bool Unfocused { get; set; }

    /// <summary>The window has this size from the next frame on.</summary>
    public PlayRun Resize(int width, int height)
    {
        _window = (width, height);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames with the current pointer and keys.</summary>
    public PlayRun Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var snapshot = new InputSnapshot
            {
                PointerHeld = _held,
                PointerPosition = _pointer,
                KeysHeld = _keys.Count == 0 ? null : [.. _keys],
                Edges = _edges,
                PadButtons = Pad,
                Unfocused = Unfocused,
                WindowWidth = _window.Width,
                WindowHeight = _window.Height,
            };
            World.Step(Delta, snapshot);
            if (World.SceneLoadedThisFrame) Loads++;
            _edges?.Clear();
            Frame++;
        }
        return this;
    }

    /// <summary>Whether an active UI element of that name exists.</summary>
    public bool Shows(string element) => World.Ui.FindElement(element) != null;

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, int limit = 1200)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>The centre of a UI element in screen pixels.</summary>
    public Vector2 CentreOf(string element)
    {
        var o = World.Ui.FindElement(element) ?? throw new InvalidOperationException($"no active UI element {element}");
        return World.Ui.GetScreenRect(o)!.Value.Center;
    }

    /// <summary>Puts the pointer down on the fire button (it goes down in the next frame).</summary>
    public PlayRun Press(string element = "FireButton") => PressAt(CentreOf(element));

    public PlayRun PressAt(Vector2 screen)
    {
        _pointer = screen;
        _held = true;
        return this;
    }

    /// <summary>Lets the pointer go where it is (it goes up in the next frame).</summary>
    public PlayRun Release()
    {
        _held = false;
        return this;
    }

    /// <summary>Holds the fire button for <paramref name="frames"/> frames and releases it in the next one.</summary>
    public PlayRun Shoot(int frames)
    {
        Press().Step(frames);
        return Release().Step();
    }

    /// <summary>A click: down in one frame, up in the next.</summary>
    public PlayRun Click(string element)
    {
        Press(element).Step();
        return Release().Step();
    }

    /// <summary>
    /// A press and release of the pointer on <paramref name="element"/> that both fall before the
    /// next frame, as a quick click reaches a window host; from now on the run reports edges.
    /// </summary>
    public PlayRun QuickClick(string element)
    {
        var at = CentreOf(element);
        _pointer = at;
        _held = false;
        (_edges ??= []).Add(InputEdge.PointerDown(at));
        _edges.Add(InputEdge.PointerUp(at));
        return this;
    }

    /// <summary>A key pressed and let go before the next frame.</summary>
    public PlayRun QuickTap(Key key)
    {
        (_edges ??= []).Add(InputEdge.KeyDown(key));
        _edges.Add(InputEdge.KeyUp(key));
        return this;
    }

    public PlayRun KeyDown(Key key)
    {
        _keys.Add(key);
        return this;
    }

    public PlayRun KeyUp(Key key)
    {
        _keys.Remove(key);
        return this;
    }

    /// <summary>Taps a key: held for one frame, let go in the next.</summary>
    public PlayRun Tap(Key key)
    {
        KeyDown(key).Step();
        return KeyUp(key).Step();
    }

    public SceneObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Component<T>() where T : class => World.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>The live tower groups, oldest first.</summary>
    public List<EnemyColler> Groups()
    {
        var list = new List<EnemyColler>();
        foreach (var o in World.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<EnemyColler>() is { } g) list.Add(g);
        return list;
    }

    /// <summary>The monster of the newest group, or null.</summary>
    public SceneObject? Monster => Groups().LastOrDefault()?.Monster?.SceneObject is { } m && m.Exists() ? m : null;

    /// <summary>The barrel's trunnion: straight shots fly along the ray from it at the aim angle.</summary>
    public Vector3 Trunnion => Find("Player/Cannon/Weapon").Position;

    /// <summary>Held frames that bring the barrel (from rest) to the angle of a ray from the trunnion to <paramref name="target"/>.</summary>
    public int FramesToAim(Vector3 target)
    {
        var d = target - Trunnion;
        var degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return Math.Max(1, (int)MathF.Round(degrees / DegreesPerFrame));
    }

    /// <summary>Aims at the current monster and fires; the shot flies until something ends it.</summary>
    public PlayRun ShootMonster() => Shoot(FramesToAim(Monster!.Position));

    /// <summary>The live projectiles of a type.</summary>
    public int Count<T>() where T : Component
    {
        var n = 0;
        foreach (var o in World.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<T>() != null) n++;
        return n;
    }

    public void Dispose()
    {
        _log.Dispose();
        World.Time.TimeScale = 1f;
    }
}
