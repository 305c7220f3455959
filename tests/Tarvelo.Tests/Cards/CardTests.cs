/*
 * Checks the state of a single Card: the record it is filled with, its joker marker and colour
 * strip, its drop and declare flags, and its selection. Filling a card replaces the record,
 * picture and marker only; selection and tint are cleared separately by resetCard. Each card gets
 * its pictures from a CardStore and shares a SelectionCounter with other cards, so both are passed
 * to the constructor.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;

namespace Tarvelo.Tests.Cards;

public class CardTests
{
    private readonly CardStore _store = new();
    private readonly SelectionCounter _counter = new();

    [Fact]
    public void A_card_never_filled_has_rank_minus_2_and_no_flags()
    {
        var card = new Card(_store, _counter);

        // -2 lies outside the ranks 1 to 13, so an unfilled card cannot be taken for a real one.
        Assert.Equal(-2, card.Number);
        Assert.False(card.Joker);
        Assert.False(card.JokerIcon.Shown);
        Assert.False(card.isSelected || card.isOpenDrop() || card.isDeclareArea() || card.isHold());
        Assert.Null(card.getCardSet());
        Assert.Contains(card.JokerIcon, card.Children);
        Assert.Contains(card.Strip, card.Children);
    }

    /// <summary>
    /// The joker flag does not depend on the index: the first row is a joker that keeps face 24,
    /// the second uses the joker picture at -5.
    /// </summary>
    [Theory]
    [InlineData(12, 24, 2, 77, true)]
    [InlineData(5, -5, 4, 3, true)]
    [InlineData(1, 0, 1, 9, false)]
    public void setCardValue_fills_the_card_and_shows_its_face(int rank, int index, int suit, int id, bool joker)
    {
        var card = new Card(_store, _counter);
        var record = new CardSet(rank, index, suit, id, joker);

        card.setCardValue(record);

        // The card keeps the record object it was given, not a copy.
        Assert.Same(record, card.getCardSet());
        Assert.Equal((index, suit, id, rank, joker), (card.getCardIndex(), card.getCardSuit(), card.CardID, card.getCardRank(), card.isJoker()));
        Assert.Equal(joker, card.JokerIcon.Shown);
        Assert.Same(_store.getCard(index), card.Picture);
    }

    [Fact]
    public void Refilling_a_joker_with_a_plain_card_hides_the_marker_and_leaves_selection_tint_and_strip()
    {
        var card = new Card(_store, _counter);
        card.setCardValue(new CardSet(9, 47, 4, 5, joker: true));
        card.isSelected = true;
        card.Tint = new Rgba(0.5f, 0.5f, 0.5f, 1);
        card.Strip.Tint = new Rgba(0, 1, 0, 1);

        // The second fill must clear what the first one showed, but may not touch what the player
        // or the table has set on the card since.
        card.setCardValue(new CardSet(3, 15, 2, 6, joker: false));

        Assert.False(card.JokerIcon.Shown);
        Assert.True(card.isSelected);
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1), card.Tint);
        Assert.Equal(new Rgba(0, 1, 0, 1), card.Strip.Tint);
        Assert.Equal("card/15", card.Picture?.Key);
    }

    [Fact]
    public void The_joker_marker_follows_setJoker()
    {
        var card = new Card(_store, _counter);
        card.setJoker(true);
        Assert.True(card.JokerIcon.Shown);
        card.setJoker(false);
        Assert.False(card.JokerIcon.Shown);
    }

    [Fact]
    public void Drop_areas_halve_the_alpha_and_keep_the_colour()
    {
        // A grey tint, so that a change which resets the colour to white would be noticed. Alpha
        // goes from 1 to 0.5 and back to 1.
        var card = new Card(_store, _counter) { Tint = new Rgba(0.5f, 0.5f, 0.5f, 1) };

        card.UpdateDropArea(true);
        Assert.True(card.isOpenDrop());
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), card.Tint);
        card.UpdateDropArea(false);
        Assert.False(card.isOpenDrop());
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1), card.Tint);

        card.UpdateDeclareArea(true);
        Assert.True(card.isDeclareArea());
        // The two areas keep separate flags although they act on the same alpha.
        Assert.False(card.isOpenDrop());
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), card.Tint);
        card.UpdateDeclareArea(false);
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1), card.Tint);
    }

    [Fact]
    public void resetCard_deselects_and_tints_opaque_white()
    {
        // Starts both selected and half transparent, so each part of the reset has something to
        // undo.
        var card = new Card(_store, _counter) { isSelected = true, Tint = new Rgba(0.5f, 0.5f, 0.5f, 0.5f) };

        card.resetCard();

        Assert.False(card.isSelected);
        Assert.Equal(Rgba.White, card.Tint);
    }

    [Fact]
    public void HideStrip_clears_the_strip_alpha_and_keeps_its_colour()
    {
        var card = new Card(_store, _counter);
        card.Strip.Tint = new Rgba(1, 0, 0, 1);

        card.HideStrip();

        // The strip disappears through its alpha alone; red, green and blue stay as they were.
        Assert.Equal(new Rgba(1, 0, 0, 0), card.Strip.Tint);
    }

    [Fact]
    public void The_selection_counter_is_one_value_for_every_card_sharing_it()
    {
        var first = new Card(_store, _counter);
        var second = new Card(_store, _counter);
        Assert.Equal(0, first.selectCardCounter);

        // The counter moves in two ways here: Next returns 1, then the increment through the
        // second card reads that 1 and writes 2 back to the shared counter. The first card
        // therefore sees 2 as well.
        first.cardSelectionID = _counter.Next();
        second.selectCardCounter++;
        second.cardSelectionID = second.selectCardCounter;

        Assert.Equal((1, 2), (first.cardSelectionID, second.cardSelectionID));
        Assert.Equal(2, first.selectCardCounter);
        // A card with a counter of its own starts from 0, so the count is not static.
        Assert.Equal(0, new Card(_store, new SelectionCounter()).selectCardCounter);
    }

    [Fact]
    public void Hold_is_written_and_read()
    {
        var card = new Card(_store, _counter);
        card.SetHold(true);
        Assert.True(card.isHold());
        card.SetHold(false);
        // DeckHold reads the same state that SetHold writes and isHold returns.
        Assert.False(card.DeckHold);
    }
}
