/*
 * Checks the geometry behind dropping a card: when two rectangles overlap, which area a card
 * covers, and how a zone reacts as a card moves on and off it. A zone compares its own area with
 * the card's area each time Track is called, and marks or clears the card only then, so a test
 * must call Track after every change of position.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Tests.Cards;

public class DropZoneTests
{
    /// <summary>
    /// Sharing only an edge is no overlap: a rectangle starting at x 10 misses one that ends there,
    /// while one starting at 9.9 shares 0.1. A zero or negative size has no inside and overlaps
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, true)]
    [InlineData(0, 0, 10, 10, 2, 2, 3, 3, true)]
    [InlineData(0, 0, 10, 10, 10, 0, 10, 10, false)]
    [InlineData(0, 0, 10, 10, 0, 10, 10, 10, false)]
    [InlineData(0, 0, 10, 10, 20, 20, 5, 5, false)]
    [InlineData(0, 0, 10, 10, 9.9f, 9.9f, 5, 5, true)]
    [InlineData(0, 0, 0, 10, 0, 0, 10, 10, false)]
    [InlineData(0, 0, 10, 10, 5, 5, -3, 3, false)]
    public void Rectangles_overlap_only_when_they_share_some_inside(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool overlap)
    {
        var a = new BoardRect(ax, ay, aw, ah);
        var b = new BoardRect(bx, by, bw, bh);

        Assert.Equal(overlap, a.Overlaps(b));
        // Overlap must not depend on which rectangle asks, so each case is checked both ways
        // round.
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void A_card_area_is_centred_on_its_position_and_follows_its_scale()
    {
        var card = new Card(new CardStore(), new SelectionCounter()) { Position = new Vec2(100, 200), Scale = 0.5f };

        var area = BoardRect.OfCard(card);

        Assert.Equal(new Vec2(100, 200), area.Centre);
        // The last argument is the number of decimal places compared, which absorbs float
        // rounding.
        Assert.Equal(BoardLayout.CardWidth / 2, area.Width, 3);
        Assert.Equal(BoardLayout.CardHeight / 2, area.Height, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tracking_enters_and_exits_a_zone_as_the_card_moves_and_marks_only_that_zones_flag(bool openPile)
    {
        DropZone zone = openPile ? new openDeckScript() : new DeclareCard();
        var centre = openPile ? BoardLayout.OpenPile : BoardLayout.FinishSlot;
        // Starts well away from both zones, so the first Track must find nothing to enter.
        var card = new Card(new CardStore(), new SelectionCounter()) { Position = new Vec2(200, 900) };

        zone.Track(card);
        Assert.False(zone.IsOver(card));

        // The zone is one card wide, so at full scale the centres may be just under one card width
        // apart. One unit less than that still overlaps.
        card.Position = centre with { X = centre.X + BoardLayout.CardWidth - 1 };
        zone.Track(card);
        Assert.True(zone.IsOver(card));
        Assert.Equal(0.5f, card.Alpha);
        Assert.Equal(openPile, card.isOpenDrop());
        Assert.Equal(!openPile, card.isDeclareArea());

        // At exactly one card width the edges only touch, which counts as outside, so the zone
        // lets the card go and restores its alpha.
        card.Position = centre with { X = centre.X + BoardLayout.CardWidth };
        zone.Track(card);
        Assert.False(zone.IsOver(card));
        Assert.Equal(1f, card.Alpha);
    }

    [Fact]
    public void The_two_zones_sit_on_the_open_pile_and_the_finish_slot()
    {
        Assert.True(new openDeckScript().Area.Contains(BoardLayout.OpenPile));
        Assert.False(new openDeckScript().Area.Contains(BoardLayout.FinishSlot));
        Assert.True(new DeclareCard().Area.Contains(BoardLayout.FinishSlot));
        // The zone areas are apart, yet a card between them can still overlap both, because it has
        // a width of its own.
        Assert.False(new DeclareCard().Area.Overlaps(new openDeckScript().Area));
    }
}
