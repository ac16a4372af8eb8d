namespace ArtGen;

/// <summary>One written file, as the README lists it.</summary>
/// <param name="Group">README section the file is listed under.</param>
/// <param name="Size">Pixel size of a picture, or the length and rate of a sound.</param>
/// <param name="Pivot">Where the picture is meant to be anchored; empty for sounds and data.</param>
public sealed record ArtEntry(string Group, string Name, string Size, string Pivot, string What, long Bytes);
