/*
 * Checks how integer codes map to card pictures in CardStore and to rank and suit in CardCodes.
 * Codes 0 to 51 are faces, -5 is the joker, -1 the blank, and any other code gives the back.
 * CardCodes covers the faces alone, turning rank and suit into a code and back.
 */
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

public class CardStoreTests
{
    [Theory]
    [InlineData(-5, "card/joker")]
    [InlineData(-1, "card/blank")]
    [InlineData(0, "card/0")]
    [InlineData(24, "card/24")]
    [InlineData(51, "card/51")]
    [InlineData(52, "card/back")]
    [InlineData(-2, "card/back")]
    [InlineData(-4, "card/back")]
    [InlineData(-6, "card/back")]
    [InlineData(int.MinValue, "card/back")]
    [InlineData(int.MaxValue, "card/back")]
    public void Picture_for_a_code(int code, string key)
    {
        Assert.Equal(key, new CardStore().getCard(code).Key);
    }

    [Fact]
    public void Faces_are_the_52_pictures_in_code_order()
    {
        var store = new CardStore();

        Assert.Equal(52, store.Card.Count);
        for (var code = 0; code < 52; code++)
        {
            // Compares references: getCard hands out the store's own picture, not an equal copy.
            Assert.Same(store.Card[code], store.getCard(code));
        }

        Assert.Same(store.Joker, store.getCard(-5));
        Assert.Same(store.Blank, store.getCard(-1));
        Assert.Same(store.Fold, store.getCard(99));
        // 55 different keys mean that no special picture shares its key with a face.
        Assert.Equal(52 + 3, store.Card.Concat([store.Joker, store.Blank, store.Fold]).Select(p => p.Key).Distinct().Count());
    }

    /// <summary>
    /// Each suit takes 13 codes, with diamonds from 0, hearts from 13, clubs from 26 and spades
    /// from 39. The queen of hearts is 13 + 12 - 1 = 24.
    /// </summary>
    [Theory]
    [InlineData(1, Card.DIAMOND, 0)]
    [InlineData(13, Card.DIAMOND, 12)]
    [InlineData(1, Card.HEART, 13)]
    [InlineData(12, Card.HEART, 24)]
    [InlineData(1, Card.CLUB, 26)]
    [InlineData(1, Card.SPADE, 39)]
    [InlineData(13, Card.SPADE, 51)]
    public void Picture_codes_run_Ace_to_King_within_each_suit(int rank, int suit, int code)
    {
        Assert.Equal(code, CardCodes.PictureCode(rank, suit));
        Assert.Equal(rank, CardCodes.RankOf(code));
        Assert.Equal(suit, CardCodes.SuitOf(code));
    }

    [Fact]
    public void Every_face_code_round_trips()
    {
        var seen = new HashSet<int>();
        for (var suit = 1; suit <= 4; suit++)
        {
            for (var rank = 1; rank <= 13; rank++)
            {
                var code = CardCodes.PictureCode(rank, suit);
                Assert.InRange(code, 0, 51);
                // 52 different codes, all within 0 to 51, so each code is used exactly once.
                Assert.True(seen.Add(code));
                Assert.Equal((rank, suit), (CardCodes.RankOf(code), CardCodes.SuitOf(code)));
            }
        }
    }

    /// <summary>
    /// The joker and blank codes have a picture but no rank or suit; 0 marks that, as real values
    /// start at 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    [InlineData(52)]
    [InlineData(int.MinValue)]
    public void Codes_that_are_no_face_have_no_rank_or_suit(int code)
    {
        Assert.Equal(0, CardCodes.RankOf(code));
        Assert.Equal(0, CardCodes.SuitOf(code));
    }

    /// <summary>
    /// Unlike the reverse lookups, this direction throws. By plain arithmetic rank 14 of suit 1
    /// would come out as 13, the ace of the next suit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(14, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 5)]
    public void A_rank_or_suit_out_of_range_has_no_code(int rank, int suit)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CardCodes.PictureCode(rank, suit));
    }
}
