/*
 * Checks which action buttons, and whether the points, are on screen after a fixed step, given
 * whose turn it is, how many cards are held and how many are selected. Each case builds a hand of
 * the wanted size, sets the turn flag directly, puts the buttons into a known state and runs one
 * fixed step. The Shown helper then turns what is visible into one line of names to compare.
 */
using Tarvelo.Tests.Cards;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class ButtonRuleTests
{
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    /// <summary>
    /// The fifth value, whether everything was showing before, separates a button the rules hide
    /// from one they leave alone. With 13 cards and none selected, the result is the same either
    /// way, so discard and show are hidden. With one selected, they remain if they were up and do
    /// not appear if they were not.
    /// </summary>
    [Theory]
    // My turn, before the draw (13 cards) and after it (14).
    [InlineData(true, 13, 0, 3, false, "Drop Sort Points")]
    [InlineData(true, 13, 0, 3, true, "Drop Sort Points")]
    [InlineData(true, 14, 0, 3, true, "Sort Points")]
    [InlineData(true, 14, 1, 3, false, "Discard Show Sort Points")]
    [InlineData(true, 14, 2, 3, false, "Group Sort Points")]
    [InlineData(true, 14, 3, 3, true, "Group Sort Points")]
    // One card selected before the draw: discard and show stay as they were.
    [InlineData(true, 13, 1, 3, false, "Drop Sort Points")]
    [InlineData(true, 13, 1, 3, true, "Drop Discard Show Sort Points")]
    // A hand short of cards: the drop and sort buttons stay as they were, the points go.
    [InlineData(true, 12, 0, 3, true, "Drop Sort")]
    [InlineData(true, 12, 0, 3, false, "")]
    // Not my turn.
    [InlineData(false, 13, 0, 3, true, "Sort Points")]
    [InlineData(false, 13, 2, 3, false, "Group Sort Points")]
    [InlineData(false, 14, 1, 3, true, "Sort Points")]
    [InlineData(false, 0, 0, 3, false, "")]
    // A Deal game never offers the drop.
    [InlineData(true, 13, 0, 2, false, "Sort Points")]
    [InlineData(true, 13, 2, 2, false, "Group Sort Points")]
    public void The_buttons_follow_whose_turn_it_is_and_the_cards_held_and_selected(
        bool myTurn, int held, int selected, int verient, bool allShownBefore, string shown)
    {
        var f = new DispatcherFixture(verient: verient);
        // Each hand but the empty one starts as the 13 dealt cards; a draw makes it 14 and
        // removing the queen makes it 12.
        if (held > 0)
        {
            f.Deal(Thirteen);
        }

        if (held == 14)
        {
            f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
            f.Advance(0.6);
        }
        else if (held == 12)
        {
            f.Hand.RemoveCard(HandFixture.Record("QC", 13));
        }

        Assert.Equal(held, f.Hand.NumberOfCard());
        // Hidden cards in the array are skipped, so the selection is made from cards in the hand.
        foreach (var card in f.Hand.CardArray.Where(c => c.Shown).Take(selected))
        {
            Assert.True(f.Hand.OnCardPressed(card));
        }

        f.RoomState.isMyTurn = myTurn;
        // Building the hand may already have brought buttons up, so all are cleared here before
        // the wanted starting state is set. The fixed step must come last, as it is what applies
        // the rules.
        f.Buttons.HideAll();
        f.Table.mainPlayer.HidePoint();
        if (allShownBefore)
        {
            var b = f.Buttons;
            b.ShowDrop();
            b.ShowDiscard();
            b.ShowShow();
            b.ShowGroup();
            b.ShowSort();
            f.Table.mainPlayer.ShowPoint();
        }

        f.FixedStep();

        Assert.Equal(shown, Shown(f));
    }

    [Fact]
    public void Deselecting_below_two_cards_takes_the_group_button_away()
    {
        var f = new DispatcherFixture();
        f.Deal(Thirteen);
        var a = f.CardWithId(1);
        var b = f.CardWithId(2);
        f.Hand.OnCardPressed(a);
        f.Hand.OnCardPressed(b);
        f.FixedStep();
        Assert.True(f.Buttons.Group.Shown);

        // Pressing a selected card again deselects it, which leaves one card, too few for a group.
        f.Hand.OnCardPressed(b);
        f.FixedStep();

        Assert.False(f.Buttons.Group.Shown);
    }

    [Fact]
    public void The_buttons_are_re_evaluated_at_every_fixed_step_without_a_message()
    {
        var f = new DispatcherFixture();
        f.Deal(Thirteen);
        f.RoomState.isMyTurn = true;
        f.FixedStep();
        Assert.True(f.Buttons.Drop.Shown);

        // Changes the flag with no message sent, so the button can go away just because the next
        // step looks at the state again.
        f.RoomState.isMyTurn = false;
        f.FixedStep();

        Assert.False(f.Buttons.Drop.Shown);
    }

    /// <summary>
    /// Names come out in a fixed order: Drop, Discard, Show, Group, Sort, Points. The expected
    /// texts in the cases must keep to it.
    /// </summary>
    private static string Shown(DispatcherFixture f)
    {
        var b = f.Buttons;
        var names = new List<string>();
        if (b.Drop.Shown)
        {
            names.Add("Drop");
        }

        if (b.Discard.Shown)
        {
            names.Add("Discard");
        }

        if (b.Show.Shown)
        {
            names.Add("Show");
        }

        if (b.Group.Shown)
        {
            names.Add("Group");
        }

        if (b.Sort.Shown)
        {
            names.Add("Sort");
        }

        if (f.Table.mainPlayer.PointHolder.Shown)
        {
            names.Add("Points");
        }

        return string.Join(" ", names);
    }
}
