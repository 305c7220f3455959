namespace Tarvelo.Wire;

/// <summary>One entry of "DATA" in "SPLIT_RESULT"; every value is shown as sent.</summary>
/// <param name="Player">"PLAYER": rows are matched to shown rows by it.</param>
/// <param name="PlayerName">"PLAYER_NAME".</param>
/// <param name="PlayerTotal">"PLAYER_TOTAL": the amount.</param>
/// <param name="PlayerAccept">"PLAYER_ACCEPT": the player's answer; empty while the player has not answered.</param>
public sealed record SplitEntry(string Player, string PlayerName, string PlayerTotal, string PlayerAccept)
{
    public bool HasAnswered => PlayerAccept.Length > 0;

    public static SplitEntry Read(WireRecord r) =>
        new(r.Text("PLAYER"), r.Text("PLAYER_NAME"), r.Text("PLAYER_TOTAL"), r.Text("PLAYER_ACCEPT"));

    internal void Write(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("PLAYER_NAME", PlayerName);
        w.Text("PLAYER_TOTAL", PlayerTotal);
        w.Text("PLAYER_ACCEPT", PlayerAccept);
    }
}
