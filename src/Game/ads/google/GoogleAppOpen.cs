using Ad.Tool;

namespace Ad.Google;

/// <summary>A placeholder for an app-open format; nothing makes one.</summary>
public class GoogleAppOpen : GoogleAdBase, IGoogleAd
{
    protected override object? HeldAd => null;

    public void Load(AdStateCallback? callback)
    {
    }

    public void Hide()
    {
    }

    public AdState GetAdState() => adState;

    public bool IsSuccessPlay() => throw new NotImplementedException("The app-open format has no ads.");
}
