/*
 * Follows a table through creation, hiding, showing, reset and disposal. xUnit builds the class
 * anew for each test, so every test starts from its own fixture. The tests feed the table
 * messages, then move it on by hand with FixedStep, GameUpdate and Advance, and read the result
 * from its panels, the hand and the room state. Hiding the table's Root disables it and showing it
 * enables it again.
 */
using Tarvelo.Table;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class LifecycleTests
{
    /// <summary>
    /// Dealt with card ids from 1 to 13, which is why the tests can ask for card 1 and give the
    /// drawn card id 14.
    /// </summary>
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();

    [Fact]
    public void A_new_table_has_empty_hidden_seats_a_turn_record_minus_1_and_its_buttons_hidden()
    {
        Assert.All(_f.Table.players, p =>
        {
            Assert.False(p.Root.Shown);
            Assert.Equal("-1", p.PlayerID);
        });
        Assert.Equal("-1", _f.RoomState.CurrentTurn.TurnID);
        Assert.Equal(0, _f.RoomState.gameState);
        Assert.DoesNotContain(_f.Buttons.Root.Children, b => b.Shown);
        Assert.True(_f.Manager.IsEnabled);
        Assert.Equal(1, _f.Manager.TableManagerUpdate);
    }

    [Fact]
    public void The_hands_declare_event_opens_the_confirmation_of_every_enabled_table_and_no_other()
    {
        // A second table on the same loop and services hears the same declare event of the one
        // shared hand.
        var second = new TableSetup(_f.Loop.Root, _f.Services);
        _f.Deal(Thirteen);

        _f.Hand.CardMoveToDeclare(_f.CardWithId(1));
        Assert.True(_f.Table.resultPanel.DeclarePanel.Shown);
        Assert.True(second.resultPanel.DeclarePanel.Shown);

        _f.Table.resultPanel.Hide();
        second.resultPanel.Hide();
        second.Root.Hide();
        _f.Hand.CardMoveToDeclare(_f.CardWithId(1));

        Assert.True(_f.Table.resultPanel.DeclarePanel.Shown);
        Assert.False(second.resultPanel.DeclarePanel.Shown);
        Assert.False(second.Dispatcher.IsEnabled);
        // One hide has given one start so far; the show and the two disposals below bring the
        // count to three.
        Assert.Equal(1, _f.Polling.Starts);

        second.Root.Show();
        _f.Table.Dispose();
        second.Dispose();
        Assert.False(_f.HandEvents.HasDeclareListeners);
        Assert.Equal(3, _f.Polling.Starts);
    }

    [Fact]
    public void A_disabled_table_runs_no_fixed_step_and_a_disposed_one_no_task()
    {
        _f.Deal(Thirteen);
        _f.RoomState.isMyTurn = true;
        _f.Table.Root.Hide();
        // The back key pressed while the table is hidden is dropped, not kept: the quit panel is
        // still closed after the table is shown again.
        _f.Manager.OnBackKey();
        _f.FixedStep();
        Assert.False(_f.Buttons.Drop.Shown);
        Assert.False(_f.Table.resultPanel.QuitPanel.Shown);

        _f.Table.Root.Show();
        _f.FixedStep();
        Assert.True(_f.Buttons.Drop.Shown);
        Assert.False(_f.Table.resultPanel.QuitPanel.Shown);

        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));
        // Disposed straight after a hand message, with two seconds still to run: a task that
        // outlived the table would have its chance to fail in the loop.
        _f.Table.Dispose();
        _f.Advance(2);
        Assert.True(_f.Table.Scope.IsDisposed);
        Assert.Equal(0, _f.Loop.FaultCount);
    }

    [Fact]
    public void Enabling_the_table_hides_its_buttons_and_notification_and_the_deck_until_the_tick_shows_it()
    {
        _f.Deal(Thirteen);
        // The two steps bring up the Sort button and the deck first, so their absence below can
        // only come from the hide and show.
        _f.FixedStep();
        _f.Manager.GameUpdate();
        _f.Table.messagePanel.ShowNotification("x");
        Assert.True(_f.Buttons.Sort.Shown);
        Assert.True(_f.Table.Deck.Panel.Shown);

        _f.Table.Root.Hide();
        _f.Table.Root.Show();

        Assert.DoesNotContain(_f.Buttons.Root.Children, b => b.Shown);
        Assert.False(_f.Table.messagePanel.RoomNotification.Shown);
        Assert.False(_f.Table.Deck.Panel.Shown);
    }

    [Fact]
    public void Resetting_the_table_empties_it_for_the_next_room()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.CardMessage("JOKER_CARD", "", "5C", 70));
        _f.Send(Msg.Turn(Me, "t4"));
        _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        // Gives the drawn card time to arrive, so the reset meets a table with a pick, a joker, a
        // turn and open panels.
        _f.Advance(0.6);
        _f.Manager.GameUpdate();
        var t = _f.Table;
        t.resultPanel.ShowDrop();
        t.resultPanel.ShowDeclare();
        t.resultPopUp.ShowPopUp("You won", "");
        t.rejoinPopUp.Show();
        t.GameRecord.Show();
        t.splitResult.Init([]);
        t.TournamentStatus.Show();
        t.Loading.Show();

        _f.Manager.resetGame();

        Assert.Equal(0, _f.RoomState.gameState);
        Assert.Equal(0, _f.Hand.NumberOfCard());
        Assert.All(t.players, p => Assert.Equal((false, "-1"), (p.Root.Shown, p.PlayerID)));
        Assert.False(t.resultPanel.DropPanel.Shown || t.resultPanel.DeclarePanel.Shown);
        Assert.False(t.resultPopUp.Root.Shown || t.rejoinPopUp.Root.Shown || t.GameRecord.Root.Shown || t.splitResult.Root.Shown);
        Assert.False(t.TournamentStatus.Shown || t.Loading.Root.Shown || t.Deck.Panel.Shown);
        Assert.Equal((false, null, null, "-1"), (_f.RoomState.isMyTurn, _f.RoomState.PickCard, _f.RoomState.JokerCard, _f.RoomState.CurrentTurn.TurnID));
    }

    [Fact]
    public void After_a_reset_the_next_deal_reports_its_13_cards_though_the_last_table_ended_with_a_drawn_card()
    {
        _f.Deal(Thirteen);
        _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        _f.Advance(0.6);
        Assert.NotNull(_f.RoomState.PickCard);

        _f.Manager.resetGame();
        _f.Deal("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", 50);
        // Drops what was sent up to here, so the assertion sees only the report made by
        // GameUpdate, with the new ids 50 to 62 and no trace of card 14.
        _f.TakeSent();
        _f.Manager.GameUpdate();

        Assert.Equal([Report(50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62)], _f.TakeSent());
    }
}
