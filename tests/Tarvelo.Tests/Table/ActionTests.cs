/*
 * Checks what the player's actions on a table do: discard, show, drop, group, sort, quit, confirm
 * a declaration, open the record, answer the rejoin pop-up and press the back key. A test brings
 * the table into a state with server messages, acts through a button or the manager, then compares
 * the messages sent and the panels shown. TakeSent empties the list it returns, so calling it
 * after the setup leaves just what the action itself sends. Several tests also set
 * RoomState.Active to false, which stands for a table in the background.
 */
using Tarvelo.Realtime;
using Tarvelo.Table;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class ActionTests
{
    /// <summary>
    /// The cards get ids 1 to 13 in this order, so id 1 is AH, id 7 is 9D and id 13 is QC.
    /// </summary>
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();

    /// <summary>
    /// Brings the hand to 14 cards on my turn with one of them selected, the state in which discard
    /// and show are offered. The order matters: the 0.6 s let the drawn card arrive before the
    /// press, the fixed step then puts the buttons up, and the last call clears what the setup
    /// sent.
    /// </summary>
    private void DrawAndSelect(int id)
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn(Me, "t1"));
        _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        _f.Advance(0.6);
        Assert.True(_f.Hand.OnCardPressed(_f.CardWithId(id)));
        _f.FixedStep();
        _f.TakeSent();
    }

    /// <summary>
    /// States 6 and 7 each send their own message; 5 and 8 send nothing.
    /// </summary>
    [Theory]
    [InlineData(5, true, null)]
    [InlineData(6, true, OutboundTag.FINAL_CARD)]
    [InlineData(7, true, OutboundTag.FINAL_CARD_DONE)]
    [InlineData(8, true, null)]
    [InlineData(6, false, null)]
    [InlineData(7, false, null)]
    public void Confirming_the_declaration_sends_what_the_state_asks_for_on_the_shown_table(int state, bool active, string? sent)
    {
        _f.Send(Msg.GameState(state));
        _f.RoomState.Active = active;
        _f.Manager.DeclarePanel();
        var confirm = _f.Table.resultPanel.DeclarePanel.Children.Single(c => c.Name == "Confirm");

        Assert.True(confirm.Click());

        Assert.Equal(sent is null ? [] : [WithPlayer(sent)], _f.TakeSent());
        // On the shown table the panel closes even when the state asks for no message. In the
        // background it stays open.
        Assert.Equal(!active, _f.Table.resultPanel.DeclarePanel.Shown);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_discard_button_sends_the_selected_card_on_the_shown_table_only(bool active, bool select, bool sends)
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn(Me, "t1"));
        _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        _f.Advance(0.6);
        if (select)
        {
            _f.Hand.OnCardPressed(_f.CardWithId(7));
        }

        _f.RoomState.Active = active;
        _f.TakeSent();

        _f.Manager.DisCard();

        var turn = _f.RoomState.CurrentTurn;
        Assert.Equal(sends ? [MyCard(7)] : [], _f.TakeSent());
        Assert.Equal(sends, turn.isComplete);
        Assert.Equal(sends, turn.isDropCard);
        Assert.Equal(sends ? _f.CardWithId(7) : null, turn.DropCard);
        // In the background case card 7 was pressed and SelectedCard is still null, so it is the
        // discard that fills it, not the press. The turn's fields likewise change together with
        // the sending, or not at all.
        Assert.Equal(sends ? _f.CardWithId(7) : null, _f.Hand.SelectedCard);
    }

    [Fact]
    public void The_buttons_on_screen_run_the_actions()
    {
        DrawAndSelect(7);
        Assert.True(_f.Buttons.Discard.Shown);

        Assert.True(_f.Buttons.Discard.Click());
        Assert.Equal([MyCard(7)], _f.TakeSent());

        // Opens the declare panel first, so that the last check proves the Show button closes it.
        _f.Table.resultPanel.ShowDeclare();
        Assert.True(_f.Buttons.Show.Click());
        Assert.Equal([Done(7)], _f.TakeSent());
        Assert.True(_f.RoomState.CurrentTurn.isFinishGame);
        Assert.False(_f.Table.resultPanel.DeclarePanel.Shown);
    }

    [Fact]
    public void The_drop_button_asks_first_and_the_confirmation_drops()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn(Me, "t1"));
        // The drop button comes up at a fixed step, once the turn and the 13 cards are in place.
        _f.FixedStep();
        _f.TakeSent();

        Assert.True(_f.Buttons.Drop.Click());
        Assert.True(_f.Table.resultPanel.DropPanel.Shown);
        // The first press just opens the panel; the message waits for the confirmation.
        Assert.Empty(_f.TakeSent());

        Assert.True(_f.Table.resultPanel.DropPanel.Children.Single(c => c.Name == "Confirm").Click());

        Assert.Equal([WithPlayer(OutboundTag.DROP)], _f.TakeSent());
        Assert.False(_f.Table.resultPanel.DropPanel.Shown);
    }

    [Fact]
    public void Dropping_from_a_table_in_the_background_sends_nothing()
    {
        _f.RoomState.Active = false;
        _f.Manager.DropAction();

        _f.Manager.DropGame();

        Assert.Empty(_f.TakeSent());
        // The panel stays open, since nothing was dropped.
        Assert.True(_f.Table.resultPanel.DropPanel.Shown);
    }

    [Fact]
    public void The_group_button_groups_the_selection_and_goes_away_and_sort_sorts()
    {
        _f.Deal(Thirteen);
        // The press order carries over: id 13 before id 1 gives a group that reads QC AH. It goes
        // to the front of the row, and the other cards keep their order.
        _f.Hand.OnCardPressed(_f.CardWithId(13));
        _f.Hand.OnCardPressed(_f.CardWithId(1));
        _f.FixedStep();

        Assert.True(_f.Buttons.Group.Click());

        Assert.Equal("QC AH | 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD", _f.Row());
        Assert.False(_f.Buttons.Group.Shown);

        _f.FixedStep();
        Assert.True(_f.Buttons.Sort.Click());
        // Sorting works inside each group and does not merge them. In the long group the suits
        // come as D, H, C, S with ranks rising; in the small one AH moves ahead of QC, as hearts
        // come before clubs.
        Assert.Equal("AH QC | 7D 9D KD 2H 3H 9H 4C 9C 5S 6S 7S", _f.Row());
    }

    [Fact]
    public void The_quit_button_asks_and_the_confirmation_leaves_this_table()
    {
        Assert.True(_f.Table.QuitButton.Click());
        Assert.True(_f.Table.resultPanel.QuitPanel.Shown);

        Assert.True(_f.Table.resultPanel.QuitPanel.Children.Single(c => c.Name == "Confirm").Click());

        Assert.Equal([WithPlayer(OutboundTag.LEAVE_ROOM)], _f.TakeSent());
        // Leaving does two things: it tells the server and closes this room's slot.
        Assert.Equal([Room], _f.Slots.Closed);
        Assert.False(_f.Table.resultPanel.QuitPanel.Shown);
    }

    [Fact]
    public void The_details_button_opens_the_record_on_every_seats_discards()
    {
        _f.SeatTwo();
        _f.Send(Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", "2077"), ("CARDS", System.Text.Json.Nodes.JsonNode.Parse("[[12,1],[30,0],[7,1]]"))));

        Assert.True(_f.Table.DetailsButton.Click());

        var record = _f.Table.GameRecord;
        Assert.True(record.Root.Shown);
        // The list starts with an entry for all seats, followed by the seated opponent's name.
        Assert.Equal(["ALL", "Ravi"], record.DisList.Cells.Select(c => c.Name.Text));
        Assert.Equal(2, record.DisList.CardPanel.Children.Count);
    }

    [Fact]
    public void The_rejoin_pop_up_opens_and_closes_from_its_buttons()
    {
        _f.Manager.ShowRejoinPanel();
        Assert.True(_f.Table.rejoinPopUp.Root.Shown);

        _f.Manager.HideRejoinPopUp();
        Assert.False(_f.Table.rejoinPopUp.Root.Shown);
    }

    [Fact]
    public void The_back_key_opens_the_quit_confirmation_at_the_next_fixed_step()
    {
        // The key press is just noted, and the fixed step acts on it. The second step shows that
        // the note is used up: once closed, the panel does not open again by itself.
        _f.Manager.OnBackKey();
        Assert.False(_f.Table.resultPanel.QuitPanel.Shown);

        _f.FixedStep();
        Assert.True(_f.Table.resultPanel.QuitPanel.Shown);

        _f.Table.resultPanel.HideQuite();
        _f.FixedStep();
        Assert.False(_f.Table.resultPanel.QuitPanel.Shown);
    }
}
