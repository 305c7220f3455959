using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>Which parts of the board a table message reaches, from the room service's sender name.</summary>
/// <remarks>
/// For an ordinary table the sender is the room id, and only that room's table takes the message.
/// A tournament plays in one room: the sender is the entrant's cell or the tournament id, every open
/// table takes what reaches the board, and the board drops what is addressed to other entrants.
/// </remarks>
public static class ChatRoute
{
    /// <summary>
    /// Whether the message reaches the board at all: always outside tournaments; in a tournament
    /// only from the player's cell or the tournament itself, or a notice.
    /// </summary>
    public static bool ReachesBoard(bool tournament, string tag, string sender, string cell, string tournamentId) =>
        !tournament
        || tag == InboundTag.NOTIFICATION
        || sender == cell
        || sender == tournamentId;

    /// <summary>Whether the open table of room <paramref name="roomId"/> takes it: its own room's messages, or in a tournament all.</summary>
    public static bool ReachesTable(bool tournament, string sender, string roomId) => tournament || sender == roomId;

    /// <summary>Whether it moves the turn badges of that table's tab: only messages of its own room.</summary>
    public static bool ReachesTab(string sender, string roomId) => sender == roomId;
}
