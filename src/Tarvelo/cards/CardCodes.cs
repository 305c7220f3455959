namespace Tarvelo.Cards;

/// <summary>
/// The picture code numbering shared by the client, the card art and the room server:
/// code = (suit - 1) * 13 + (rank - 1), so each suit's 13 codes run Ace to King.
/// </summary>
public static class CardCodes
{
    public const int FaceCount = 52;

    /// <summary>Picture code of the printed joker.</summary>
    public const int PrintedJoker = -5;

    /// <summary>Picture code of an empty card place (the gap between two groups in result rows).</summary>
    public const int BlankPlace = -1;

    public static bool IsFace(int code) => code is >= 0 and < FaceCount;

    /// <summary>Picture code of rank 1 (Ace) to 13 (King) in suit 1 (diamond) to 4 (spade).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Rank or suit outside those ranges: a dealing bug, not a card.</exception>
    public static int PictureCode(int rank, int suit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rank, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rank, 13);
        ArgumentOutOfRangeException.ThrowIfLessThan(suit, Card.DIAMOND);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(suit, Card.SPADE);
        return ((suit - 1) * 13) + (rank - 1);
    }

    /// <summary>Rank 1 to 13 of a face code; 0 for any other code.</summary>
    public static int RankOf(int code) => IsFace(code) ? (code % 13) + 1 : 0;

    /// <summary>Suit 1 to 4 of a face code; 0 for any other code.</summary>
    public static int SuitOf(int code) => IsFace(code) ? (code / 13) + 1 : 0;
}
