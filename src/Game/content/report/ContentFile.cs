namespace Game.Content;

/// <summary>One file the game looks for, by its path relative to the content folder ('/' between names).</summary>
public sealed record ContentFile(string RelativePath, ContentKind Kind);
