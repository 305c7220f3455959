/*
 * Checks the record window, which lists discards per player and can switch to a round history. The
 * constructor gives one named opponent and the own player a discard each, so the expected cells
 * and pictures are known. Tests open the window with ShowDisCardPanel, click its buttons, and read
 * the background alpha of the list's cells to learn which cell is selected and whether the list
 * still answers clicks.
 */
using Tarvelo.Cards;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class UserGameRecordTests
{
    private readonly TableFixture _f = new();
    private readonly BasePlayer[] _seats;
    private readonly Player _me;
    private readonly UserGameRecord _record;

    public UserGameRecordTests()
    {
        _seats = BoardLayout.OpponentSeats.Select(p => new BasePlayer(_f.Session, _f.Avatars, _f.Store, p)).ToArray();
        _me = new Player(_f.Session, _f.Avatars);
        // The only opponent given a name, which is why the list has just the cells ALL and Ravi;
        // the own player's discard appears under ALL without a cell of its own.
        _seats[2].initName("Ravi", "2001", "1");
        _seats[2].SetDiscard([new DiscardEntry(12, 1)]);
        _seats[2].Show();
        // Picture 40 differs from the opponent's 12, so the order under ALL, opponent first, can
        // be read from the picture keys.
        _me.SetDiscard([new DiscardEntry(40, 1)]);
        _record = new UserGameRecord(_f.Session, new DiscardedList(_f.Scope, _f.Store));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Round_history_is_offered_only_in_Deal_games(int verient, bool offered)
    {
        _f.Session.Verient = verient;

        _record.ShowDisCardPanel(_seats, _me);

        Assert.Equal(offered, _record.ScoreBoardBtn.Shown);
    }

    [Fact]
    public void The_record_opens_on_the_discards_and_switches_to_the_round_history_and_back()
    {
        _f.Session.Verient = 2;
        _record.ShowDisCardPanel(_seats, _me);
        var list = _record.DisList;
        Assert.True(_record.Root.Shown);
        Assert.True(_record.DisCardedListPanel.Shown);
        Assert.False(_record.RoundHistoryPanel.Shown);
        Assert.Equal(["ALL", "Ravi"], list.Cells.Select(c => c.Name.Text));

        Assert.True(_record.ScoreBoardBtn.Click());
        Assert.True(_record.RoundHistoryPanel.Shown);
        Assert.False(_record.DisCardedListPanel.Shown);
        // Going to the round history removes the highlight from both cells, ALL included.
        Assert.All(list.Cells, c => Assert.Equal(0f, c.Background.Alpha));

        // A hidden list no longer answers its cells.
        list.Cells[1].Click();
        Assert.All(list.Cells, c => Assert.Equal(0f, c.Background.Alpha));

        Assert.True(_record.DisCardBtn.Click());
        Assert.True(_record.DisCardedListPanel.Shown);
        Assert.False(_record.RoundHistoryPanel.Shown);
        // Coming back selects ALL afresh, even though Ravi's cell was clicked while the list was
        // hidden.
        Assert.Equal([1f, 0f], list.Cells.Select(c => c.Background.Alpha));
        Assert.Equal(["card/12", "card/40"], list.CardPanel.Children.Select(c => c.Picture?.Key));
    }

    [Fact]
    public void Closing_the_record_stops_its_list_listening_and_reopening_resumes_it()
    {
        _record.ShowDisCardPanel(_seats, _me);
        var list = _record.DisList;

        Assert.True(_record.CloseBtn.Click());
        list.Cells[1].Click();
        // Closing keeps the highlight on ALL, so an unchanged [1, 0] shows that the click on Ravi
        // was ignored.
        Assert.Equal([1f, 0f], list.Cells.Select(c => c.Background.Alpha));

        // Show does not need the seats again: the cells filled before closing answer clicks once
        // more.
        _record.Show();
        list.Cells[1].Click();
        Assert.Equal([0f, 1f], list.Cells.Select(c => c.Background.Alpha));
    }
}
