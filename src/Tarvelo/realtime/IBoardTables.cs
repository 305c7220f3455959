using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>The board's table slots as the room connection drives them.</summary>
public interface IBoardTables : ITableSlots
{
    /// <summary>Opens a free slot for room <paramref name="id"/> unless an open slot holds it already.</summary>
    void AddTable(string id);

    /// <summary>Makes the slot of room <paramref name="id"/> the shown table; every other open slot goes to the background.</summary>
    void StartTable(string id);

    /// <summary>One decoded table message that reached the board, with the sender name the room service gave it.</summary>
    void chatRecived(string sender, InboundMessage message);

    /// <summary>True while at least one slot holds a table.</summary>
    bool AnyOpen { get; }

    /// <summary>One table tick of every open slot.</summary>
    void CustomUpdate();
}
