using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>The game information: <c>data</c> of "GAME_DATA".</summary>
public sealed class GameInformation
{
    /// <summary>The game catalogue as sent (read it with <see cref="GameCatalogue.TryRead"/>); an empty object when missing or not an object.</summary>
    public JsonElement Catalogue { get; private set; } = RecordReading.EmptyObject;

    /// <summary>1 when the location check is to run.</summary>
    public int Location { get; private set; }

    /// <summary>The loyalty levels as sent (read them with <see cref="LoyaltyLevel.TryReadAll"/>); an empty array when missing or not an array.</summary>
    public JsonElement LoyaltyLevels { get; private set; } = RecordReading.EmptyArray;

    /// <summary>The current app version as sent.</summary>
    public string AppVersion { get; private set; } = "";

    public decimal AppVersionValue { get; private set; }

    /// <summary>The update offer flag as sent; it must convert only when the versions differ.</summary>
    public string UpdatePop { get; private set; } = "";

    public string UpdateMessage { get; private set; } = "";

    public string UpdatePopTitle { get; private set; } = "";

    public string UpdateButtonText { get; private set; } = "";

    /// <summary>Reads the game information; false when <c>Location</c> or <c>app_version</c> is missing or not a number.</summary>
    /// <remarks>
    /// A rejected record is not to be taken over; <paramref name="info"/> then holds only what was read before the fault.
    /// A catalogue or loyalty table that is missing or of another type reads as an empty one; it does not reject the record.
    /// </remarks>
    public static bool TryRead(JsonElement data, out GameInformation info)
    {
        info = new GameInformation();
        if (data.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        info.Catalogue = RecordReading.ObjectOrEmpty(RecordReading.Member(data, "game_data"));
        if (!WireValue.TryInt(data, "Location", out var location))
        {
            return false;
        }

        info.Location = location;
        info.LoyaltyLevels = RecordReading.ArrayOrEmpty(RecordReading.Member(data, "loyalty_point"));
        info.AppVersion = WireValue.Text(data, "app_version");
        if (!WireValue.TryDecimal(info.AppVersion, out var version))
        {
            return false;
        }

        info.AppVersionValue = version;
        info.UpdatePop = WireValue.Text(data, "update_pop");
        info.UpdateMessage = WireValue.Text(data, "UpdateMessage");
        info.UpdatePopTitle = WireValue.Text(data, "update_pop_title");
        info.UpdateButtonText = WireValue.Text(data, "update_button_text");
        return true;
    }

    /// <summary>
    /// Whether the update pop-up is offered to an app running <paramref name="runningVersion"/>:
    /// never when the versions are equal as numbers ("1.5" and "1.50"), otherwise when
    /// <c>update_pop</c> is 1, whichever version is newer.
    /// </summary>
    /// <returns>False when the running version, or <c>update_pop</c> while the versions differ, is not a number.</returns>
    public bool TryUpdateAllowed(string runningVersion, out bool allow)
    {
        allow = false;
        if (!WireValue.TryDecimal(runningVersion, out var running))
        {
            return false;
        }

        if (running == AppVersionValue)
        {
            return true;
        }

        if (!WireValue.TryInt(UpdatePop, out var pop))
        {
            return false;
        }

        allow = pop == 1;
        return true;
    }
}
