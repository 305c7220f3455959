namespace Tarvelo.Table;

/// <summary>One entry of "DATA" in "SPLIT_RESULT"; every value is shown as sent.</summary>
public readonly record struct SplitEntry(WireRecord Record)
{
    public string Player => Record.Text("PLAYER");

    public string PlayerName => Record.Text("PLAYER_NAME");

    public string PlayerTotal => Record.Text("PLAYER_TOTAL");

    /// <summary>The player's answer; empty while the player has not answered.</summary>
    public string PlayerAccept => Record.Text("PLAYER_ACCEPT");

    public bool HasAnswered => PlayerAccept.Length > 0;
}
