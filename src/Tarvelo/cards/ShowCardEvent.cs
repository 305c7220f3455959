using Tarvelo.Wire;

namespace Tarvelo.Cards;

/// <summary>
/// "Show this cell's cards": raised by any cell of a discards panel with the cell's discard list and
/// player id. One event per panel, so panels of different tables (and tests) never hear each other.
/// </summary>
public sealed class ShowCardEvent
{
    public event Action<IReadOnlyList<DiscardEntry>, string>? onShowCard;

    public void Raise(IReadOnlyList<DiscardEntry> discards, string playerId) => onShowCard?.Invoke(discards, playerId);
}
