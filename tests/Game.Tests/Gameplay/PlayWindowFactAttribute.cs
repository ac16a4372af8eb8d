using Engine.Desktop;

namespace Game.Tests.Gameplay;

/// <summary>A test that needs a display: skipped, with the reason, where none can be opened.</summary>
public sealed class PlayWindowFactAttribute : FactAttribute
{
    public PlayWindowFactAttribute()
    {
        if (DisplayCheck.WhyNoDisplay() is { } why) Skip = "needs a display (run under xvfb-run -a): " + why;
    }
}
