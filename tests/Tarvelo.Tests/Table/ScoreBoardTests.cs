/*
 * Builds result rows from JSON messages, hands them to the result panel and inspects the score
 * board that the panel fills. Panel and board share one room manager, whose seated players decide
 * which rows are accepted and whose game state decides whether the board stands or is cleared on a
 * tick. Session values choose the score heading, and button clicks are checked through the tags or
 * messages the fixture recorded as sent.
 */
using System.Globalization;
using Tarvelo.Cards;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class ScoreBoardTests
{
    private readonly TableFixture _f = new();
    // The players the last "ROOM_INFO" seated: the board takes rows for them alone.
    private readonly RoomManager _room = new() { SeatedPlayers = [TableFixture.Me, "2001", "2002"] };
    private readonly ScoreBoard _board;
    private readonly ResultPanel _panel;

    public ScoreBoardTests()
    {
        // The board has to exist before the panel, which takes it as an argument. Both receive the
        // same room, so a state change in a test reaches the two of them.
        _board = new ScoreBoard(_f.Store, _f.Session, _f.Realtime, _room);
        _panel = new ResultPanel(_board, _room, new UserGameRecord(_f.Session, new DiscardedList(_f.Scope, _f.Store)));
    }

    /// <summary>
    /// Every argument except the player id is inserted as raw JSON, so a string value must carry
    /// its own quotes while true, null or 7 go in bare. This lets a case send the same field as
    /// different JSON types.
    /// </summary>
    private static ResultRow Row(string player, string winner = "false", string score = "\"12.5\"", string point = "\"40\"", string pack = "\"Drop\"", string value = "[]") =>
        Decoded.Read<ResultMessage>($"{{\"TAG\":\"RESULT\",\"PLAYER\":\"{player}\",\"DISPLAY_NAME\":\"N{player}\",\"WINNER\":{winner},\"POINT\":{point},\"SCORE\":{score},\"PACK_STATE\":{pack},\"VALUE\":{value}}}").Row;

    /// <summary>Groups of the given sizes with a separator between each, cards numbered from picture code 0.</summary>
    private static string Hand(string groups)
    {
        var parts = new List<string>();
        // Runs on across groups and is not raised for separators, so the n-th real card has
        // picture code n whatever the grouping.
        var code = 0;
        foreach (var size in groups.Split(',').Select(int.Parse))
        {
            // The separator goes in front of every group but the first, so the hand neither starts
            // nor ends with one.
            if (parts.Count > 0)
            {
                parts.Add(Decoded.Card(0, -1, 0, 0, "false"));
            }

            for (var i = 0; i < size; i++, code++)
            {
                parts.Add(Decoded.Card(1, code, 1, 200 + code, "false"));
            }
        }

        return "[" + string.Join(",", parts) + "]";
    }

    /// <summary>
    /// The repeated row for 2001 reports success but changes nothing: the points stay at the first
    /// "40", not the later "80".
    /// </summary>
    [Fact]
    public void Two_results_for_the_same_player_make_one_row()
    {
        Assert.True(_panel.initResult(Row("2001", point: "\"40\"")));
        Assert.True(_panel.initResult(Row("2002")));
        Assert.True(_panel.initResult(Row("2001", point: "\"80\"")));

        Assert.Equal(["2001", "2002"], _board.Rows.Select(r => r.getID()));
        Assert.Equal("40", _board.Rows[0].Point.Text);
        Assert.Equal(2, _board.CellContainer.Children.Count);
        Assert.True(_board.Root.Shown);
    }

    /// <summary>
    /// One separator record becomes three empty slots. For "3,4,6" the first group takes 0-2, slots
    /// 3-5 stay empty, the second takes 6-9, 10-12 stay empty and the third takes 13-18. Seven
    /// pairs end at slot 31: 14 cards and 6 gaps of 3 make 32 slots.
    /// </summary>
    [Theory]
    [InlineData("3,4,6", "0-2,6-9,13-18")]
    [InlineData("13", "0-12")]
    [InlineData("3,3,3,4", "0-2,6-8,12-14,18-21")]
    [InlineData("2,2,2,2,2,2,2", "0-1,5-6,10-11,15-16,20-21,25-26,30-31")]
    public void A_final_hand_fills_its_slots_with_three_empty_slots_between_groups(string groups, string filled)
    {
        _panel.initResult(Row("2001", value: Hand(groups)));

        // Expands a text such as "0-2,6-9" into the single slot numbers 0, 1, 2, 6, 7, 8, 9.
        var expected = filled.Split(',').SelectMany(r =>
        {
            var ends = r.Split('-').Select(int.Parse).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        }).ToList();
        var slots = _board.Rows[0].Slots;
        var used = Enumerable.Range(0, slots.Count).Where(i => slots[i].Alpha == 1f).ToList();
        Assert.Equal(expected, used);
        // The n-th filled slot must show picture n, which proves that the cards keep their order
        // and that none is lost at a gap.
        Assert.Equal(expected.Select((_, n) => "card/" + n.ToString(CultureInfo.InvariantCulture)), used.Select(i => slots[i].Picture?.Key));
        Assert.All(Enumerable.Range(0, slots.Count).Except(used), i => Assert.Equal(0f, slots[i].Alpha));
    }

    /// <summary>
    /// A null WINNER counts as not winning, so that row shows its pack state like an ordinary
    /// loser's.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("false", false)]
    [InlineData("null", false)]
    public void The_winner_shows_the_cup_and_no_status(string winner, bool isWinner)
    {
        _panel.initResult(Row("2001", winner: winner, pack: "\"Drop\""));

        var row = _board.Rows[0];
        Assert.Equal(isWinner, row.Cup.Shown);
        Assert.Equal(isWinner ? "" : "Drop", row.result_text.Text);
    }

    [Theory]
    [InlineData("7", "7.00")]
    [InlineData("\"12.5\"", "12.50")]
    [InlineData("-3", "-3.00")]
    [InlineData("\"1000.256\"", "1000.26")]
    [InlineData("0", "0.00")]
    public void Score_shows_two_decimals_and_points_as_sent(string score, string shown)
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes a comma as the decimal separator, so "12.50" appears only if
        // the score is formatted independently of the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            _panel.initResult(Row("2001", score: score, point: "\"80 pts\""));
        }
        finally
        {
            // Restored even when the call throws, because the culture belongs to the thread and
            // would otherwise leak into other tests.
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(shown, _board.Rows[0].Score.Text);
        Assert.Equal("80 pts", _board.Rows[0].Point.Text);
    }

    [Theory]
    [InlineData("\"x\"", "false")]
    [InlineData("\"\"", "false")]
    [InlineData("7", "\"yes\"")]
    [InlineData("7", "1")]
    public void A_row_whose_score_or_winner_does_not_convert_adds_nothing(string score, string winner)
    {
        Assert.False(_panel.initResult(Row("2001", winner: winner, score: score)));

        Assert.Empty(_board.Rows);
        Assert.False(_board.Root.Shown);
        // The rejected row must not leave its player marked as already listed, or this valid row
        // for the same player would be taken for a duplicate.
        Assert.True(_panel.initResult(Row("2001")));
        Assert.Single(_board.Rows);
    }

    [Fact]
    public void Only_the_local_players_row_is_tinted()
    {
        _panel.initResult(Row(TableFixture.Me));
        _panel.initResult(Row("2001"));

        Assert.Equal([ScoreCell.OwnRowOpacity, 0f], _board.Rows.Select(r => r.Background.Alpha));
    }

    /// <summary>
    /// Only variant 1 looks at the table type: type 3 gives "Coins" and the others tried give
    /// "Amount(Rs)". Variants 2 and 3 show "Total Score" whatever the type.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Amount(Rs)")]
    [InlineData(1, 2, "Amount(Rs)")]
    [InlineData(1, 3, "Coins")]
    [InlineData(1, 4, "Amount(Rs)")]
    [InlineData(2, 3, "Total Score")]
    [InlineData(3, 1, "Total Score")]
    public void Score_heading_follows_the_variant_and_the_kind_of_table(int verient, int type, string heading)
    {
        _f.Session.Verient = verient;
        _f.Session.Type = type;

        _panel.ShowScoreBoard();

        Assert.Equal(heading, _board.TotalScoreText.Text);
    }

    /// <summary>
    /// In states 8 and 11 the tick leaves the board standing, and in state 7 it hides it and
    /// removes the rows. The joker is set before the first tick because that tick copies its
    /// picture to the board.
    /// </summary>
    [Fact]
    public void The_tick_keeps_the_board_and_its_buttons_while_results_stand_and_clears_it_after()
    {
        _room.JokerCard = TableFixture.Card(17, joker: true);
        _room.gameState = 8;
        _panel.ManagePopUpAndScreen();
        Assert.Equal("card/17", _board.JokerCard.Picture?.Key);

        _panel.initResult(Row("2001"));
        _panel.ShowSplitButton();
        _board.ShowReJoinButton();
        _room.gameState = 11;
        _panel.ManagePopUpAndScreen();
        Assert.True(_board.SplitButton.Shown);
        Assert.True(_board.ReJoinButton.Shown);
        Assert.Single(_board.Rows);

        _room.gameState = 7;
        _panel.ManagePopUpAndScreen();
        Assert.False(_board.Root.Shown);
        Assert.Empty(_board.Rows);
        Assert.Empty(_board.CellContainer.Children);

        // Returning to state 8 shows that clearing the board also withdrew the split button, so it
        // does not reappear with the next results.
        _room.gameState = 8;
        _panel.ManagePopUpAndScreen();
        Assert.False(_board.SplitButton.Shown);
    }

    [Fact]
    public void Without_a_joker_the_board_keeps_its_picture()
    {
        var before = _board.JokerCard.Picture;

        _panel.ShowScoreBoard();

        Assert.Equal(before, _board.JokerCard.Picture);
    }

    [Fact]
    public void The_split_button_asks_for_the_split_amounts()
    {
        _panel.ShowScoreBoard();
        _panel.ShowSplitButton();

        Assert.True(_board.SplitButton.Click());

        Assert.Equal(["CHECK_SPLIT_AMOUNT"], _f.SentTags);
    }

    /// <summary>
    /// Both confirmations are open at once to show that Cancel acts on its own panel, and that
    /// cancelling sends nothing to the server.
    /// </summary>
    [Fact]
    public void A_confirmations_cancel_closes_only_that_confirmation()
    {
        _panel.ShowDrop();
        _panel.ShowQuit();

        Assert.True(_panel.DropPanel.Children.Single(c => c.Name == "Cancel").Click());

        Assert.False(_panel.DropPanel.Shown);
        Assert.True(_panel.QuitPanel.Shown);
        Assert.Empty(_f.Client.Sent);
    }

    /// <summary>
    /// Ids are compared as exact text: "2001 " with a trailing space and "02001" do not match the
    /// seated "2001", although they would as numbers.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("9999")]
    [InlineData("2001 ")]
    [InlineData("02001")]
    public void A_row_for_nobody_or_for_someone_not_seated_here_is_dropped(string player)
    {
        Assert.False(_panel.initResult(Row(player)));

        Assert.Empty(_board.Rows);
        Assert.False(_board.Root.Shown);
    }
}
