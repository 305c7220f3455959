/*
 * Pins the values worked out for single cards and whole decks: picture codes, outgoing records,
 * points, the make-up of a deck and the wild rank. Cards written as text are built by Hands.Parse
 * and wild ranks by Hands.Rank, so the expectations rest on those helpers too. The tests share no
 * state.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game;

public sealed class CardTests
{
    /// <summary>
    /// A face's code is (suit - 1) * 13 + rank - 1, with D H C S as suits 1 to 4: QH gives 13 + 11
    /// = 24.
    /// </summary>
    [Theory]
    [InlineData("AD", 0)]
    [InlineData("KD", 12)]
    [InlineData("AH", 13)]
    [InlineData("QH", 24)]
    [InlineData("AC", 26)]
    [InlineData("KS", 51)]
    [InlineData("PJ", -5)]
    public void The_picture_code_follows_the_card_codes(string card, int picture) =>
        Assert.Equal(picture, Hands.Parse(card, 1).Picture);

    [Theory]
    [InlineData("QH", "7", false)]
    [InlineData("7C", "7", true)]
    [InlineData("PJ", "7", true)]
    [InlineData("AS", "A", true)]
    public void The_record_carries_the_joker_flag_of_the_deal(string card, string wild, bool joker)
    {
        var c = Hands.Parse(card, 77);

        // The flag depends on the deal as well as the card: 7C is a joker only while sevens are
        // wild, so the wild rank is passed in.
        var record = c.ToRecord(Hands.Rank(wild));

        Assert.Equal(new CardRecord(c.Rank, c.Picture, c.Suit, 77, joker), record);
    }

    [Fact]
    public void A_printed_joker_goes_out_with_no_rank_or_suit_and_the_joker_picture()
    {
        Assert.Equal(new CardRecord(0, -5, 0, 53, true), Card.PrintedJoker(53).ToRecord(9));
    }

    [Theory]
    [InlineData("AS", "9", 10)]
    [InlineData("KS", "9", 10)]
    [InlineData("10S", "9", 10)]
    [InlineData("JD", "9", 10)]
    [InlineData("9S", "9", 0)]
    [InlineData("2C", "9", 2)]
    [InlineData("PJ", "9", 0)]
    public void Points_of_a_card(string card, string wild, int points) =>
        Assert.Equal(points, Hands.Parse(card, 1).Points(Hands.Rank(wild)));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_deck_holds_each_face_once_a_pack_one_printed_joker_a_pack_and_unique_ids_from_1(int packs)
    {
        var deck = Deck.Build(packs);

        Assert.Equal(53 * packs, deck.Length);
        Assert.Equal(Enumerable.Range(1, deck.Length), deck.Select(c => c.Id).Order());
        Assert.Equal(packs, deck.Count(c => c.IsPrintedJoker));
        // Two packs make 106 cards; less 2 printed jokers, 104 remain as 52 faces held twice.
        Assert.All(
            deck.Where(c => !c.IsPrintedJoker).GroupBy(c => c.Picture),
            faces => Assert.Equal(packs, faces.Count()));
        Assert.Equal(52, deck.Where(c => !c.IsPrintedJoker).Select(c => c.Picture).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_deck_has_one_or_two_packs(int packs) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Deck.Build(packs));

    /// <summary>
    /// A printed joker has rank 0, which no face has, so the cut falls back to rank 1.
    /// </summary>
    [Theory]
    [InlineData("7H", 7)]
    [InlineData("KS", 13)]
    [InlineData("AD", 1)]
    [InlineData("PJ", 1)]
    public void The_cut_card_gives_the_wild_rank_and_a_cut_printed_joker_makes_aces_wild(string cut, int wild) =>
        Assert.Equal(wild, WildRank.Of(Hands.Parse(cut, 1)));
}
