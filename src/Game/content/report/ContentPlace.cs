namespace Game.Content;

/// <summary>How a screen sizes a picture it shows.</summary>
public enum ContentFit
{
    /// <summary>Not a picture (a sound, a video).</summary>
    None,
    /// <summary>At 100 pixels a world unit: a picture twice the size shows twice as large.</summary>
    Scaled,
    /// <summary>Fitted or repeated across the screen's width; its height at 100 pixels a unit.</summary>
    AcrossScreen,
    /// <summary>Fitted into the built-in picture's box, keeping its own shape.</summary>
    Boxed,
    /// <summary>Stretched over its box, whatever its size and shape.</summary>
    Stretched,
}

/// <summary>One screen that shows a content file: the scene object that holds it, and how it is sized there.</summary>
public sealed record ContentPlace(string Screen, string ObjectPath, ContentFit Fit)
{
    /// <summary>"home screen (UI/Tower/Monster)".</summary>
    public override string ToString() => $"{Screen} ({ObjectPath})";

    /// <summary>The screen's short name: "home".</summary>
    public string ShortScreen => Screen.EndsWith(" screen", StringComparison.Ordinal) ? Screen[..^" screen".Length] : Screen;
}
