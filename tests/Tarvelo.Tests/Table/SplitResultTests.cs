/*
 * Checks the panel on which players agree to split the prize. Init takes a list of entries and
 * merges it into the rows by player id, while the local player's own entry decides whether the
 * answer buttons show. The buttons send their answer through the fixture's realtime controller,
 * whose fake client records it.
 */
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class SplitResultTests
{
    private readonly TableFixture _f = new();
    private readonly SplitResult _split;

    public SplitResultTests() => _split = new SplitResult(_f.Session, _f.Realtime);

    /// <summary>
    /// Goes through the JSON decoder, so the tests use entries as the wire gives them. The values
    /// are pasted in unescaped and must not contain quotes or backslashes.
    /// </summary>
    private static IReadOnlyList<SplitEntry> Rows(params (string Player, string Name, string Total, string Accept)[] rows)
    {
        var data = string.Join(",", rows.Select(r =>
            $"{{\"PLAYER\":\"{r.Player}\",\"PLAYER_NAME\":\"{r.Name}\",\"PLAYER_TOTAL\":\"{r.Total}\",\"PLAYER_ACCEPT\":\"{r.Accept}\"}}"));
        var entries = Decoded.Read<SplitResultMessage>($"{{\"TAG\":\"SPLIT_RESULT\",\"DATA\":[{data}],\"FINAL\":false}}").Data;
        // Stops the test here if the decoded list is not whole, before a missing row could look
        // like a panel error.
        Assert.True(entries.IsWhole);
        return entries;
    }

    [Fact]
    public void Split_rows_update_in_place_and_new_players_are_added()
    {
        _split.Init(Rows((TableFixture.Me, "Asha", "150", ""), ("2001", "Ravi", "150", "")));
        var first = _split.Rows[0];

        // The second list has another order and a new player. Existing rows keep their place and
        // object, so Asha stays first although Ravi is sent first.
        _split.Init(Rows(("2001", "Ravi", "140", "Accepted"), (TableFixture.Me, "Asha", "160", ""), ("2002", "Kiran", "50", "")));

        Assert.Equal([TableFixture.Me, "2001", "2002"], _split.Rows.Select(r => r.playerID));
        Assert.Same(first, _split.Rows[0]);
        Assert.Equal(3, _split.Container.Children.Count);
        Assert.Equal(["160", "140", "50"], _split.Rows.Select(r => r.Wining.Text));
        Assert.Equal(["", "Accepted", ""], _split.Rows.Select(r => r.Status.Text));
        Assert.Equal("Ravi", _split.isPlayerExist("2001")?.PlayerName.Text);
        Assert.True(_split.Root.Shown);
    }

    /// <summary>
    /// Kiran has accepted in each case, so the buttons must follow my entry and not the last one
    /// read.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Accepted", false)]
    [InlineData("Declined", false)]
    public void Answer_buttons_show_only_while_the_local_player_has_not_answered(string myAnswer, bool shown)
    {
        _split.Init(Rows(("2001", "Ravi", "150", ""), (TableFixture.Me, "Asha", "150", myAnswer), ("2002", "Kiran", "150", "Accepted")));

        Assert.Equal(shown, _split.Controls.Shown);
    }

    [Fact]
    public void Other_players_answers_leave_the_buttons_alone()
    {
        _split.Init(Rows((TableFixture.Me, "Asha", "150", "")));

        // An update without my entry says nothing about my answer, so the buttons must stay as
        // they were.
        _split.Init(Rows(("2001", "Ravi", "150", "Accepted")));

        Assert.True(_split.Controls.Shown);
    }

    [Fact]
    public void Countdown_lines_carry_the_seconds_as_sent()
    {
        _split.MessageUpdate("9");

        Assert.Equal("Close In 9", _split.Message.Text);
        Assert.Equal("Do you want split? (9)", _split.ControlsMessage.Text);
    }

    [Fact]
    public void Accepting_keeps_the_panel_and_declining_closes_it()
    {
        _split.Init(Rows((TableFixture.Me, "Asha", "150", "")));

        Assert.True(_split.AcceptButton.Click());
        Assert.False(_split.Controls.Shown);
        Assert.True(_split.Root.Shown);

        // Accepting hid the buttons, so they are brought back before the second answer can be
        // clicked.
        _split.ShowControls();
        Assert.True(_split.DeclineButton.Click());
        Assert.False(_split.Root.Shown);

        Assert.Equal(["ACCEPT_SPLIT", "DECLINE_SPLIT"], _f.SentTags);
    }
}
