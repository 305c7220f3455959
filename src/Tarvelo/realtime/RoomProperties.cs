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
        if (session.Type == GameType.Tournament)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal) { [TOURAMENT_ID] = tournamentId ?? "" };
        }

        return Of(tournamentId, session.Type, session.Verient, session.VerientValue, session.NumberOfUser, session.Mode, session.Price);
    }

    /// <summary>The map of an ordinary table of the given kind and stake, as a property join would send it.</summary>
    public static IReadOnlyDictionary<string, string> Of(string tournamentId, int type, int verient, int verientValue, int seats, int mode, decimal price)
    {
        var inv = CultureInfo.InvariantCulture;
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [TOURAMENT_ID] = tournamentId ?? "",
            ["GameType"] = type.ToString(inv),
            ["Verient"] = verient.ToString(inv),
            ["VerientType"] = verientValue.ToString(inv),
            ["Table"] = seats.ToString(inv),
            ["GameMode"] = mode.ToString(inv),

            // "G29" drops trailing zeros, so 5.00 and 5 name the same room.
            ["Price"] = price.ToString("G29", inv),
        };
    }
}
