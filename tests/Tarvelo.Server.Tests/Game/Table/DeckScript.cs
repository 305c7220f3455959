using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// Decks and tosses written as cards (the notation of <see cref="Hands"/>), and the draws the
/// engine's Fisher–Yates must take from the random source to lay them out so.
/// </summary>
internal static class DeckScript
{
    /// <summary>The draws for a toss in which the players, in seat order, turn up these cards.</summary>
    public static int[] Toss(params string[] cards)
    {
        var pack = Deck.Build(1).Where(c => !c.IsPrintedJoker).ToArray();
        return Draws(pack, Fill(pack, cards));
    }

    /// <summary>
    /// The draws for a deck that deals <paramref name="hands"/> (the first player's first, then on
    /// round the table), cuts <paramref name="cut"/>, turns up <paramref name="open"/> and leaves
    /// <paramref name="closed"/> on top of the closed pile, the rest below in pack order.
    /// </summary>
    public static int[] Deal(int packs, string[] hands, string cut, string open, string closed = "")
    {
        var deck = Deck.Build(packs);
        return Draws(deck, Order(deck, hands, cut, open, closed));
    }

    public static Card[] Order(Card[] deck, string[] hands, string cut, string open, string closed = "")
    {
        var held = hands.Select(Words).ToArray();
        Assert.All(held, h => Assert.Equal(13, h.Length));
        var words = new List<string>();
        for (var k = 0; k < 13 * held.Length; k++)
        {
            words.Add(held[k % held.Length][k / held.Length]);
        }

        words.Add(cut);
        words.Add(open);
        words.AddRange(Words(closed));
        return Fill(deck, [.. words]);
    }

    /// <summary>The cards named first, each the first unused copy in the deck, then every other card in deck order.</summary>
    private static Card[] Fill(Card[] deck, string[] words)
    {
        var used = new bool[deck.Length];
        var order = new List<Card>();
        foreach (var word in words)
        {
            var want = Hands.Parse(word, 0);
            var at = Array.FindIndex(deck, c => c.Rank == want.Rank && c.Suit == want.Suit && !used[Array.IndexOf(deck, c)]);
            Assert.True(at >= 0, $"no card {word} left in the deck");
            used[at] = true;
            order.Add(deck[at]);
        }

        order.AddRange(deck.Where((_, i) => !used[i]));
        return [.. order];
    }

    // Fisher–Yates from the last place down puts target[i] at place i by swapping it in from where it lies.
    private static int[] Draws(Card[] start, Card[] target)
    {
        var a = start.ToArray();
        var draws = new List<int>();
        for (var i = a.Length - 1; i > 0; i--)
        {
            var j = Array.IndexOf(a, target[i], 0, i + 1);
            draws.Add(j);
            (a[i], a[j]) = (a[j], a[i]);
        }

        return [.. draws];
    }

    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
