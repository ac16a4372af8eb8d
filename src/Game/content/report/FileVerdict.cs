namespace Game.Content;

/// <summary>What became of one file the game looks for.</summary>
public enum FileState
{
    /// <summary>Present and usable.</summary>
    Usable,
    Missing,
    /// <summary>Not there by its exact name, but a file whose name differs only in letter case is.</summary>
    WrongCase,
    NotDecodable,
    TooLarge,
    Unreadable,
    /// <summary>Present but could not be checked here (no video decoder).</summary>
    Unchecked,
    /// <summary>Usable, but the game does not take it (the effect sounds without the charge sound).</summary>
    Unused,
}

/// <summary>The check of one file: its state and, for a usable one, what it holds; otherwise why not.</summary>
public sealed record FileVerdict(FileState State, string Detail)
{
    /// <summary>Bytes the file takes once decoded (pixels or samples), 0 when it was not decoded.</summary>
    public long DecodedBytes { get; init; }

    /// <summary>Width and height of a usable picture, animation or video; frames of a usable animation.</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public int Frames { get; init; }

    /// <summary>A file is there (by its exact name or another letter case).</summary>
    public bool IsPresent => State is not FileState.Missing;

    /// <summary>Present but the game cannot use it.</summary>
    public bool IsRefused => State is FileState.WrongCase or FileState.NotDecodable or FileState.TooLarge or FileState.Unreadable;

    /// <summary>A read of it would fail (the game then tries its fallback).</summary>
    public bool ReadFails => State is FileState.Missing or FileState.WrongCase or FileState.Unreadable;

    public string Describe() => State switch
    {
        FileState.Usable => Detail.Length > 0 ? $"usable ({Detail})" : "usable",
        FileState.Missing => "missing",
        FileState.WrongCase => $"refused: wrong letter case ({Detail})",
        FileState.NotDecodable => $"refused: not decodable ({Detail})",
        FileState.TooLarge => $"refused: too large ({Detail})",
        FileState.Unreadable => $"refused: unreadable ({Detail})",
        FileState.Unused => $"not used ({Detail})",
        _ => $"not checked ({Detail})",
    };
}
