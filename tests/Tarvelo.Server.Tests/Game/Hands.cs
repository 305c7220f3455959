using System.Globalization;
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game;

/// <summary>
/// Hands written as text: "7H 8H 9H | 5S 5D 5C | PJ". Ranks A 2..10 J Q K, suits D H C S, "PJ" a
/// printed joker, "|" between groups. Cards get ids 1, 2, ... in reading order, so a card written
/// twice (two packs) is two cards.
/// </summary>
internal static class Hands
{
    public static Card[] Cards(string text) => [.. Groups(text).SelectMany(g => g)];

    public static Card[][] Groups(string text)
    {
        var id = 1;
        return
        [
            .. text.Split('|').Select(group => group.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(word => Parse(word, id++)).ToArray()),
        ];
    }

    public static Arrangement Arrangement(string text)
    {
        var arrangement = new Arrangement();
        foreach (var group in Groups(text))
        {
            arrangement.AddGroup(group);
        }

        return arrangement;
    }

    public static Card Parse(string word, int id)
    {
        if (word == "PJ")
        {
            return Card.PrintedJoker(id);
        }

        var suit = "DHCS".IndexOf(word[^1], StringComparison.Ordinal) + 1;
        var rank = word[..^1] switch
        {
            "A" => Card.Ace,
            "J" => Card.Jack,
            "Q" => Card.Queen,
            "K" => Card.King,
            var pip => int.Parse(pip, CultureInfo.InvariantCulture),
        };
        return Card.Face(id, rank, suit);
    }

    /// <summary>The rank written the same way: "A", "7", "K".</summary>
    public static int Rank(string text) => Parse(text + "S", 0).Rank;
}
