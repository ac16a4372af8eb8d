using Engine;

/// <summary>The player's choices about how the play scene is controlled, kept in the settings store.</summary>
public static class PlayOptions
{
    /// <summary>
    /// Settings key of one-switch play: 1 means a tap starts the swing and the next press fires,
    /// for players who cannot hold a button; absent or 0 keeps the default, hold and release.
    /// </summary>
    public const string OneSwitchKey = "OneSwitch";

    public static bool IsOneSwitch(SettingsStore settings) => settings.GetInt(OneSwitchKey, 0) != 0;

    public static void SetOneSwitch(SettingsStore settings, bool on) => settings.SetInt(OneSwitchKey, on ? 1 : 0);
}
