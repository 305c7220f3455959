namespace Tarvelo.Wire;

/// <summary>"ROOM_INFO": who sits where, and what kind of table this is.</summary>
/// <param name="RoomData">"ROOM_DATA": the seat entries.</param>
/// <param name="GameType">"GameType": see <see cref="Wire.GameType"/>.</param>
/// <param name="Verient">"Verient": see <see cref="Variant"/>.</param>
/// <param name="VerientType">"VerientType": the pool limit, or the number of deals.</param>
/// <param name="TotalPlayer">"TOTAL_PLAYER": the table's seats.</param>
/// <param name="Price">"Price": the stake.</param>
/// <param name="Round">"ROUND": shown in the header as sent.</param>
/// <param name="RoomId">"ROOM_ID": the table id shown for practice games.</param>
public sealed record RoomInfoMessage(
    WireList<SeatEntry> RoomData,
    WireInt GameType,
    WireInt Verient,
    WireInt VerientType,
    WireInt TotalPlayer,
    WireDecimal Price,
    string Round,
    string RoomId) : InboundMessage(InboundTag.ROOM_INFO)
{
    internal static RoomInfoMessage Read(WireRecord r) =>
        new(
            r.Records("ROOM_DATA", SeatEntry.Read),
            r.Int("GameType"),
            r.Int("Verient"),
            r.Int("VerientType"),
            r.Int("TOTAL_PLAYER"),
            r.Decimal("Price"),
            r.Text("ROUND"),
            r.Text("ROOM_ID"));

    internal override void WriteMembers(TableWriter w)
    {
        w.Records("ROOM_DATA", RoomData, static (s, w) => s.Write(w));
        w.Int("GameType", GameType);
        w.Int("Verient", Verient);
        w.Int("VerientType", VerientType);
        w.Int("TOTAL_PLAYER", TotalPlayer);
        w.Decimal("Price", Price);
        w.Text("ROUND", Round);
        w.Text("ROOM_ID", RoomId);
    }
}
