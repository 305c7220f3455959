using System.Text.Json;
using Tarvelo.Table;

namespace Tarvelo.Cards;

/// <summary>One card as a table message describes it.</summary>
/// <remarks>
/// The wire key "INDEX" carries the card id (<see cref="ID"/>) and "CARD_INDEX" the picture code
/// (<see cref="index"/>); the names cross on purpose, the server has always sent them this way.
/// </remarks>
public sealed record CardSet
{
    public CardSet(int rank, int index, int suit, int ID, bool joker)
    {
        this.rank = rank;
        this.index = index;
        this.suit = suit;
        this.ID = ID;
        this.joker = joker;
    }

    /// <summary>Decodes the five keys of <paramref name="node"/>; never throws.</summary>
    /// <remarks>
    /// Keys are read in the order "RANK", "CARD_INDEX", "SUIT", "INDEX", "JOKER". The first value that
    /// does not convert ends the decoding: that field and every later one keep 0 / false.
    /// </remarks>
    public CardSet(JsonElement node)
    {
        try
        {
            if (!WireValue.TryInt(node, "RANK", out var r))
            {
                return;
            }

            rank = r;
            if (!WireValue.TryInt(node, "CARD_INDEX", out var i))
            {
                return;
            }

            index = i;
            if (!WireValue.TryInt(node, "SUIT", out var s))
            {
                return;
            }

            suit = s;
            if (!WireValue.TryInt(node, "INDEX", out var id))
            {
                return;
            }

            ID = id;
            if (WireValue.TryBool(node, "JOKER", out var j))
            {
                joker = j;
            }
        }
        catch (InvalidOperationException)
        {
            // A string or name with an undecodable escape (a lone surrogate), or an element of a
            // disposed document: the value does not convert, so decoding stops where it stands.
        }
    }

    /// <summary>Rank: 1 Ace, 2 to 10, 11 Jack, 12 Queen, 13 King.</summary>
    public int rank { get; }

    /// <summary>Picture code ("CARD_INDEX").</summary>
    public int index { get; }

    /// <summary>Suit code: 1 diamond, 2 heart, 3 club, 4 spade.</summary>
    public int suit { get; }

    /// <summary>Card id within the deal ("INDEX"); cards of equal rank and suit from different packs differ only here.</summary>
    public int ID { get; }

    /// <summary>Plays as a joker in this deal, as the server says.</summary>
    public bool joker { get; }
}
