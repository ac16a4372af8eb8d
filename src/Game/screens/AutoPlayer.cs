using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The game playing its own runs (demos, soaks, the home screen's attract mode). It works the UI
/// as a player does, through the pointer: it presses the fire button, lets go when the barrel
/// points at the monster give or take a human error (now and then a clear miss), closes the
/// interstitial, and replays after game over. Any input from a device hands control back.
/// Its runs are demo runs (<see cref="World.BeginDemoRun"/>): they play on a copy of the player's
/// records, so a best score, coins or key hints seen in a demo are gone when the player takes over.
/// </summary>
public sealed class AutoPlayer : IInputFeed
{
    /// <summary>Spread of the aim in degrees, and how often and how far a shot is pulled wide.</summary>
    private const float AimSpread = 0.8f, MissChance = 0.22f, MissMin = 5f, MissMax = 10f;

    private readonly Random _random;
    private Vector2 _at;
    private bool _holding, _clicking;
    private float _target;
    private double _waitUntil;
    private bool _sawGameOver;

    private AutoPlayer(int seed, bool attract)
    {
        _random = new Random(seed);
        Attract = attract;
    }

    /// <summary>Started by the home screen's idle timer: handing back returns to the home screen.</summary>
    public bool Attract { get; }

    /// <summary>Shots it has fired.</summary>
    public int Shots { get; private set; }

    /// <summary>Runs it has seen end.</summary>
    public int RunsEnded { get; private set; }

    /// <summary>Takes over the world's input from the next frame on.</summary>
    public static AutoPlayer Start(World world, bool attract = false)
    {
        // Its own random source, so that the game's own draws stay as a seed makes them.
        var player = new AutoPlayer(world.Random.Range(0, int.MaxValue), attract);
        world.InputFeed = player;
        world.BeginDemoRun();
        // It aims by holding the fire button, whatever the player chose.
        PlayOptions.SetOneSwitch(world.Settings, false);
        Log.Info(attract ? "Attract mode: the game plays itself until a key, button or click." : "Autoplay: the game plays its own runs.");
        return player;
    }

    public void Feed(World world, ref InputSnapshot input)
    {
        if (IsPlayerInput(input))
        {
            HandBack(world);
            return;
        }
        var made = new InputSnapshot
        {
            WindowWidth = input.WindowWidth,
            WindowHeight = input.WindowHeight,
            Unfocused = input.Unfocused,
            PointerPosition = _at,
        };
        Decide(world, ref made);
        input = made;
    }

    private static bool IsPlayerInput(in InputSnapshot input) =>
        input.PointerHeld || input.PadButtons != PadButton.None || input.KeysHeld is { Count: > 0 } || input.Edges is { Count: > 0 };

    private void HandBack(World world)
    {
        world.InputFeed = null;
        // Its press is cut off, not finished: no shot, no click, and the player's input starts clean.
        world.Ui.CancelPress();
        if (_holding && PlayCollerBtn.instance.Exists()) PlayCollerBtn.instance.isEnter = PlayCollerBtn.Idle;
        _holding = _clicking = false;
        Log.Info("Autoplay ends: the player has control.");
        // The screen the demo was on was laid out from the demo's records: the player starts on a
        // fresh one of their own (attract mode hands back to the home screen, a demo run starts over).
        var next = Attract ? HomeScene : world.CurrentSceneIndex;
        if (next != SplashScene && world.HasScene(next) && !(Attract && world.CurrentSceneIndex == HomeScene)) world.LoadScene(next);
        world.EndDemoRun();
    }

    private const int SplashScene = 0, HomeScene = 1;

    private void Decide(World world, ref InputSnapshot made)
    {
        var now = world.Time.UnscaledElapsed;
        if (_clicking)
        {
            _clicking = false;
            return; // the release of a click
        }
        var gs = GameInfoColler.Live;
        if (_holding)
        {
            var done = gs == null || !CanAim(world, gs) || gs.JiaoDU >= _target;
            made.PointerHeld = !done;
            if (!done) return;
            _holding = false;
            Shots++;
            _waitUntil = now + Pause(0.6, 1.2);
            return;
        }
        if (now < _waitUntil) return;

        if (Element(world, "AdCloseButton") is { } close)
        {
            Click(close, ref made, now);
            return;
        }
        if (gs != null)
        {
            if (gs.GameOverUI.Exists() && gs.GameOverUI.ActiveInHierarchy)
            {
                // A moment to read the score, as a player would.
                if (!_sawGameOver)
                {
                    _sawGameOver = true;
                    RunsEnded++;
                    _waitUntil = now + Pause(1.5, 2.5);
                    return;
                }
                if (Element(world, "ReplayButton") is { } replay) Click(replay, ref made, now);
                return;
            }
            _sawGameOver = false;
            if (gs.SuspendUI.Exists() && gs.SuspendUI.ActiveInHierarchy)
            {
                if (Element(world, "ContinueButton") is { } go) Click(go, ref made, now);
                return;
            }
            if (!CanAim(world, gs) || Monster(world) is not { } monster || Element(world, "FireButton") is not { } fire) return;
            var trunnion = world.Find("Player/Cannon/Weapon")?.Position ?? gs.Player!.Position;
            var d = monster - trunnion;
            var aim = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + Gaussian() * AimSpread;
            if (_random.NextDouble() < MissChance)
                aim += (_random.NextDouble() < 0.5 ? -1 : 1) * (MissMin + (float)_random.NextDouble() * (MissMax - MissMin));
            _target = Math.Clamp(aim, 1f, 89f);
            _at = Centre(world, fire);
            made.PointerPosition = _at;
            made.PointerHeld = true;
            _holding = true;
            return;
        }
        if (Element(world, "StartButton") is { } start) Click(start, ref made, now);
    }

    private static bool CanAim(World world, GameInfoColler gs) =>
        !gs.PlayerAttack && !gs.gameOver && !gs.IsOnColler && !gs.GameOver && !gs.MonsterDie && world.Time.TimeScale > 0f
        && gs.Suspend_Btn.Exists() && gs.Suspend_Btn.ActiveInHierarchy;

    /// <summary>The monster on the newest tower (the one farthest right), if one stands.</summary>
    private static Vector3? Monster(World world)
    {
        Vector3? best = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) best = Monster(roots[i], best);
        return best;
    }

    // Walked in place, in hierarchy order: the search runs in every aiming frame.
    private static Vector3? Monster(SceneObject o, Vector3? best)
    {
        if (o.IsDestroyed) return best;
        if (o.ActiveInHierarchy && o.GetComponent<EnemyColler>() is { } group
            && group.Monster.Exists() && group.Monster.SceneObject.ActiveInHierarchy)
        {
            var p = group.Monster.SceneObject.Position;
            if (best == null || p.X > best.Value.X) best = p;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) best = Monster(children[i], best);
        return best;
    }

    private static SceneObject? Element(World world, string name) => world.Ui.FindElement(name);

    private static Vector2 Centre(World world, SceneObject element) => world.Ui.GetScreenRect(element)?.Center ?? Vector2.Zero;

    private void Click(SceneObject element, ref InputSnapshot made, double now)
    {
        _at = Centre(world: element.World, element);
        made.PointerPosition = _at;
        made.PointerHeld = true;
        _clicking = true;
        _waitUntil = now + Pause(0.5, 1.0);
    }

    private double Pause(double min, double max) => min + _random.NextDouble() * (max - min);

    private float Gaussian()
    {
        var u = 1.0 - _random.NextDouble();
        var v = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}

/// <summary>On the home screen: after a while without input, the game starts playing itself, as arcade games do.</summary>
public sealed class AttractMode : Component
{
    public const float IdleSeconds = 30f;

    private float _idle;

    protected override void OnCreated() => _idle = 0f;

    protected override void OnUpdate()
    {
        if (World.InputFeed != null) return;
        var input = Input;
        if (OptionsPanel.IsOpenIn(World) || Replays.BestRunsScreen.IsOpenIn(World) || input.PointerHeld || input.AnyKeyDown || input.PadButtons != PadButton.None) _idle = 0f;
        else _idle += Time.UnscaledDeltaTime;
        if (_idle < IdleSeconds) return;
        _idle = 0f;
        AutoPlayer.Start(World, attract: true);
    }
}
