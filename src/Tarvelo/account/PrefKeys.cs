using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>Every key the app keeps in the local preferences store.</summary>
public static class PrefKeys
{
    /// <summary>The signed-in user's id; present means signed in.</summary>
    public const string USER_TOKEN = "USER_TOKEN";

    /// <summary>The backend session issued at sign-in or sign-up; sent as the bearer token, never logged.</summary>
    public const string SESSION_TOKEN = "SESSION_TOKEN";

    public const string FCM_TOKEN = "FCM_TOKEN";

    /// <summary>Room id of the last table joined; empty when none.</summary>
    public const string ACTIVE_TABLE = "ACTIVE_TABLE";

    public const string SOUND = SettingKeys.SOUND;

    public const string MUSIC = SettingKeys.MUSIC;

    public const string VIBRATION = SettingKeys.VIBRATION;

    public const string PAN_ID = "PAN_ID";

    public const string AADHAR_ID = "AADHAR_ID";

    public const string BANK_ID = "BANK_ID";

    public const string PAN_NUMBER = "PAN_NUMBER";

    public const string PAN_NAME = "PAN_NAME";

    public const string AADHAR_NUMBER = "AADHAR_NUMBER";

    public const string AADHAR_NAME = "AADHAR_NAME";

    public const string AADHAR_DOB = "AADHAR_DOB";

    public const string BANK_USER_NAME = "BANK_USER_NAME";

    public const string BANK_NAME = "BANK_NAME";

    /// <summary>All of the keys above, in the order written here.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        USER_TOKEN, SESSION_TOKEN, FCM_TOKEN, ACTIVE_TABLE, SOUND, MUSIC, VIBRATION,
        PAN_ID, AADHAR_ID, BANK_ID, PAN_NUMBER, PAN_NAME, AADHAR_NUMBER, AADHAR_NAME, AADHAR_DOB,
        BANK_USER_NAME, BANK_NAME,
    ];

    /// <summary>Removes every key the app uses, then writes the store.</summary>
    /// <remarks>
    /// The store has no "remove everything" of its own; since the app writes no key outside this
    /// list, removing the list is the same wipe, sound settings, push token and session included.
    /// </remarks>
    public static void DeleteAll(IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var key in All)
        {
            prefs.DeleteKey(key);
        }

        prefs.Save();
    }
}
