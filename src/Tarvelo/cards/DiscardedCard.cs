using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Cards;

/// <summary>One player's cell in the discards panel; a tap asks the panel to show its cards.</summary>
public sealed class DiscardedCard
{
    /// <summary>Player id of the combined cell.</summary>
    public const string AllPlayers = "-1";

    private readonly ShowCardEvent _onShowCard;

    /// <summary>A cell that raises <paramref name="onShowCard"/>, the event shared by every cell of its panel, when tapped.</summary>
    public DiscardedCard(ShowCardEvent onShowCard)
    {
        ArgumentNullException.ThrowIfNull(onShowCard);
        _onShowCard = onShowCard;
        Root = new View("Cell");
        Background = Root.Add(new View("Background") { Alpha = 0 });
        Name = Root.Add(new View("Name"));
        Root.Clicked += Click;
    }

    public View Root { get; }

    /// <summary>Highlighted (alpha 1) while the cell's cards are the ones shown.</summary>
    public View Background { get; }

    public View Name { get; }

    public IReadOnlyList<DiscardEntry> Cards { get; private set; } = [];

    /// <summary>"-1" for the combined cell.</summary>
    public string PlayerID { get; private set; } = "";

    /// <summary>Fills the cell: <paramref name="i"/> is the player id ("-1" for "ALL"), <paramref name="p"/> the name shown.</summary>
    public void Init(string i, string p, IReadOnlyList<DiscardEntry> cards)
    {
        PlayerID = i ?? "";
        Cards = cards ?? [];
        Name.Text = p ?? "";
    }

    /// <summary>Asks the panel to show this cell's cards.</summary>
    public void Click() => _onShowCard.Raise(Cards, PlayerID);

    public void Selected() => Background.Alpha = 1;

    public void UnSelected() => Background.Alpha = 0;
}
