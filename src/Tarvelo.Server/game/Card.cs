using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

/// <summary>
/// One card of a deal: its id (unique within the deal), rank 1 (Ace) to 13 (King) and suit 1 diamond
/// to 4 spade, or a printed joker, which has neither (both 0).
/// </summary>
/// <remarks>
/// Whether a face card plays as a joker depends on the deal's wild rank, so the card does not carry
/// the flag; ask <see cref="IsJoker"/>.
/// </remarks>
public readonly record struct Card
{
    public const int Ace = 1;
    public const int Jack = 11;
    public const int Queen = 12;
    public const int King = 13;

    public const int Diamond = 1;
    public const int Heart = 2;
    public const int Club = 3;
    public const int Spade = 4;

    /// <summary>The picture code of the printed joker.</summary>
    public const int PrintedJokerPicture = -5;

    private Card(int id, byte rank, byte suit)
    {
        Id = id;
        Rank = rank;
        Suit = suit;
    }

    public int Id { get; }

    /// <summary>1 (Ace) to 13 (King); 0 for a printed joker.</summary>
    public byte Rank { get; }

    /// <summary>1 diamond, 2 heart, 3 club, 4 spade; 0 for a printed joker.</summary>
    public byte Suit { get; }

    public bool IsPrintedJoker => Rank == 0;

    /// <summary>The picture code: (suit - 1) × 13 + (rank - 1) for a face, -5 for the printed joker.</summary>
    public int Picture => IsPrintedJoker ? PrintedJokerPicture : ((Suit - 1) * 13) + Rank - 1;

    public static Card Face(int id, int rank, int suit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rank, Ace);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rank, King);
        ArgumentOutOfRangeException.ThrowIfLessThan(suit, Diamond);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(suit, Spade);
        return new Card(id, (byte)rank, (byte)suit);
    }

    public static Card PrintedJoker(int id) => new(id, 0, 0);

    /// <summary>A printed joker, or a card of the wild rank in any suit.</summary>
    public bool IsJoker(int wildRank) => IsPrintedJoker || Rank == wildRank;

    /// <summary>What the card counts when it is left outside the groups: jokers 0, A K Q J 10, pips their value.</summary>
    public int Points(int wildRank) => IsJoker(wildRank) ? 0 : PointsOfRank(Rank);

    /// <summary>The card as the table messages carry it, with its joker flag in this deal.</summary>
    public CardRecord ToRecord(int wildRank) => new(Rank, Picture, Suit, Id, IsJoker(wildRank));

    /// <summary>"7H", "10S", "AD", "QC"; "PJ" for a printed joker.</summary>
    public override string ToString() => IsPrintedJoker ? "PJ" : RankText(Rank) + "DHCS"[Suit - 1];

    internal static int PointsOfRank(int rank) => rank is Ace or >= 10 ? 10 : rank;

    private static string RankText(int rank) => rank switch
    {
        Ace => "A",
        Jack => "J",
        Queen => "Q",
        King => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
