namespace Tarvelo.Wire;

/// <summary>A player's result: the whole "RESULT" message is one row.</summary>
/// <param name="Player">"PLAYER": the user id; a second row for the same id is ignored.</param>
/// <param name="DisplayName">"DISPLAY_NAME".</param>
/// <param name="Winner">
/// "WINNER" read as a JSON flag: the literals true/false, a string holding one of the words (any
/// case), a missing key or null as false; null here when it does not convert (numbers, other words).
/// </param>
/// <param name="Point">"POINT": shown exactly as sent.</param>
/// <param name="Score">"SCORE": shown with two decimals.</param>
/// <param name="PackState">"PACK_STATE": the server's words for a non-winner.</param>
/// <param name="Value">"VALUE": the final hand in group order; a <see cref="CardRecord.IsGap"/> record stands between two groups.</param>
public sealed record ResultRow(
    string Player,
    string DisplayName,
    bool? Winner,
    string Point,
    WireDecimal Score,
    string PackState,
    WireList<CardRecord> Value)
{
    public static ResultRow Read(WireRecord r) =>
        new(
            r.Text("PLAYER"),
            r.Text("DISPLAY_NAME"),
            r.TryJsonBool("WINNER", out var winner) ? winner : null,
            r.Text("POINT"),
            r.Decimal("SCORE"),
            r.Text("PACK_STATE"),
            r.Cards("VALUE"));

    internal void Write(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("DISPLAY_NAME", DisplayName);
        w.JsonFlag("WINNER", Winner);
        w.Text("POINT", Point);
        w.Decimal("SCORE", Score);
        w.Text("PACK_STATE", PackState);
        w.Cards("VALUE", Value);
    }
}
