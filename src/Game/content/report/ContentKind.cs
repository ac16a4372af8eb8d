namespace Game.Content;

/// <summary>What a content file holds, and so how it is checked.</summary>
public enum ContentKind { Picture, Sound, Animation, Video, AdIds }
