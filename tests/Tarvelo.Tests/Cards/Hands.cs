/*
 * Turns card notation into Card objects with ids counting up from 100, so equal faces in one group
 * stay distinct. Group splits the text at spaces and passes each word to Parse, which also serves
 * callers that want just rank, suit and joker flag.
 */
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

/// <summary>Builds card objects from short notation: "QH KH AH", "10D", "9S*" (a joker).</summary>
internal static class Hands
{
    public static List<Card> Group(string notation, CardStore? store = null)
    {
        store ??= new CardStore();
        var counter = new SelectionCounter();
        var cards = new List<Card>();
        var id = 100;
        foreach (var word in notation.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (rank, suit, joker) = Parse(word);
            var card = new Card(store, counter);
            card.setCardValue(new CardSet(rank, CardCodes.PictureCode(rank, suit), suit, id++, joker));
            cards.Add(card);
        }

        return cards;
    }

    public static (int Rank, int Suit, bool Joker) Parse(string word)
    {
        // The star comes off first, then the last letter is the suit and the rest the rank: "9S*"
        // gives 9, spade, true and "10D" gives 10, diamond, false.
        var joker = word.EndsWith('*');
        var body = joker ? word[..^1] : word;
        // "PJ" ends in no suit letter and throws here, so a caller must handle the printed joker
        // before parsing.
        var suit = body[^1] switch
        {
            'D' => Card.DIAMOND,
            'H' => Card.HEART,
            'C' => Card.CLUB,
            'S' => Card.SPADE,
            _ => throw new FormatException($"no suit in '{word}'"),
        };
        var rank = body[..^1] switch
        {
            "A" => 1,
            "J" => 11,
            "Q" => 12,
            "K" => 13,
            var pip when int.TryParse(pip, out var n) && n is >= 2 and <= 10 => n,
            _ => throw new FormatException($"no rank in '{word}'"),
        };
        return (rank, suit, joker);
    }
}
