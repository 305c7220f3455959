using Tarvelo.Cards;

namespace Tarvelo.Table;

/// <summary>One entry of "ROOM_DATA" in "ROOM_INFO": a seated player.</summary>
public readonly record struct SeatEntry(WireRecord Record)
{
    public string PlayerId => Record.Text("PLAYER_ID");

    /// <summary>Shown on opponents' seats only.</summary>
    public string DisplayName => Record.Text("DISPLAY_NAME");

    /// <summary>The avatar number as sent; see <see cref="TryImage"/>.</summary>
    public string Image => Record.Text("IMAGE");

    /// <summary>The player's seat number; only differences between seat numbers matter.</summary>
    public bool TryTableNumber(out int seat) => Record.TryInt("TABLE_NUMBER", out seat);

    /// <remarks>An avatar number that does not convert keeps the previous picture; it does not stop the message.</remarks>
    public bool TryImage(out int avatar) => Record.TryInt("IMAGE", out avatar);

    /// <summary>The player's hand when the server carries one; false when there is none.</summary>
    public bool TryCards(out IReadOnlyList<CardSet> cards) => Record.TryCards("CARDS", out cards);
}
