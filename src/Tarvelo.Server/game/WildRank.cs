namespace Tarvelo.Server.Game;

/// <summary>The rank whose cards play as jokers in a deal, chosen by the cut card.</summary>
public static class WildRank
{
    /// <summary>The cut card's rank; a cut printed joker makes Aces wild.</summary>
    public static int Of(Card cut) => cut.IsPrintedJoker ? Card.Ace : cut.Rank;
}
