namespace Tarvelo.Server.Rooms;

/// <summary>What the room server tells the rest of its host about the rooms it holds. Read only.</summary>
public interface IRoomCensus
{
    /// <summary>Players seated right now in the rooms whose properties include every pair of <paramref name="wanted"/>, full rooms too.</summary>
    /// <remarks>Each room's count is the one its actor last published; a join or leave under way may not be in it yet.</remarks>
    int PlayersSeated(IReadOnlyDictionary<string, string> wanted);
}
