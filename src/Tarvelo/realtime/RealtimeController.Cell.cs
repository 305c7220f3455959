using Tarvelo.Wire;

namespace Tarvelo.Realtime;

// The tournament cell: assigned by the server, "0" when the player has none.
public sealed partial class RealtimeController
{
    /// <summary>"NEW_CELL" naming the local player: <see cref="CELL"/> becomes its "CELL".</summary>
    /// <returns>True when the cell was assigned.</returns>
    /// <remarks>An empty "CELL" assigns nothing: the player would be left without a cell and no longer ask for one.</remarks>
    public bool OnNewCell(InboundMessage message)
    {
        if (message is not NewCellMessage cell || !WireRecord.IsUser(cell.Player, Session.UserName))
        {
            return false;
        }

        return AssignCell(cell.Cell);
    }

    /// <summary>"TABLE_INFO" whose "PLAYER_DATA" lists the local player: <see cref="CELL"/> becomes its "TABLE_ID".</summary>
    /// <returns>True when the cell was assigned.</returns>
    /// <remarks>An empty "TABLE_ID" assigns nothing, as with "NEW_CELL".</remarks>
    public bool OnTableInfo(TableInfoMessage message)
    {
        if (message is null
            || !message.PlayerData.IsArray
            || !message.PlayerData.Any(p => WireRecord.IsUser(p, Session.UserName)))
        {
            return false;
        }

        return AssignCell(message.TableId);
    }

    /// <summary>"TROUND_FINISH" or "TOURNAMENT_RESULT": the player has no cell any more.</summary>
    /// <returns>True when the message was one of the two.</returns>
    public bool OnTournamentRoundEnd(InboundMessage message)
    {
        if (message?.Tag is not (InboundTag.TROUND_FINISH or InboundTag.TOURNAMENT_RESULT))
        {
            return false;
        }

        CELL = "0";
        return true;
    }

    private bool AssignCell(string cell)
    {
        if (cell.Length == 0)
        {
            return false;
        }

        CELL = cell;
        _log.Info("Cell ID Assign " + cell);
        return true;
    }
}
