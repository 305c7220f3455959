namespace Tarvelo.Shell;

/// <summary>The switches of the settings panel in the preferences store: 1 on, 0 off.</summary>
/// <remarks>Kept here, below the account's list of keys, because the sound service and the panel read them.</remarks>
public static class SettingKeys
{
    public const string SOUND = "SOUND";

    public const string MUSIC = "MUSIC";

    public const string VIBRATION = "VIBRATION";

    /// <summary>The four-colour deck: diamonds blue, clubs green.</summary>
    public const string FOUR_COLOUR = "FOUR_COLOUR";
}
