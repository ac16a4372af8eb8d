using System.Numerics;
using Corvane.Pool;
using Engine;

/// <summary>The monster: on its turn it waits one second, turns its weapon to the player and fires.</summary>
public class MonsterColler : Component
{
    private SceneObject? Weapon;
    private SceneObject? muzzle;

    /// <summary>The monster's shot.</summary>
    public Template? Bullet;

    protected override void OnFirstFrame()
    {
        Weapon = SceneObject.Find("Weapon");
        muzzle = SceneObject.Find("Weapon/muzzle");
    }

    protected override void OnUpdate() => AttackAI();

    /// <summary>Starts the answer when the monster's turn is due and the player is still there.</summary>
    public void AttackAI()
    {
        var gs = GameInfoColler.Live;
        if (gs == null || !gs.GameOver || !gs.Player.Exists()) return;
        StartTask(TimeAttack());
        gs.GameOver = false;
    }

    /// <summary>One second of game time, then one shot at the player.</summary>
    public IEnumerator<Wait> TimeAttack()
    {
        yield return Wait.Seconds(1f);
        var gs = GameInfoColler.Live;
        if (gs == null || !gs.Player.Exists() || !Weapon.Exists()) yield break;
        var d = gs.Player.Position - Weapon.Position;
        var angle = UnsignedAngle(-Vector3.UnitX, d);
        if (gs.NowScoreUI.Exists()) gs.NowScoreUI.SetActive(false);
        Weapon.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        var from = muzzle.Exists() ? muzzle.Position : Weapon.Position;
        var shot = CvObjectPool.Create(Bullet, from);
        if (shot == null) yield break;
        var move = shot.AddComponent<BulletMoveUP>();
        move.Angle = angle;
        move.Gravity = 0f;
        move.Power = -15f;
    }

    /// <summary>The angle between two directions in degrees, 0 to 180.</summary>
    internal static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
