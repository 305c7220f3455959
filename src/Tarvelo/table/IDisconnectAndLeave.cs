namespace Tarvelo.Table;

/// <summary>The room connection's way out of the board: disconnect, forget the active table, back to the lobby.</summary>
public interface IDisconnectAndLeave
{
    void DisConnectedAndLeave();
}
