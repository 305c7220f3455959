using System.Text.Json;
using Tarvelo.Wire;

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

    /// <summary>The card of a decoded table message.</summary>
    public CardSet(CardRecord record)
        : this(record.Rank, record.Picture, record.Suit, record.Id, record.Joker)
    {
    }

    /// <summary>Decodes the five keys of <paramref name="node"/>; never throws.</summary>
    /// <remarks>
    /// Keys are read in the order "RANK", "CARD_INDEX", "SUIT", "INDEX", "JOKER". The first value that
    /// does not convert ends the decoding: that field and every later one keep 0 / false.
    /// </remarks>
    public CardSet(JsonElement node)
        : this(Decode(node))
    {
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

    /// <summary>The card as a table message carries it.</summary>
    public CardRecord ToRecord() => new(rank, index, suit, ID, joker);

    private static CardRecord Decode(JsonElement node)
    {
        try
        {
            return CardRecord.Read(new WireRecord(node));
        }
        catch (InvalidOperationException)
        {
            // An element of a disposed document: nothing in it converts.
            return default;
        }
    }
}
