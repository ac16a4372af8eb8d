using System.Globalization;
using Corvane.Pool;
using Engine;

/// <summary>
/// The impact of a player's projectile: its first contact tells the monster, a tower and the
/// player's own side apart; every contact leaves an explosion behind.
/// </summary>
public class BulletTri : Component
{
    /// <summary>Name of the built-in explosion effect.</summary>
    public const string EffectName = "TeXiao";

    /// <summary>Name of the effect container.</summary>
    public const string EffectContainerName = "TeXiaoColler";

    /// <summary>The explosion effect; replaced on the first frame by the built-in "TeXiao".</summary>
    public Template? Tx;

    private bool ison;

    /// <summary>The effect container "TeXiaoColler".</summary>
    public SceneObject? TxColler;

    private bool _started;

    protected override void OnCreated()
    {
        // A recycled projectile is a new one, as built.
        ison = false;
        _started = false;
        Tx = null;
        TxColler = null;
    }

    protected override void OnEnabled()
    {
        // A clone handed out again is a new projectile: its first contact is still to come.
        if (!_started) return;
        ison = false;
        var gs = GameInfoColler.Live;
        if (gs != null) gs.PlayTX = false;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        Tx = World.Resources.Load(EffectName);
        TxColler = World.Find(EffectContainerName);
        var gs = GameInfoColler.Live;
        if (gs != null) gs.PlayTX = false;
    }

    protected override void OnTriggerContact(Collider other)
    {
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        if (!ison)
        {
            switch (other.Tag)
            {
                case Tags.Monster:
                    gs.IsOnColler = false;
                    NowScore(other.SceneObject.GetComponent<SpriteRenderer>());
                    Audios.Play(SoundNumber.Explosion);
other.SceneObject.Destroy();
                    DestroyProjectile(gs);
                    gs.CreateMonster = true;
                    gs.MonsterDie = true;
                    break;
                case Tags.Tower:
                    Audios.Play(SoundNumber.Explosion);
                    gs.GameOver = true;
                    if (gs.Shield <= 0) gs.gameOver = true;
                    gs.ShowResult(GameInfoColler.ResultMiss);
                    DestroyProjectile(gs);
                    break;
                case Tags.Player:
                    Audios.Play(SoundNumber.Explosion);
                    Log.Info("5");
                    gs.GameOver = true;
                    if (gs.Shield <= 0)
                    {
                        gs.gameOver = true;
                        CvObjectPool.Remove(other.SceneObject, 0f);
                    }
                    DestroyProjectile(gs);
                    break;
            }
            ison = true;
        }
        gs.BulletDes = true;
        if (Tx != null)
        {
            var effect = World.Clone(Tx, SceneObject);
            effect.SetParent(TxColler.Exists() ? TxColler : null, true);
        }
    }

    /// <summary>Scores a monster kill against the monster's sprite: level with it or above scores two.</summary>
    public void NowScore(SpriteRenderer? sprite)
    {
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        var monsterY = sprite.Exists() ? sprite.SceneObject.Position.Y : float.PositiveInfinity;
        if (SceneObject.Position.Y >= monsterY)
        {
            gs.Gold += Random.Range(8, 12);
            World.Settings.SetInt(GameInfoColler.GoldKey, gs.Gold);
            gs.Score += 2;
            SetScoreText(gs);
            gs.ShowResult(GameInfoColler.ResultTwoPoints);
        }
        else
        {
            gs.Gold += Random.Range(2, 6);
            World.Settings.SetInt(GameInfoColler.GoldKey, gs.Gold);
            LogGold(gs.Gold);
            gs.Score += 1;
            SetScoreText(gs);
            gs.ShowResult(GameInfoColler.ResultOnePoint);
        }
    }

    /// <summary>The coin total as the log has it, "N钱", put together on the stack: a kill allocates nothing for it.</summary>
    private static void LogGold(int gold)
    {
        Span<char> line = stackalloc char[16];
        gold.TryFormat(line, out var n, default, CultureInfo.InvariantCulture);
        line[n++] = '钱';
        Log.Info(line[..n]);
    }

    private static void SetScoreText(GameInfoColler gs)
    {
        if (gs.ScoreTxt.Exists()) gs.ScoreTxt.Text = CountText.Of(gs.Score);
    }

    /// <summary>Kind 0 carries this component on a child of the projectile.</summary>
    private void DestroyProjectile(GameInfoColler gs)
    {
        if (gs.WeaponNum == GameInfoColler.WeaponBallistic) SceneObject.Parent?.Destroy();
        else SceneObject.Destroy();
    }
}
