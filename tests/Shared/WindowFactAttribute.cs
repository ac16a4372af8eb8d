using Engine.Desktop;

namespace Testing;

/// <summary>A test that needs a display: skipped, with the reason, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.WhyNoDisplay() is { } why) Skip = "needs a display (run under xvfb-run -a): " + why;
    }
}
