/*
 * Pins how a group of cards is classed as a pure run, an impure run, a set or invalid for a given
 * wild rank. Each row goes through Hands.Cards and Hands.Rank to GroupJudge.Judge, which must give
 * the same kind for three orders of the cards. BruteForce calls the same judge, so a mistake in it
 * could pass unnoticed when the solver is compared with that reference; these rows state the
 * expected kinds outright.
 */
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game;

public sealed class GroupJudgeTests
{
    /// <summary>
    /// Each gap in a run needs its own joker: with fives wild, JH AH PJ 5S fills Q and K, while JH
    /// AH PJ is one short. A set has at most four cards, so a joker added to four fives is refused.
    /// A wild card may be natural or stand in: in 6H 7H 8H 7H with sevens wild, one seven keeps its
    /// place and the other extends the run, which makes it impure.
    /// </summary>
    [Theory]
    // Pure runs, the Ace low or high.
    [InlineData("7H 8H 9H", "2", GroupKind.PureSequence)]
    [InlineData("AH 2H 3H", "9", GroupKind.PureSequence)]
    [InlineData("QH KH AH", "9", GroupKind.PureSequence)]
    [InlineData("10S JS QS KS AS", "9", GroupKind.PureSequence)]
    [InlineData("9C 7C 8C 10C", "2", GroupKind.PureSequence)]
    [InlineData("AD 2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD", "J", GroupKind.PureSequence)]
    [InlineData("2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD AD", "9", GroupKind.PureSequence)]
    // A wild card in its own place keeps the run pure.
    [InlineData("6H 7H 8H", "7", GroupKind.PureSequence)]
    [InlineData("7H 8H 9H", "7", GroupKind.PureSequence)]
    [InlineData("QH KH AH", "A", GroupKind.PureSequence)]
    [InlineData("AH 2H 3H", "A", GroupKind.PureSequence)]
    [InlineData("5H 6H 7H 8H", "5", GroupKind.PureSequence)]
    // Impure runs: a printed joker or a wild card standing in.
    [InlineData("7H PJ 9H", "2", GroupKind.ImpureSequence)]
    [InlineData("7H 8H 2S", "2", GroupKind.ImpureSequence)]
    [InlineData("6H 7S 8H", "7", GroupKind.ImpureSequence)]
    [InlineData("5H 6H 7H 7S", "7", GroupKind.ImpureSequence)]
    [InlineData("4H 6H 9S", "9", GroupKind.ImpureSequence)]
    [InlineData("KH AH PJ", "2", GroupKind.ImpureSequence)]
    [InlineData("AH 2H PJ", "9", GroupKind.ImpureSequence)]
    [InlineData("JH AH PJ 5S", "5", GroupKind.ImpureSequence)]
    [InlineData("3H PJ PJ", "9", GroupKind.ImpureSequence)]
    [InlineData("2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH PJ", "9", GroupKind.ImpureSequence)]
    // Sets, jokers standing in for members.
    [InlineData("5S 5H 5D", "9", GroupKind.Set)]
    [InlineData("7S 7H 7D 7C", "2", GroupKind.Set)]
    [InlineData("KS KH PJ", "9", GroupKind.Set)]
    [InlineData("KS KH 4C", "4", GroupKind.Set)]
    [InlineData("KS KH KD 4C", "4", GroupKind.Set)]
    [InlineData("KS KH PJ PJ", "4", GroupKind.Set)]
    // Only jokers: valid, and a run.
    [InlineData("PJ PJ 7C", "7", GroupKind.ImpureSequence)]
    [InlineData("7S 7H 7D", "7", GroupKind.ImpureSequence)]
    [InlineData("7S 7S PJ", "7", GroupKind.ImpureSequence)]
    [InlineData("7S 7S 7H 7H PJ", "7", GroupKind.ImpureSequence)]
    // Invalid.
    [InlineData("KH AH 2H", "9", GroupKind.Invalid)]
    [InlineData("QH KH AH 2H", "9", GroupKind.Invalid)]
    [InlineData("KH AH 2H PJ", "9", GroupKind.Invalid)]
    [InlineData("JH AH PJ", "5", GroupKind.Invalid)]
    [InlineData("4H 7H 9S", "9", GroupKind.Invalid)]
    [InlineData("3H 4H 6H", "9", GroupKind.Invalid)]
    [InlineData("5H 6H 7S", "9", GroupKind.Invalid)]
    [InlineData("2D 7C QS", "9", GroupKind.Invalid)]
    [InlineData("5S 5H", "9", GroupKind.Invalid)]
    [InlineData("PJ 7C", "7", GroupKind.Invalid)]
    [InlineData("5S 5H 5D 5C PJ", "9", GroupKind.Invalid)]
    [InlineData("5S 5H 5D 5C 5S", "9", GroupKind.Invalid)]
    // Two-pack duplicates: never twice in a set, never twice in a run.
    [InlineData("5S 5S 5H", "9", GroupKind.Invalid)]
    [InlineData("5S 5S 5H PJ", "9", GroupKind.Invalid)]
    [InlineData("5H 5H 6H 7H", "9", GroupKind.Invalid)]
    [InlineData("5H 6H 6H PJ", "9", GroupKind.Invalid)]
    [InlineData("6H 7H 8H 7H", "7", GroupKind.ImpureSequence)]
    [InlineData("5H 6H 7H", "9", GroupKind.PureSequence)]
    // Longer than any run: the Ace cannot be both low and high.
    [InlineData("AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH AH", "9", GroupKind.Invalid)]
    public void Judges_a_group_in_any_order(string group, string wild, GroupKind kind)
    {
        var cards = Hands.Cards(group);
        var wildRank = Hands.Rank(wild);

        Assert.Equal(kind, GroupJudge.Judge(cards, wildRank));
        Assert.Equal(kind, GroupJudge.Judge([.. cards.Reverse()], wildRank));
        // Moving the first card to the end gives an order that neither rises nor falls, such as 8H
        // 9H 7H, which the reversed copy of a sorted run does not cover.
        Assert.Equal(kind, GroupJudge.Judge([.. cards.Skip(1), cards[0]], wildRank));
    }
}
