using Tarvelo.Cards;

namespace Tarvelo.Table;

/// <summary>A player's result: the whole "RESULT" message is one row.</summary>
public readonly record struct ResultRow(WireRecord Record)
{
    public string Player => Record.Text("PLAYER");

    public string DisplayName => Record.Text("DISPLAY_NAME");

    /// <summary>Shown exactly as sent.</summary>
    public string Point => Record.Text("POINT");

    /// <summary>The server's words for a non-winner.</summary>
    public string PackState => Record.Text("PACK_STATE");

    /// <summary>"WINNER" as a JSON flag: true/false, the words as a string in any case; missing or null is false.</summary>
    public bool TryWinner(out bool winner) => Record.TryJsonBool("WINNER", out winner);

    public bool TryScore(out decimal score) => Record.TryDecimal("SCORE", out score);

    /// <summary>The final hand in group order; <see cref="IsGap"/> marks the place between two groups.</summary>
    public bool TryValue(out IReadOnlyList<CardSet> cards) => Record.TryCards("VALUE", out cards);

    public static bool IsGap(CardSet? card) => card?.index == -1;
}
