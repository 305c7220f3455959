/*
 * Answers the IRoomCensus count by handing the wanted properties to the room collection, rejecting
 * null first.
 */
namespace Tarvelo.Server.Rooms;

public sealed partial class RoomServer : IRoomCensus
{
    public int PlayersSeated(IReadOnlyDictionary<string, string> wanted)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        return _rooms.PlayersSeated(wanted);
    }
}
