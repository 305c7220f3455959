namespace Tarvelo.Wire;

/// <summary>
/// One card in a table message: "RANK", "CARD_INDEX" (the picture code), "SUIT", "INDEX" (the
/// card's id within the deal) and "JOKER".
/// </summary>
/// <remarks>
/// The keys "INDEX" and "CARD_INDEX" cross on purpose: the server has always sent them this way.
/// The members are named for what they hold (<see cref="Picture"/>, <see cref="Id"/>), not after the keys.
/// A record decodes as far as its values convert, in the order above: the first value that does
/// not convert ends the decoding, and that field and every later one keep 0 / false. It never
/// fails as a whole.
/// </remarks>
public readonly record struct CardRecord(int Rank, int Picture, int Suit, int Id, bool Joker)
{
    /// <summary>The picture code of a gap between two groups in a result's final hand.</summary>
    public const int GapPicture = -1;

    /// <summary>The gap between two groups of a result's final hand, written so that it decodes whole.</summary>
    public static CardRecord Gap { get; } = new(0, GapPicture, 0, -1, false);

    public bool IsGap => Picture == GapPicture;

    /// <summary>Decodes the five keys of <paramref name="record"/>; never throws.</summary>
    public static CardRecord Read(WireRecord record)
    {
        if (!record.TryInt("RANK", out var rank))
        {
            return default;
        }

        if (!record.TryInt("CARD_INDEX", out var picture))
        {
            return new CardRecord(rank, 0, 0, 0, false);
        }

        if (!record.TryInt("SUIT", out var suit))
        {
            return new CardRecord(rank, picture, 0, 0, false);
        }

        if (!record.TryInt("INDEX", out var id))
        {
            return new CardRecord(rank, picture, suit, 0, false);
        }

        return new CardRecord(rank, picture, suit, id, record.TryBool("JOKER", out var joker) && joker);
    }

    internal void Write(TableWriter w)
    {
        w.Int("RANK", Rank);
        w.Int("CARD_INDEX", Picture);
        w.Int("SUIT", Suit);
        w.Int("INDEX", Id);
        w.Flag("JOKER", Joker);
    }
}
