using System.Numerics;
using Engine;

/// <summary>The straight shot: flies along its own x axis; leaving the screen hands the turn to the monster.</summary>
public class Bullet2 : Component
{
    private const float Speed = 15f;
    private const float Margin = 0.5f;

    private bool ison;
    private Vector2 ve;

    // A recycled shot is a new one: it has not left the screen yet.
    protected override void OnCreated() => ison = false;

    protected override void OnFirstFrame()
    {
        var cam = World.Camera;
        var p = cam.ScreenToWorldPoint(new Vector3(cam.ScreenWidth, cam.ScreenHeight, 0f));
        ve = new Vector2(p.X, p.Y);
        var gs = GameInfoColler.Live;
        if (gs != null) gs.PlayTX = false;
    }

    protected override void OnUpdate()
    {
        var o = SceneObject;
        // A long frame is flown in parts of one fixed step's way, each ending early where a contact
        // would begin, so that a slow frame cannot carry the shot through the monster.
        var way = Speed * Time.DeltaTime;
        var part = Speed * Time.FixedDeltaTime;
        while (way > 0f)
        {
            var d = MathF.Min(way, part);
            o.Translate(new Vector3(d, 0f, 0f));
            way -= d;
            if (way > 0f && World.Physics.WouldBeginContact(o)) break;
        }
        var p = o.Position;
        if (p.Y > ve.Y + Margin || p.X > ve.X + Margin)
        {
            ison = true;
            o.Destroy();
        }
    }

    protected override void OnDestroyed()
    {
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        gs.ResetAim();
        if (!ison) return;
        gs.ShowResult(GameInfoColler.ResultMiss);
        gs.GameOver = true;
        Log.Info("2");
        if (gs.Shield < 0) gs.gameOver = true;
    }
}
