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

    // Answers that reached their end, kept to be started again: a turn makes no new task object.
    private readonly List<TimeAttackTask> _attacks = [];

    /// <summary>One second of game time, then one shot at the player.</summary>
    public IEnumerator<Wait> TimeAttack()
    {
        for (var i = 0; i < _attacks.Count; i++)
            if (_attacks[i].TryBegin()) return _attacks[i];
        var attack = new TimeAttackTask(this);
        attack.TryBegin();
        _attacks.Add(attack);
        return attack;
    }

    private void Fire()
    {
        var gs = GameInfoColler.Live;
        if (gs == null || !gs.Player.Exists() || !Weapon.Exists()) return;
        var d = gs.Player.Position - Weapon.Position;
        var angle = UnsignedAngle(-Vector3.UnitX, d);
        if (gs.NowScoreUI.Exists()) gs.NowScoreUI.SetActive(false);
        Weapon.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        var from = muzzle.Exists() ? muzzle.Position : Weapon.Position;
        var shot = CvObjectPool.Create(Bullet, from);
        if (shot == null) return;
        var move = shot.AddComponent<BulletMoveUP>();
        move.Angle = angle;
        move.Gravity = 0f;
        move.Power = -15f;
    }

    /// <summary>
    /// The answer as a resumable task: its step (start, waiting, done) and, while waiting, its
    /// one-second wait. It cannot be reset; once done (ended, or stopped with its monster) its
    /// monster may start it again for a later turn.
    /// </summary>
    private sealed class TimeAttackTask(MonsterColler owner) : IEnumerator<Wait>
    {
        private enum Step { Start, Waiting, Done }

        private readonly Wait.Timer _wait = new();
        private Step _step = Step.Done;

        public Wait Current => _step == Step.Waiting ? _wait : null!;

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>Makes it ready to run; false while a task still runs it.</summary>
        public bool TryBegin()
        {
            if (_step != Step.Done) return false;
            _step = Step.Start;
            return true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Step.Start:
                    _wait.Restart(1f);
                    _step = Step.Waiting;
                    return true;
                case Step.Waiting:
                    _step = Step.Done;
                    owner.Fire();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("the monster's answer cannot be reset");

        // Its task calls this at its end or when it is stopped, and never touches it again.
        public void Dispose() => _step = Step.Done;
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
