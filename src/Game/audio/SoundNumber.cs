/// <summary>The numbers of the sound effects, as <see cref="Audios.Play"/> and the content slots <c>au</c> count them.</summary>
public static class SoundNumber
{
    public const int Click = 1;
    public const int Launch = 2;
    public const int Explosion = 3;
    public const int Charge = 4;
}
