using System.Numerics;
using Corvane.Pool;
using Engine;

/// <summary>
/// Ballistic flight: launch speed and angle, constant vertical acceleration, heading along the path.
/// Added to a projectile for each flight; when it is disabled the run pays for the shot.
/// </summary>
public class BulletMoveUP : Component
{
    private const float Rad2Deg = 57.29578f;

    private Vector2 vea;
    private bool ison;

    /// <summary>Launch speed in world units per second; negative launches the opposite way.</summary>
    public float Power = 9f;

    /// <summary>Launch angle in degrees, counter-clockwise from the world x axis.</summary>
    public float Angle = 45f;

    /// <summary>Vertical acceleration in world units per second squared.</summary>
    public float Gravity = -5f;

    /// <summary>Flight time in seconds of frame time.</summary>
    public float ctime;

    private Vector3 MoveSpeed;
    private Vector3 GritySpeed;

    /// <summary>Game time flown so far.</summary>
    private float dTime;
    private Vector3 currentAngle;
    private bool _ended;

    protected override void OnEnabled()
    {
        if (_ended || IsDestroyPending) return;
        var cam = World.Camera;
        var p = cam.ScreenToWorldPoint(new Vector3(cam.ScreenWidth, cam.ScreenHeight / 2, 0f));
        vea = new Vector2(p.X, p.Y);
        ctime = 0f;
        CvObjectPool.Remove(SceneObject, 3f);
    }

    protected override void OnFirstFrame()
    {
        var a = Angle * (MathF.PI / 180f);
        MoveSpeed = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * Power;
        currentAngle = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (_ended) return;
        // A paused or slowed game freezes the projectile and its flight time.
        if (Time.TimeScale != 1f) return;
        var o = SceneObject;
        // The flight follows game time, so a shot lands where and when it would at any frame rate.
        // A long frame is flown in fixed steps, each ending early where a contact would begin, so
        // that a slow frame cannot carry the shot past what it should hit.
        var step = Time.FixedDeltaTime;
        var until = dTime + Time.DeltaTime;
        while (dTime < until)
        {
            var next = MathF.Min(until, dTime + step);
            o.Position += Travelled(next, step) - Travelled(dTime, step);
            dTime = next;
            if (dTime < until && World.Physics.WouldBeginContact(o)) break;
        }
        GritySpeed.Y = Gravity * dTime;
        var heading = MathF.Atan((MoveSpeed.Y + GritySpeed.Y) / MoveSpeed.X) * Rad2Deg;
        if (!float.IsNaN(heading))
        {
            currentAngle.Z = heading;
            o.EulerAngles = currentAngle;
        }
        ctime += Time.DeltaTime;
        if (o.Position.X > vea.X)
        {
            GameInfoColler.Live?.ShowResult(GameInfoColler.ResultMiss);
            ison = true;
            CvObjectPool.Remove(o, 0f);
        }
    }

    /// <summary>
    /// The way flown after <paramref name="t"/> seconds: the launch velocity, and gravity's share as
    /// fixed steps of <paramref name="step"/> add it (each step moves at the speed reached at its end).
    /// </summary>
    private Vector3 Travelled(float t, float step) => MoveSpeed * t + new Vector3(0f, Gravity * t * (t + step) * 0.5f, 0f);

    protected override void OnDisabled()
    {
        // One flight, one reckoning: a clone handed out again gets a fresh component.
        if (_ended) return;
        _ended = true;
        Destroy();
        var gs = GameInfoColler.Live;
        if (gs == null)
        {
            ison = false;
            return;
        }
        gs.Shield -= 1;
        if (gs.Shield > 0) gs.IsOnColler = false;
        gs.numHp -= 1;
        if (gs.PlayerUI.Exists()) gs.PlayerUI.FillAmount = gs.numHp / (float)GameInfoColler.StartHp;
        gs.ResetAim();
        if (ctime > 2.8f || ison)
        {
            gs.ShowResult(GameInfoColler.ResultMiss);
            gs.GameOver = true;
            if (gs.Shield <= 0) gs.gameOver = true;
        }
        ison = false;
    }
}
