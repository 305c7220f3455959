namespace Tarvelo.Wire;

/// <summary>"TABLE_INFO": a tournament table was formed; its players get "TABLE_ID" as their cell.</summary>
/// <param name="PlayerData">"PLAYER_DATA": the user ids seated at it, each element read as text.</param>
/// <param name="TableId">"TABLE_ID".</param>
public sealed record TableInfoMessage(WireList<string> PlayerData, string TableId) : InboundMessage(InboundTag.TABLE_INFO)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Texts("PLAYER_DATA", PlayerData);
        w.Text("TABLE_ID", TableId);
    }
}
