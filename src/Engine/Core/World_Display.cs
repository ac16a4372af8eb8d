namespace Engine;

/// <summary>What the game may ask of the window it is shown in.</summary>
public sealed class DisplayMode
{
    /// <summary>Borderless fullscreen, asked for by the game or set by the host when the player switches it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>A host with a real window can switch; headless runs keep the request only.</summary>
    public bool CanSwitch { get; set; }
}

public sealed partial class World
{
    public DisplayMode Display { get; } = new();
}
