using System.Numerics;
using Engine;

/// <summary>
/// The root of a tower group: places the group, stacks a score-dependent number of base blocks, sets
/// the tower top and the monster on them, and removes the group once it has scrolled out.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Field names are the game's own and are read by name.")]
public class EnemyColler : Component
{
    /// <summary>World x at or below which a scrolled-out group removes itself.</summary>
    public const float OutX = -5f;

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

    protected override void OnCreated()
    {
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

    /// <summary>Destroys the group once it has scrolled out on the left.</summary>
    public void die()
    {
        if (SceneObject.Position.X <= OutX) SceneObject.Destroy();
    }

    /// <summary>Sets the block count from <paramref name="num"/> as the score would; stacks nothing.</summary>
    public void DifficultySelect(int num) => NumGeneration = Random.Range(1, CountBound(num));

    /// <summary>The exclusive upper bound of the block count: 1-4, 1-8 or 1-12 blocks.</summary>
    internal static int CountBound(int score) => score <= 20 ? 5 : score <= 30 ? 9 : 13;

    private static float Width(SpriteRenderer? r) => r.Exists() ? r.Bounds.Size.X : 0f;

    private static float Height(SpriteRenderer? r) => r.Exists() ? r.Bounds.Size.Y : 0f;
}
