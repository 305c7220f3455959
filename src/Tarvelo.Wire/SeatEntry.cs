namespace Tarvelo.Wire;

/// <summary>One entry of "ROOM_DATA" in "ROOM_INFO": a seated player.</summary>
/// <param name="PlayerId">"PLAYER_ID": the user id.</param>
/// <param name="TableNumber">"TABLE_NUMBER": the seat number; only differences between seat numbers (modulo 6) matter.</param>
/// <param name="DisplayName">"DISPLAY_NAME": shown on an opponent's seat.</param>
/// <param name="Image">"IMAGE": the avatar number; one that does not convert keeps the previous picture and stops nothing.</param>
/// <param name="Cards">"CARDS": the player's hand, carried only in the receiving player's own entry; usually missing.</param>
public sealed record SeatEntry(string PlayerId, WireInt TableNumber, string DisplayName, WireInt Image, WireList<CardRecord> Cards)
{
    /// <summary>A seat without a carried hand.</summary>
    public SeatEntry(string playerId, WireInt tableNumber, string displayName, WireInt image)
        : this(playerId, tableNumber, displayName, image, WireList<CardRecord>.Missing)
    {
    }

    public static SeatEntry Read(WireRecord r) =>
        new(r.Text("PLAYER_ID"), r.Int("TABLE_NUMBER"), r.Text("DISPLAY_NAME"), r.Int("IMAGE"), r.Cards("CARDS"));

    internal void Write(TableWriter w)
    {
        w.Text("PLAYER_ID", PlayerId);
        w.Int("TABLE_NUMBER", TableNumber);
        w.Text("DISPLAY_NAME", DisplayName);
        w.Int("IMAGE", Image);
        w.Cards("CARDS", Cards);
    }
}
