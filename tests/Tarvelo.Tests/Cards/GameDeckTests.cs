/*
 * Checks the deck area: the pictures and joker marks it shows, and what a tap on either pile asks
 * the server for. Make wires the deck to a real HandTable over the fixture's fake connection, so
 * an accepted tap appears in the sent tags and a refused one as a line in the room prompt. The
 * hand size comes from a callback, which lets a test pick any count without dealing cards.
 */
using Tarvelo.Cards;
using Tarvelo.Table;
using Tarvelo.Tests.Table;

namespace Tarvelo.Tests.Cards;

public class GameDeckTests
{
    private readonly TableFixture _f = new();
    private readonly MessageController _prompts = new();
    private int _handCount = 13;

    /// <summary>
    /// The lambda reads the field at each tap, so a test may set _handCount after the deck is
    /// built.
    /// </summary>
    private GameDeck Make() => new(_f.Store, new HandTable(new RoomManager(), _f.Session, _f.Realtime, _prompts), () => _handCount);

    [Fact]
    public void Joker_mark_follows_the_open_card_joker_flag()
    {
        var deck = Make();

        deck.SetOpenDeck(TableFixture.Card(20, joker: true));
        Assert.True(deck.JokerOD.Shown);
        Assert.Equal("card/20", deck.OpenDeckImage.Picture?.Key);

        // The second card has no joker flag, so the mark left by the first must be taken down
        // again, not just left alone.
        deck.SetOpenDeck(TableFixture.Card(33));
        Assert.False(deck.JokerOD.Shown);
        Assert.Equal("card/33", deck.OpenDeckImage.Picture?.Key);
    }

    [Fact]
    public void Joker_finish_slot_and_printed_joker_show_their_pictures()
    {
        var deck = Make();

        deck.SetJoker(TableFixture.Card(CardCodes.PrintedJoker));
        deck.FinishDeck(TableFixture.Card(51));
        // The printed joker has its own picture in the store, while ordinary cards use a key built
        // from their code, such as card/51.
        Assert.Equal(_f.Store.Joker, deck.JokerImage.Picture);
        Assert.Equal("card/51", deck.ShowImage.Picture?.Key);

        deck.ClearFinishCard();
        Assert.Equal(_f.Store.Blank, deck.ShowImage.Picture);
    }

    [Fact]
    public void Enabling_hides_the_deck_area_and_the_joker_mark()
    {
        var deck = Make();
        // The panel and the mark are both turned on first, so that OnEnable has something to hide.
        deck.ShowPanel();
        deck.SetOpenDeck(TableFixture.Card(3, joker: true));

        deck.OnEnable();

        Assert.False(deck.Panel.Shown);
        Assert.False(deck.JokerOD.Shown);
    }

    /// <summary>
    /// The limit is 14 cards: 0 and 13 may still draw, 14 and 15 may not, whichever pile is tapped.
    /// The pile only decides which request is sent.
    /// </summary>
    [Theory]
    [InlineData(13, true, "REQUEST_NEW_CARD")]
    [InlineData(13, false, "REQUEST_DEAL_CARD")]
    [InlineData(0, true, "REQUEST_NEW_CARD")]
    [InlineData(14, true, null)]
    [InlineData(14, false, null)]
    [InlineData(15, false, null)]
    public void A_pile_tap_asks_for_a_card_unless_the_hand_has_its_extra_card(int cards, bool closedPile, string? sent)
    {
        var deck = Make();
        deck.ShowPanel();
        _handCount = cards;

        // Click returns true even when the draw is refused: the pile took the tap and answered it
        // with a prompt instead of a request.
        Assert.True((closedPile ? deck.CloseDeck : deck.OpenDeckImage).Click());

        if (sent is null)
        {
            Assert.Empty(_f.Client.Sent);
            Assert.Equal(GameDeck.ExtraCardText, _prompts.RoomMessage.Text);
            Assert.Equal(MessageController.RoomLineTicks, _prompts.RMCounter);
        }
        else
        {
            Assert.Equal([sent], _f.SentTags);
            Assert.Equal("", _prompts.RoomMessage.Text);
        }
    }

    [Fact]
    public void A_hidden_deck_takes_no_taps()
    {
        var deck = Make();

        // The panel was never shown, so the click is not taken at all and the hand size is never
        // weighed.
        Assert.False(deck.CloseDeck.Click());

        Assert.Empty(_f.Client.Sent);
    }
}
