namespace Tarvelo.Server.Game;

/// <summary>The cards of a deal: one or two packs, each of 52 faces and one printed joker.</summary>
public static class Deck
{
    public const int PackSize = 53;

    public const int MaxPacks = 2;

    /// <summary>
    /// Every card of <paramref name="packs"/> packs, in pack order, with ids 1 upwards. Ids start at 1
    /// because a card record that fails to decode reads id 0, and -1 is the gap between groups.
    /// </summary>
    public static Card[] Build(int packs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(packs, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(packs, MaxPacks);
        var cards = new Card[packs * PackSize];
        var i = 0;
        for (var pack = 0; pack < packs; pack++)
        {
            for (var suit = Card.Diamond; suit <= Card.Spade; suit++)
            {
                for (var rank = Card.Ace; rank <= Card.King; rank++)
                {
                    cards[i] = Card.Face(i + 1, rank, suit);
                    i++;
                }
            }

            cards[i] = Card.PrintedJoker(i + 1);
            i++;
        }

        return cards;
    }
}
