using System.Numerics;
using Engine;

/// <summary>
/// The root of a tower group: places the group, stacks a score-dependent number of base blocks, sets
/// the tower top and the monster on them, and removes the group once it has scrolled out.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Field names are the game's own and are read by name.")]
public class EnemyColler : Component
{
    /// <summary>The tower top.</summary>
    public SpriteRenderer? TA;

    /// <summary>Parent of the base blocks.</summary>
    public SceneObject? TaJiPostion;

    /// <summary>One base block.</summary>
    public Template? ta;

    /// <summary>Its world height is the height of one base block.</summary>
    public SpriteRenderer? TaJiBound;

    private float TaJiLenght;
    private float TaDingLenght;
    private int NumGeneration;

    /// <summary>The monster.</summary>
    public SpriteRenderer? Monster;

    /// <summary>The monster's weapon picture.</summary>
    public SpriteRenderer? Weapon;

    private float MonsterLenght;
    private Vector2 TaJiVe2 = Vector2.Zero;

    /// <summary>How far the group's pictures reach right of its root, measured once it is laid out.</summary>
    private float _rightReach;

    protected override void OnCreated()
    {
        // A recycled group starts its stack from the ground again.
        TaJiLenght = 0f;
        TaJiVe2 = Vector2.Zero;
        // An empty slot keeps the built-in picture: an invisible monster could still be hit.
        var monster = LoadImage.Sp[8];
        if (monster != null && Monster.Exists()) Monster.Sprite = monster;
        var weapon = LoadImage.Sp[6];
        if (weapon != null && Weapon.Exists()) Weapon.Sprite = weapon;
    }

    protected override void OnEnabled()
    {
        if (Monster.Exists()) Monster.SceneObject.SetActive(true);
        ShiPei();
        GenerationTaJi();
        TaDingShiPei();
        MonsterShiPei();
        _rightReach = RightmostEdge(SceneObject, float.NegativeInfinity) - SceneObject.Position.X;
    }

    protected override void OnUpdate() => die();

    /// <summary>Places the group horizontally and on the ground line.</summary>
    public void ShiPei()
    {
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        gs.num++;
        var cam = World.Camera;
        var right = cam.ScreenToWorldPoint(new Vector3(cam.ScreenWidth, cam.ScreenHeight, 0f)).X;
        var w = Width(TA);
        var r = Random.Range(w, right - w);
        var x = gs.num < 2 ? r : 2f * right + r;
        var y = gs.shipei.Exists() ? gs.shipei.Position.Y : 0f;
        SceneObject.Position = new Vector3(x, y, 0f);
    }

    /// <summary>Draws the block count from the score and stacks the base blocks.</summary>
    public void GenerationTaJi()
    {
        var gs = GameInfoColler.Live;
        NumGeneration = Random.Range(1, CountBound(gs?.Score ?? 0));
        var blockHeight = Height(TaJiBound);
        for (var i = 0; i < NumGeneration; i++)
        {
            TaJiVe2.Y = TaJiLenght;
            if (ta != null && TaJiPostion.Exists())
            {
                var block = World.Clone(ta, TaJiPostion);
                block.LocalPosition = new Vector3(TaJiVe2.X, TaJiVe2.Y, 0f);
            }
            TaJiLenght += blockHeight;
        }
    }

    /// <summary>Sets the tower top on the stack.</summary>
    public void TaDingShiPei()
    {
        TaDingLenght = TaJiLenght + 0.5f * Height(TA);
        if (TA.Exists()) TA.SceneObject.LocalPosition = new Vector3(0f, TaDingLenght, 0f);
    }

    /// <summary>Sets the monster above the tower top.</summary>
    public void MonsterShiPei()
    {
        MonsterLenght = TaJiLenght + Height(TaJiBound) + Height(Monster) - 0.05f;
        if (Monster.Exists()) Monster.SceneObject.LocalPosition = new Vector3(0f, MonsterLenght, 0f);
    }

    /// <summary>
    /// Destroys the group once it has scrolled wholly out of view on the left, whatever the window's
    /// shape (a fixed x would take it away in full view on a wide window).
    /// </summary>
    public void die()
    {
        var viewLeft = World.Camera.ScreenToWorldPoint(Vector3.Zero).X;
        if (SceneObject.Position.X + _rightReach <= viewLeft) SceneObject.Destroy();
    }

    private static float RightmostEdge(SceneObject o, float edge)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A picture turning about y (the roof's lanterns) is narrower now than it will be: count it whole.
            if (comps[i] is not SpriteRenderer { Sprite: { } sprite } r) continue;
            var half = 0.5f * MathF.Max(r.Bounds.Size.X, sprite.Size.X * MathF.Abs(o.LossyScale.X));
            edge = MathF.Max(edge, r.Bounds.Center.X + half);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) edge = RightmostEdge(children[i], edge);
        return edge;
    }

    /// <summary>Sets the block count from <paramref name="num"/> as the score would; stacks nothing.</summary>
    public void DifficultySelect(int num) => NumGeneration = Random.Range(1, CountBound(num));

    /// <summary>The exclusive upper bound of the block count: 1-4, 1-8 or 1-12 blocks.</summary>
    internal static int CountBound(int score) => score <= 20 ? 5 : score <= 30 ? 9 : 13;

    private static float Width(SpriteRenderer? r) => r.Exists() ? r.Bounds.Size.X : 0f;

    private static float Height(SpriteRenderer? r) => r.Exists() ? r.Bounds.Size.Y : 0f;
}
