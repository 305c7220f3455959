namespace Tarvelo.Realtime;

/// <summary>The board's table slots, as far as leaving a table needs them.</summary>
public interface ITableSlots
{
    /// <summary>Closes the slot of room <paramref name="id"/> (leaving its room) and moves on to the next open table.</summary>
    void LeaveGame(string id);
}
