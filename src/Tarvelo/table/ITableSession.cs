namespace Tarvelo.Table;

/// <summary>The game session as a table reads it, and as "ROOM_INFO" rewrites the kind of table.</summary>
public interface ITableSession
{
    /// <summary>The local player's user id: "me" in table messages; the empty text names nobody.</summary>
    string UserName { get; }

    /// <summary>Game type (<see cref="Wire.GameType"/>).</summary>
    int Type { get; set; }

    /// <summary>Variant (<see cref="Wire.Variant"/>).</summary>
    int Verient { get; set; }

    /// <summary>Pool limit for Pool, number of deals for Deal, 0 for Points.</summary>
    int VerientValue { get; set; }

    /// <summary>Seats at the table.</summary>
    int NumberOfUser { get; set; }

    /// <summary>The room of the shown table; in a tournament, the tournament.</summary>
    string CurrentTournamentID { get; }
}
