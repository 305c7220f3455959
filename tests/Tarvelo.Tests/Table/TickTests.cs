/*
 * Checks GameUpdate, the table's once-a-second tick: asking for table data when cards are missing,
 * hiding or showing the score board and deck by game state, refreshing the tournament list, ageing
 * the prompts and reporting the hand. Some tests call GameUpdate directly to count ticks exactly;
 * others start the ticking and move the manual clock where timing matters. The game state is set
 * through messages, as it would be in play, and chats are compared after TakeSent has cleared
 * those of the setup.
 */
using Tarvelo.Realtime;
using Tarvelo.Tests.Cards;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class TickTests
{
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();

    /// <summary>
    /// The request goes out in states 4 to 7 with fewer than 13 cards. States 3 and 8 are the near
    /// misses on each side, and 13 or 14 cards count as enough.
    /// </summary>
    [Theory]
    [InlineData(3, 12, false)]
    [InlineData(4, 12, true)]
    [InlineData(5, 12, true)]
    [InlineData(6, 0, true)]
    [InlineData(7, 12, true)]
    [InlineData(8, 12, false)]
    [InlineData(11, 0, false)]
    [InlineData(4, 13, false)]
    [InlineData(7, 14, false)]
    public void A_hand_short_of_cards_in_play_asks_for_the_table_data_every_tick(int state, int held, bool asks)
    {
        if (held > 0)
        {
            _f.Deal(Thirteen);
        }

        // Twelve cards come from removing the last one and 14 from a draw that is given time to
        // land; 13 is the deal as it stands.
        if (held == 12)
        {
            _f.Hand.RemoveCard(HandFixture.Record("QC", 13));
        }
        else if (held == 14)
        {
            _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
            _f.Advance(0.6);
        }

        _f.Send(Msg.GameState(state));
        _f.TakeSent();

        _f.Manager.GameUpdate();
        // Two ticks must give two requests, so the tick repeats the request and does not remember
        // having asked.
        _f.Manager.GameUpdate();

        Assert.Equal(asks ? 2 : 0, _f.TakeSent().Count(t => t == WithPlayer(OutboundTag.GAME_INFO)));
    }

    [Fact]
    public void The_resync_stops_once_the_hand_holds_13_cards_and_is_not_asked_while_the_deal_fills_it()
    {
        _f.Send(Msg.GameState(4));
        _f.StartTicking();
        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));

        // The deal takes 2.3 s and runs over two ticks.
        _f.Advance(2.5);
        Assert.DoesNotContain(WithPlayer(OutboundTag.GAME_INFO), _f.TakeSent());

        // The hand is now one short with no deal running, so each of the next two ticks asks once.
        _f.Hand.RemoveCard(HandFixture.Record("QC", 13));
        _f.Advance(2);
        Assert.Equal(2, _f.TakeSent().Count(t => t == WithPlayer(OutboundTag.GAME_INFO)));

        // With the card back at 13 the requests must stop by themselves.
        _f.Hand.AddCard(HandFixture.Record("QC", 13));
        _f.Advance(2);
        Assert.DoesNotContain(WithPlayer(OutboundTag.GAME_INFO), _f.TakeSent());
    }

    /// <summary>
    /// The board is shown first, so below state 8 the tick has to hide it, and from 8 on it has to
    /// leave it alone.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(11, true)]
    public void The_score_board_stands_exactly_from_state_8_on(int state, bool shown)
    {
        _f.Table.resultPanel.ShowScoreBoard();
        _f.Send(Msg.GameState(state));

        _f.Manager.GameUpdate();

        Assert.Equal(shown, _f.Table.resultPanel.ScoreResult.Root.Shown);
    }

    /// <summary>
    /// The deck is shown and a finish card laid beforehand. In states 0 and 2 the tick must undo
    /// both; from 3 on it must keep both, so the picture is compared with the one laid.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void The_deck_shows_from_the_deal_on_and_below_it_the_finish_slot_is_cleared(int state, bool shown)
    {
        var deck = _f.Table.Deck;
        deck.ShowPanel();
        _f.Send(Msg.CardMessage("FINISH_CARD", "nobody", "KD", 40));
        var laid = deck.ShowImage.Picture;
        _f.Send(Msg.GameState(state));

        _f.Manager.GameUpdate();

        Assert.Equal(shown, deck.Panel.Shown);
        Assert.Equal(shown ? laid : _f.Store.Blank, deck.ShowImage.Picture);
    }

    /// <summary>
    /// While the panel is hidden, four ticks leave the counter at 1. Once it shows, tick 5 raises
    /// the counter and tick 6 refreshes and sets it back, which gives refreshes at 6 and 8 seconds.
    /// </summary>
    [Fact]
    public void The_tournament_status_list_refreshes_every_second_tick_while_its_panel_shows()
    {
        var list = new StatusListSpy { Now = () => _f.Loop.Now };
        _f.Manager.tableManager = list;
        _f.StartTicking();

        _f.Advance(4.5);
        Assert.Empty(list.Refreshes);
        Assert.Equal(1, _f.Manager.TableManagerUpdate);

        _f.Table.TournamentStatus.Show();
        _f.Advance(4);

        Assert.Equal([6.0, 8.0], list.Refreshes.Select(t => Math.Round(t, 3)));
        Assert.InRange(_f.Manager.TableManagerUpdate, 1, 2);
    }

    /// <summary>
    /// The counter still goes round to 1 after two ticks with the panel shown, and the absent list
    /// must not be counted as a fault.
    /// </summary>
    [Fact]
    public void Without_a_status_list_the_tick_runs_on()
    {
        _f.Table.TournamentStatus.Show();
        _f.Manager.tableManager = null;

        _f.Manager.GameUpdate();
        _f.Manager.GameUpdate();

        Assert.Equal(1, _f.Manager.TableManagerUpdate);
        Assert.Equal(0, _f.Manager.FaultCount);
    }

    /// <summary>
    /// The two prompts age separately: the notification survives two ticks and goes on the third,
    /// while the room message is still there then and is gone after the fifth.
    /// </summary>
    [Fact]
    public void The_tick_counts_the_prompts_down()
    {
        _f.Table.messagePanel.ShowRoomUpdate("Hello");
        _f.Table.messagePanel.ShowNotification("Valid show");

        for (var i = 0; i < 2; i++)
        {
            _f.Manager.GameUpdate();
        }

        Assert.True(_f.Table.messagePanel.RoomNotification.Shown);
        _f.Manager.GameUpdate();
        Assert.False(_f.Table.messagePanel.RoomNotification.Shown);
        Assert.Equal("Hello", _f.Table.messagePanel.RoomMessage.Text);
        _f.Manager.GameUpdate();
        _f.Manager.GameUpdate();
        Assert.Equal("", _f.Table.messagePanel.RoomMessage.Text);
    }

    /// <summary>
    /// Whether the room is active decides the report alone. The points and group badges are checked
    /// in both cases, because a table in the background must still keep its own display up to date.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_tick_shows_my_points_and_reports_the_hand_from_the_shown_table_only(bool active, int reports)
    {
        _f.Deal("AH 2H 3H 5S 5H 5D 9D 10D JD QD KD 4C 7C");
        _f.RoomState.Active = active;
        _f.Hand.onSortCard();
        _f.TakeSent();

        _f.Manager.GameUpdate();
        _f.Clock.RunFrame();

        var sent = _f.TakeSent();
        Assert.Equal(reports, sent.Count);
        if (reports == 1)
        {
            // Sorted by suit: diamonds, hearts, clubs, the lone spade.
            Assert.Equal(Report(6, 7, 8, 9, 10, 11, -1, 1, 2, 3, 5, -1, 12, 13, -1, 4), sent[0]);
        }

        Assert.NotEqual("", _f.Table.mainPlayer.Point.Text);
        // A practice table: a badge per group closed by a separator; the lone last card gets none.
        Assert.Equal(3, _f.Hand._cardManager.GroupArray.Count(b => b.Shown));
    }
}
