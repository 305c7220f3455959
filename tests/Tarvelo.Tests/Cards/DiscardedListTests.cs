/*
 * Checks the panel that lists discarded cards: which players get a cell, which cards are drawn for
 * the chosen cell, and when the layout is rebuilt. xUnit creates the class anew for each test, so
 * the constructor gives every test its own table fixture, opponent seats and local player. A test
 * fills seats through Seat, builds a panel with Make, calls initDiscardedList, and then reads
 * Cells and the picture keys in CardPanel. Tests that tap a cell call Show first, because a panel
 * reacts to taps only while it is enabled.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Tests.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Cards;

public class DiscardedListTests
{
    private readonly TableFixture _f = new();
    private readonly BasePlayer[] _seats;
    private readonly Player _me;

    public DiscardedListTests()
    {
        _seats = BoardLayout.OpponentSeats.Select(p => new BasePlayer(_f.Session, _f.Avatars, _f.Store, p)).ToArray();
        _me = new Player(_f.Session, _f.Avatars);
    }

    private DiscardedList Make() => new(_f.Scope, _f.Store);

    /// <summary>
    /// Show comes last and matters: a seat that has a name and discards but was never shown gets no
    /// cell.
    /// </summary>
    private void Seat(int slot, string id, string name, params DiscardEntry[] discards)
    {
        _seats[slot].initName(name, id, "1");
        _seats[slot].SetDiscard(discards);
        _seats[slot].Show();
    }

    private static IEnumerable<string?> Shown(DiscardedList list) => list.CardPanel.Children.Select(c => c.Picture?.Key);

    [Fact]
    public void Only_entries_flagged_one_are_drawn()
    {
        var list = Make();

        list.ShowDetail([new(12, 1), new(30, 0), new(7, 1)], "-1");

        Assert.Equal(["card/12", "card/7"], Shown(list));
        Assert.All(list.CardPanel.Children, c => Assert.Equal(1f, c.Scale));
    }

    [Fact]
    public void Cells_are_ALL_then_the_shown_opponents_in_seat_order_with_ALL_highlighted()
    {
        // Seat 3 is filled before seat 1, so the expected order Ravi, Meena can only come from the
        // seat array.
        Seat(3, "3003", "Meena", new DiscardEntry(40, 1));
        Seat(1, "1001", "Ravi", new DiscardEntry(12, 1), new DiscardEntry(5, 0));
        _seats[2].initName("Gone", "2002", "1");
        _seats[2].SetDiscard([new DiscardEntry(50, 1)]);
        _me.SetDiscard([new DiscardEntry(8, 1)]);
        var list = Make();

        list.initDiscardedList(_seats, _me);

        Assert.Equal(["ALL", "Ravi", "Meena"], list.Cells.Select(c => c.Name.Text));
        Assert.Equal(["-1", "1001", "3003"], list.Cells.Select(c => c.PlayerID));
        Assert.Equal(list.Cells.Select(c => c.Root), list.CellContainer.Children);
        Assert.Equal([1f, 0f, 0f], list.Cells.Select(c => c.Background.Alpha));
        // ALL gathers the flagged discards of shown opponents in seat order, then the local
        // player's: 12, 40, 8. Entry 5 has flag 0, and 50 belongs to the seat that was not shown.
        Assert.Equal(["card/12", "card/40", "card/8"], Shown(list));
    }

    [Fact]
    public void Rebuilding_starts_from_scratch()
    {
        Seat(0, "1001", "Ravi", new DiscardEntry(12, 1));
        var list = Make();
        list.initDiscardedList(_seats, _me);

        // With the one shown seat hidden, only ALL may remain. The local player has no discards
        // here, so the card panel must end up empty too.
        _seats[0].Hide();
        list.initDiscardedList(_seats, _me);

        Assert.Equal(["ALL"], list.Cells.Select(c => c.Name.Text));
        Assert.Single(list.CellContainer.Children);
        Assert.Empty(list.CardPanel.Children);
    }

    [Fact]
    public void A_tap_on_a_cell_shows_it_while_the_panel_is_enabled()
    {
        Seat(0, "1001", "Ravi", new DiscardEntry(12, 1));
        Seat(4, "5005", "Kiran", new DiscardEntry(20, 1), new DiscardEntry(21, 1));
        var list = Make();
        list.initDiscardedList(_seats, _me);
        list.Show();

        // Cell 0 is ALL and cell 1 is Ravi, so index 2 is Kiran in slot 4; cell indexes count
        // shown seats, not slots.
        Assert.True(list.Cells[2].Root.Click());

        Assert.Equal(["card/20", "card/21"], Shown(list));
        Assert.Equal([0f, 0f, 1f], list.Cells.Select(c => c.Background.Alpha));

        list.Hide();
        list.Cells[1].Click();
        Assert.Equal(["card/20", "card/21"], Shown(list));
    }

    [Fact]
    public void Two_panels_never_hear_each_others_cells()
    {
        Seat(0, "1001", "Ravi", new DiscardEntry(12, 1));
        var first = Make();
        var second = Make();
        first.initDiscardedList(_seats, _me);
        second.initDiscardedList(_seats, _me);
        first.Show();
        second.Show();
        // Clears every highlight in the second panel, so a tap that leaked over from the first
        // would show up as a 1.
        second.HideAll();

        first.Cells[1].Click();

        Assert.Equal([0f, 1f], first.Cells.Select(c => c.Background.Alpha));
        Assert.Equal([0f, 0f], second.Cells.Select(c => c.Background.Alpha));
    }

    [Fact]
    public void Enabling_rebuilds_the_layout_half_a_second_later()
    {
        var list = Make();
        var rebuilt = new List<double>();
        list.LayoutRebuilt += () => rebuilt.Add(_f.Loop.Now);

        list.Show();
        _f.Clock.Advance(0.4);
        Assert.Empty(rebuilt);
        _f.Clock.Advance(0.2);
        // The clock has moved 0.6 seconds in all, but the handler reads 0.5 from the loop: the
        // callback runs at its due time, not at the end of the advance.
        Assert.Equal([0.5], rebuilt);

        list.Hide();
        list.Show();
        // Hiding drops the pending rebuild, so a whole second later the count is still the one
        // from the first Show.
        list.Hide();
        _f.Clock.Advance(1);
        Assert.Single(rebuilt);
    }
}
