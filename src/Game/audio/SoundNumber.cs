/// <summary>The numbers of the sound effects, as <see cref="Audios.Play"/> and the content slots <c>au</c> count them.</summary>
public static class SoundNumber
{
    public const int Click = 1;
    public const int Launch = 2;
    public const int Explosion = 3;
    public const int Charge = 4;

    /// <summary>The effects the game plays; the effect list's number 0 is loaded and never played.</summary>
    public static IReadOnlyList<int> Played { get; } = [Click, Launch, Explosion, Charge];
}
