using System.Numerics;
using Engine;

/// <summary>
/// The scroller and the maker of tower groups: after a kill the world moves one screen width to the
/// left, the background slower and wrapping around, until the next tower is in view.
/// </summary>
public class MapMove : Component
{
    private const float GroundSpeed = 2f;
    private const float BackgroundSpeed = 0.5f;

    /// <summary>The two ground tiles, "map/1" and "map/2".</summary>
    public SceneObject? map1;
    public SceneObject? map2;

    /// <summary>The two background tiles.</summary>
    public SceneObject? map3;
    public SceneObject? map4;

    /// <summary>A background tile's sprite; its sprite's width is the background tile width.</summary>
    public SpriteRenderer? sr3;

    /// <summary>The tower-group template.</summary>
    public Template? monster;

    /// <summary>The monster holder: parent of every tower group.</summary>
    public SceneObject? MonsterPostion;

    /// <summary>A ground tile's sprite; its sprite's width is the ground tile width.</summary>
    public SpriteRenderer? sr;

    /// <summary>Which ground step runs first: 0 map1's, 1 map2's; it turns at every arrival.</summary>
    public int num;

    private float DistanceNum;
    private Vector2 vea = Vector2.Zero;
    private Vector2 veaa;

    /// <summary>The effect container; explosions travel with the world.</summary>
    public SceneObject? TeXiaoColler;

    private Vector2 ver;
    private float Journey;
    private bool ison;

    protected override void OnCreated()
    {
        vea = veaa = ver = Vector2.Zero;
        DistanceNum = Journey = 0f;
        ison = false;
        num = 0;
    }

    protected override void OnFirstFrame()
    {
        var cam = World.Camera;
        var p = cam.ScreenToWorldPoint(new Vector3(cam.ScreenWidth, cam.ScreenHeight, 0f));
        ver = new Vector2(p.X, p.Y);
        DistanceNum = sr.Exists() && sr.Sprite != null ? sr.Sprite.Size.X : 0f;
        vea.X = DistanceNum;
        veaa.X = sr3.Exists() && sr3.Sprite != null ? sr3.Sprite.Size.X : 0f;
        num = 0;
        if (map4.Exists()) map4.Position = new Vector3(veaa.X, 0f, 0f);
    }

    protected override void OnUpdate()
    {
        LocationMove();
        CreateMon();
    }

    /// <summary>The field was laid out again for another window: tiles this wide, the screen's right edge here.</summary>
    public void Refit(float groundWidth, float hillsWidth, float screenRight)
    {
        vea.X = groundWidth;
        veaa.X = hillsWidth;
        ver.X = screenRight;
    }

    /// <summary>The travel step, while the monster just killed is not yet left behind.</summary>
    public void LocationMove()
    {
        var gs = GameInfoColler.Live;
        if (gs == null || !gs.MonsterDie) return;
        if (num == 0) MapLocation(map1, map2);
        // Read again: the frame in which map1 arrives takes a second ground step.
        if (num == 1) MapLocation(map2, map1);
        JourneySpeed();
        MapLoMove(map3, map4);
        MapLoMove(map4, map3);
    }

    /// <summary>One ground step: the world moves on, a tile wholly out on the left goes to the right of the other, and at arrival aiming starts again.</summary>
    public void MapLocation(SceneObject? a, SceneObject? b)
    {
        var step = new Vector3(-GroundSpeed * Time.DeltaTime, 0f, 0f);
        if (a.Exists()) a.Translate(step);
        if (b.Exists()) b.Translate(step);
        if (TeXiaoColler.Exists()) TeXiaoColler.Translate(step);
        if (MonsterPostion.Exists()) MonsterPostion.Translate(step);
        // A tile wholly out on the left goes to the right of the other. Testing where the tiles are,
        // not which one is due, keeps the ground whole however far the travels have drifted.
        if (a.Exists() && b.Exists())
        {
            WrapGround(a, b);
            WrapGround(b, a);
        }
        if (!ison) return;
        var gs = GameInfoColler.Live;
        if (gs != null)
        {
            gs.PlayerAttack = false;
            gs.MonsterDie = false;
        }
        ison = false;
        Journey = 0f;
        num++;
        if (num > 1) num = 0;
    }

    private void WrapGround(SceneObject tile, SceneObject other)
    {
        if (tile.Position.X <= -vea.X) tile.Position = new Vector3(vea.X + other.Position.X, vea.Y, 0f);
    }

    /// <summary>One background step of <paramref name="a"/>, wrapping it to the right of <paramref name="b"/>.</summary>
    public void MapLoMove(SceneObject? a, SceneObject? b)
    {
        if (!a.Exists()) return;
        a.Translate(new Vector3(-BackgroundSpeed * Time.DeltaTime, 0f, 0f));
        if (a.Position.X <= -veaa.X && b.Exists()) a.Position = new Vector3(veaa.X + b.Position.X, 0f, 0f);
    }

    /// <summary>Makes the next tower group when the game state asks for one.</summary>
    public void CreateMon()
    {
        var gs = GameInfoColler.Live;
        if (gs == null || !gs.CreateMonster) return;
        gs.CreateMonster = false;
        if (monster != null) World.Clone(monster, MonsterPostion.Exists() ? MonsterPostion : null);
    }

    /// <summary>Adds this frame's travel to the journey; one screen width makes an arrival due.</summary>
    public void JourneySpeed()
    {
        Journey += GroundSpeed * Time.DeltaTime;
        if (Journey > 2f * ver.X) ison = true;
    }
}
