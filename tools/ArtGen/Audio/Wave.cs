namespace ArtGen;

/// <summary>Oscillator shapes.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    /// <summary>A 25 % pulse: thinner and friendlier than a square.</summary>
    Pulse,
}
