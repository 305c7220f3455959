using System.Globalization;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>The room properties of the wanted table, sent with a property join and with a room creation.</summary>
public static class RoomProperties
{
    public const string TOURAMENT_ID = "TOURAMENT_ID";

    /// <summary>A tournament room carries only "TOURAMENT_ID"; an ordinary one also the table's kind and stake.</summary>
    public static IReadOnlyDictionary<string, string> From(GameManager session, string tournamentId)
    {
        ArgumentNullException.ThrowIfNull(session);
        var map = new Dictionary<string, string>(StringComparer.Ordinal) { [TOURAMENT_ID] = tournamentId ?? "" };
        if (session.Type == GameType.Tournament)
        {
            return map;
        }

        var inv = CultureInfo.InvariantCulture;
        map["GameType"] = session.Type.ToString(inv);
        map["Verient"] = session.Verient.ToString(inv);
        map["VerientType"] = session.VerientValue.ToString(inv);
        map["Table"] = session.NumberOfUser.ToString(inv);
        map["GameMode"] = session.Mode.ToString(inv);

        // "G29" drops trailing zeros, so 5.00 and 5 name the same room.
        map["Price"] = session.Price.ToString("G29", inv);
        return map;
    }
}
