using Tarvelo.Wire;

namespace Tarvelo.Cards;

/// <summary>A seat whose discards the discard list shows.</summary>
public interface IDiscardSeat
{
    /// <summary>The seat is on the board (an opponent's seat is hidden while nobody sits there).</summary>
    bool IsShown { get; }

    string getPlayerID();

    string getName();

    IReadOnlyList<DiscardEntry> DisCards();
}
