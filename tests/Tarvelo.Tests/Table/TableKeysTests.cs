/*
 * Checks the keyboard control of the table: Map turns a key name into a TableKey, and Press
 * carries it out against the table manager. Each test seats two players, deals if needed, presses
 * keys and then looks at the chats sent, the notice shown or the focused card. TakeSent empties
 * the record of chats, so it is called just before the key under test to leave out what the setup
 * sent. TableKeys itself holds the focus place and the help overlay between presses.
 */
using Tarvelo.Realtime;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class TableKeysTests
{
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();
    private readonly TableKeys _keys = new();

    /// <summary>
    /// Names are matched with their case: "G" groups, but "g" gives None, as does a name with no
    /// key such as "X".
    /// </summary>
    [Theory]
    [InlineData("Left", TableKey.FocusLeft)]
    [InlineData("Right", TableKey.FocusRight)]
    [InlineData("Space", TableKey.Select)]
    [InlineData("G", TableKey.Group)]
    [InlineData("S", TableKey.Sort)]
    [InlineData("D", TableKey.Discard)]
    [InlineData("F", TableKey.Show)]
    [InlineData("C", TableKey.DrawClosed)]
    [InlineData("O", TableKey.DrawOpen)]
    [InlineData("Tab", TableKey.NextTable)]
    [InlineData("Escape", TableKey.Leave)]
    [InlineData("F1", TableKey.Help)]
    [InlineData("X", TableKey.None)]
    [InlineData("g", TableKey.None)]
    public void Each_key_name_means_one_table_key(string name, TableKey key) => Assert.Equal(key, TableKeys.Map(name));

    /// <summary>
    /// One card is selected beforehand, so Discard and Show have what they need and the turn is the
    /// one thing left to refuse them. The notice must therefore be the one about the turn and not
    /// the one about selection.
    /// </summary>
    [Theory]
    [InlineData(TableKey.DrawClosed, TableKeys.NotYourTurn)]
    [InlineData(TableKey.DrawOpen, TableKeys.NotYourTurn)]
    [InlineData(TableKey.Discard, TableKeys.NotYourTurn)]
    [InlineData(TableKey.Show, TableKeys.NotYourTurn)]
    public void A_turn_key_out_of_turn_sends_nothing_and_only_says_why(TableKey key, string notice)
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn("2077", "t1"));
        _f.Hand.OnCardPressed(_f.CardWithId(3));
        _f.FixedStep();
        _f.TakeSent();

        _keys.Press(key, _f.Manager);

        Assert.Empty(_f.TakeSent());
        Assert.Equal(notice, _f.Table.messagePanel.RoomMessage.Text);
        Assert.Equal(13, _f.Hand.NumberOfCard());
    }

    [Theory]
    [InlineData(TableKey.DrawClosed, OutboundTag.REQUEST_NEW_CARD)]
    [InlineData(TableKey.DrawOpen, OutboundTag.REQUEST_DEAL_CARD)]
    public void A_draw_key_in_my_turn_asks_for_the_card_of_its_pile(TableKey key, string tag)
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn(Me, "t1"));
        _f.StartTicking();
        // One second lets a table tick run, which shows the deck; the draw keys are tried with the
        // piles on the board.
        _f.Advance(1.0);
        Assert.True(_f.Table.Deck.Panel.Shown);
        _f.TakeSent();

        _keys.Press(key, _f.Manager);

        Assert.Equal([WithPlayer(tag)], _f.TakeSent());
    }

    [Fact]
    public void The_focus_walks_the_row_held_at_its_ends_and_space_selects_the_card_under_it()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);

        _keys.Press(TableKey.FocusLeft, _f.Manager);
        Assert.Equal(0, _keys.Focus);
        // Twenty steps are more than the 13 cards, so the focus must stop at place 12 instead of
        // wrapping round or running past the end.
        for (var i = 0; i < 20; i++)
        {
            _keys.Press(TableKey.FocusRight, _f.Manager);
        }

        Assert.Equal(12, _keys.Focus);
        _keys.Press(TableKey.FocusLeft, _f.Manager);
        _keys.Press(TableKey.FocusLeft, _f.Manager);
        var focused = _keys.Focused(_f.Hand)!;
        // Two steps left from place 12 give place 10, and the focused card must be the very object
        // that stands there in the row.
        Assert.Same(RowCards()[10], focused);

        _keys.Press(TableKey.Select, _f.Manager);
        Assert.True(focused.isSelected);
        _keys.Press(TableKey.Select, _f.Manager);
        Assert.False(focused.isSelected);
    }

    /// <summary>
    /// The focus is a place in the row, not a card: after a regrouping it may stand on another
    /// card, and after a removal it is pulled back to the last place.
    /// </summary>
    [Fact]
    public void The_focus_stays_at_its_place_when_the_row_is_rearranged_and_inside_it_when_the_row_shortens()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        for (var i = 0; i < 12; i++)
        {
            _keys.Press(TableKey.FocusRight, _f.Manager);
        }

        // Two cards grouped move to the row's left end; the focus is still on the last place.
        _f.Hand.OnCardPressed(_f.CardWithId(12));
        _f.Hand.OnCardPressed(_f.CardWithId(13));
        _f.FixedStep();
        _keys.Press(TableKey.Group, _f.Manager);
        _f.FixedStep();
        Assert.Same(RowCards()[^1], _keys.Focused(_f.Hand));

        // Twelve cards remain, so the old place 12 no longer exists and the focus must fall back
        // to 11.
        _f.Hand.RemoveCard(_f.CardWithId(1).cardSet!);
        Assert.Same(RowCards()[^1], _keys.Focused(_f.Hand));
        Assert.Equal(11, _keys.Focus);
    }

    [Fact]
    public void Discard_and_show_keys_send_the_one_selected_card_and_say_why_when_none_or_several_are_selected()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn(Me, "t1"));
        _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        // The drawn card needs time to land; with it the hand holds 14 cards, from which one can
        // be discarded or shown.
        _f.Advance(0.6);
        _f.FixedStep();
        _f.TakeSent();

        _keys.Press(TableKey.Discard, _f.Manager);
        Assert.Empty(_f.TakeSent());
        Assert.Equal(TableKeys.SelectOne, _f.Table.messagePanel.RoomMessage.Text);

        // Two selected cards are as wrong as none, since the message to the server names a single
        // card.
        _f.Hand.OnCardPressed(_f.CardWithId(7));
        _f.Hand.OnCardPressed(_f.CardWithId(8));
        _f.FixedStep();
        _keys.Press(TableKey.Show, _f.Manager);
        Assert.Empty(_f.TakeSent());

        // A second press on card 8 takes its selection back and leaves card 7 alone, which is the
        // card the chat must name.
        _f.Hand.OnCardPressed(_f.CardWithId(8));
        _f.FixedStep();
        _keys.Press(TableKey.Discard, _f.Manager);
        Assert.Equal([MyCard(7)], _f.TakeSent());
    }

    [Fact]
    public void Group_with_fewer_than_two_selected_only_says_so()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        var before = _f.Row();
        // One card is the edge case: grouping needs two, so the row must stay as it is and the
        // player gets a notice instead.
        _f.Hand.OnCardPressed(_f.CardWithId(5));
        _f.FixedStep();

        _keys.Press(TableKey.Group, _f.Manager);

        Assert.Equal(before, _f.Row());
        Assert.Equal(TableKeys.NothingToGroup, _f.Table.messagePanel.RoomMessage.Text);
    }

    /// <summary>
    /// The leave key toggles the question. Opening and closing it must send nothing, so a player
    /// cannot leave the table by pressing Escape twice.
    /// </summary>
    [Fact]
    public void Escape_asks_to_leave_and_a_second_escape_closes_the_question_without_leaving()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.TakeSent();

        _keys.Press(TableKey.Leave, _f.Manager);
        Assert.True(_f.Table.resultPanel.QuitPanel.Shown);
        _keys.Press(TableKey.Leave, _f.Manager);

        Assert.False(_f.Table.resultPanel.QuitPanel.Shown);
        Assert.Empty(_f.TakeSent());
    }

    [Fact]
    public void Help_toggles_the_key_overlay()
    {
        Assert.False(_keys.Help.Shown);
        _keys.Press(TableKey.Help, _f.Manager);
        Assert.True(_keys.Help.Shown);
        _keys.Press(TableKey.Help, _f.Manager);
        Assert.False(_keys.Help.Shown);
    }

    /// <summary>
    /// Cards in the order of the container's children, which is the order the focus walks. Hidden
    /// cards and children that are not cards are left out, so an index here matches a focus place.
    /// </summary>
    private List<Tarvelo.Cards.Card> RowCards() =>
        _f.Hand.Container.Children.OfType<Tarvelo.Cards.Card>().Where(c => c.Shown).ToList();
}
