namespace Ad.Tool;

/// <summary>Which ad unit id file to read; a member's name is the file's base name.</summary>
public enum AdIDFileName
{
    Null = 0,
    AndroidAdID = 1,
    iOSAdID = 2,
    Count = 3,
}
