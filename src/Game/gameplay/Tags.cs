/// <summary>The tags the game gives its objects and tests contacts by.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Monster = "Monster";

    /// <summary>The tower's blocks and its top.</summary>
    public const string Tower = "Pagoda";

    /// <summary>The music object.</summary>
    public const string Music = "sounds";
}
