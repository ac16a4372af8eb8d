using Engine;

/// <summary>
/// The hub of the play scene: references to its objects, the run's flags and numbers, and the two
/// values measured from backdrop sprites. Every gameplay component reads and writes these fields;
/// which component sets, clears and reads each flag of the turn is written down in
/// gameplay/TurnState.md, beside this file.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Field names are the game's own and are read by name.")]
public class GameInfoColler : Component
{
    /// <summary>Settings store key of the best score.</summary>
    public const string HighScoreKey = "HighScore";

    /// <summary>Settings store key of the coin total.</summary>
    public const string GoldKey = "Gold";

    /// <summary><see cref="XianShiNowScore"/>: the shot missed.</summary>
    public const int ResultMiss = 0;

    /// <summary><see cref="XianShiNowScore"/>: a kill from below the monster, one point.</summary>
    public const int ResultOnePoint = 1;

    /// <summary><see cref="XianShiNowScore"/>: a kill level with the monster or above, two points.</summary>
    public const int ResultTwoPoints = 2;

    /// <summary><see cref="WeaponNum"/>: a ballistic shot aimed with the charge bar.</summary>
    public const int WeaponBallistic = 0;

    /// <summary><see cref="WeaponNum"/>: a straight shot aimed with the aim line (every run's kind).</summary>
    public const int WeaponStraight = 1;

    /// <summary>Shields a run starts with: the third hit of the monster's ends it.</summary>
    public const int StartShields = 2;

    /// <summary>Health points a run starts with; the health bar shows <see cref="numHp"/> over this.</summary>
    public const int StartHp = 3;

    /// <summary>The game state of the loaded play scene; check it with <c>Exists()</c>.</summary>
    public static GameInfoColler? _instance => World.Current?.Services.Find<GameInfoColler>();

    /// <summary>
    /// The game state while its scene is loaded: absent once it is destroyed and while its scene is
    /// being unloaded, so that steps running in that unload leave it alone.
    /// </summary>
    public static GameInfoColler? Live
    {
        get
        {
            var gs = _instance;
            if (!gs.Exists()) return null;
            for (var o = gs.SceneObject; o != null; o = o.Parent)
                if (o.IsDestroyPending || o.IsDestroyed) return null;
            return gs.IsDestroyPending ? null : gs;
        }
    }

    /// <summary>The player's object, the monster's target.</summary>
    public SceneObject? Player;

    /// <summary>The cannon barrel; its Euler angle z is the aim.</summary>
    public SceneObject? Dapao;

    /// <summary>The current aim angle in degrees.</summary>
    public float JiaoDU;

    /// <summary>The monster's turn is due.</summary>
    public bool GameOver;

    /// <summary>The run is over.</summary>
    public bool gameOver;

    public int Shield = StartShields;

    /// <summary>The monster was killed and the map must travel on.</summary>
    public bool MonsterDie;

    /// <summary>A shot of the player's is under way; firing is blocked.</summary>
    public bool PlayerAttack;

    /// <summary>World width of one map section.</summary>
    public float Distance;

    public float MonsterPostion;

    /// <summary>A new monster must be created.</summary>
    public bool CreateMonster = true;

    public bool BulletDes;

    /// <summary>The player's shot or the answer to it is still running; firing is blocked.</summary>
    public bool IsOnColler;

    /// <summary>The most recently started projectile is the monster's.</summary>
    public bool PlayTX;

    public int HighScore;
    public int Score;

    /// <summary>Which pop-up shows: <see cref="ResultMiss"/>, <see cref="ResultOnePoint"/> or <see cref="ResultTwoPoints"/>.</summary>
    public int XianShiNowScore;

    /// <summary>The score pop-up.</summary>
    public SceneObject? NowScoreUI;

    public int NowScore;
    public SceneObject? Suspend_Btn;

    /// <summary>The pause screen.</summary>
    public SceneObject? SuspendUI;

    public UiText? ScoreTxt;

    /// <summary>Coins owned, kept across runs.</summary>
    public int Gold;

    /// <summary><see cref="WeaponBallistic"/> or <see cref="WeaponStraight"/>.</summary>
    public int WeaponNum = WeaponStraight;

    /// <summary>A map section's backdrop; its width gives <see cref="Distance"/>.</summary>
    public SpriteRenderer? map;

    public SpriteRenderer? Ditu;

    /// <summary>The game-over screen.</summary>
    public SceneObject? GameOverUI;

    /// <summary>Layout anchor: its y is the towers' base height.</summary>
    public SceneObject? shipei;

    /// <summary>Health points; the health bar shows numHp / <see cref="StartHp"/>.</summary>
    public int numHp = StartHp;

    /// <summary>The health bar's fill.</summary>
    public UiImage? PlayerUI;

    /// <summary>How many tower groups were laid out in this run.</summary>
    public int num;

    protected override void OnCreated()
    {
        // A kept scene brings this state back from its last run: every run starts as a new one.
        JiaoDU = 0f;
        GameOver = gameOver = MonsterDie = PlayerAttack = BulletDes = IsOnColler = PlayTX = false;
        CreateMonster = true;
        Score = XianShiNowScore = NowScore = num = 0;
        numHp = StartHp;
        World.Services.Set(this);
        Distance = map.Exists() ? map.Bounds.Size.X : 0f;
        MonsterPostion = Ditu.Exists() ? Ditu.Bounds.Size.Y : 0f;
        if (GameOverUI.Exists()) GameOverUI.SetActive(false);
        HighScore = World.Settings.GetInt(HighScoreKey, 0);
        Gold = World.Settings.GetInt(GoldKey, 0);
        Shield = StartShields;
        WeaponNum = WeaponStraight;
    }

    protected override void OnFirstFrame()
    {
        if (NowScoreUI.Exists()) NowScoreUI.SetActive(false);
        if (ScoreTxt.Exists()) ScoreTxt.Text = CountText.Of(0);
        if (SuspendUI.Exists()) SuspendUI.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.X) || Game.OptionsPanel.IsOpenIn(World)) return;
        // Under the pause screen X is Continue: time must not run while the player cannot answer.
        if (SuspendUI.Exists() && SuspendUI.ActiveInHierarchy && SuspendUI.GetComponent<SuspendUI>() is { } pause)
        {
            pause.ContinueToInfo();
            return;
        }
        Time.TimeScale = 1f;
    }

    /// <summary>Shows the score pop-up with result <paramref name="code"/>.</summary>
    internal void ShowResult(int code)
    {
        XianShiNowScore = code;
        if (NowScoreUI.Exists()) NowScoreUI.SetActive(true);
    }

    /// <summary>Turns the barrel back to rest.</summary>
    internal void ResetAim()
    {
        if (Dapao.Exists()) Dapao.EulerAngles = System.Numerics.Vector3.Zero;
        JiaoDU = 0f;
    }
}
