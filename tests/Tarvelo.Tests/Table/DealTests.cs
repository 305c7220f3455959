/*
 * Checks how a cards message becomes a hand: the pace of the deal, its sound, when the hand counts
 * as ready, and which messages are ignored. Tests send a game state and a cards message through
 * the fixture, then advance its clock to moments just before or after a step is due. While a deal
 * runs, HandAnimationRunning is true; isReady turns true when it ends.
 */
using Tarvelo.Table;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class DealTests
{
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();

    [Fact]
    public void A_deal_adds_one_card_every_tenth_of_a_second_and_the_hand_is_ready_one_second_after_the_last()
    {
        _f.Send(Msg.GameState(3));

        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));
        Assert.True(_f.Hand.HandAnimationRunning);

        // Card k (from 1) enters at (k - 1) tenths of a second; look midway between two.
        _f.Advance(0.05);
        // The look at card k comes at (k − 1) × 0.1 + 0.05 s, and after the last round the clock
        // stands at 1.35 s.
        for (var k = 1; k <= 13; k++)
        {
            Assert.Equal(k, _f.Hand.NumberOfCard());
            _f.Advance(0.1);
        }

        Assert.Equal(13, _f.Hand.NumberOfCard());
        Assert.False(_f.Hand.isReady);

        // 13 steps of 0.1 s, then 1 s: ready at 2.3 s.
        _f.Advance(2.28 - 1.35);
        Assert.False(_f.Hand.isReady);
        Assert.True(_f.Hand.HandAnimationRunning);
        _f.Advance(0.04);
        Assert.True(_f.Hand.isReady);
        Assert.False(_f.Hand.HandAnimationRunning);
        Assert.Equal(Thirteen, _f.Row());
    }

    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(true, 2, true)]
    [InlineData(true, 4, false)]
    [InlineData(false, 3, false)]
    public void The_deal_sound_plays_on_the_shown_table_up_to_the_dealing_state(bool active, int state, bool sound)
    {
        _f.RoomState.Active = active;
        _f.Send(Msg.GameState(state));

        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));

        // The clock has not moved, so the sound belongs to the arrival of the message. States 2
        // and 3 allow it, state 4 does not.
        Assert.Equal(sound ? ["DealCard"] : [], _f.Audio.Played);
    }

    [Fact]
    public void Cards_info_while_the_hand_already_holds_13_cards_only_marks_it_ready_after_a_second()
    {
        _f.Deal(Thirteen);
        // Clears the flag by hand, so that the second message has something to set. Its spades,
        // with ids from 50, must not replace the cards held.
        _f.Hand.isReady = false;

        _f.Send(Msg.CardsInfo(Me, Ids("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", 50)));
        _f.Advance(0.98);
        Assert.False(_f.Hand.isReady);
        _f.Advance(0.04);

        Assert.True(_f.Hand.isReady);
        Assert.Equal(Thirteen, _f.Row());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void Cards_info_with_fewer_than_13_cards_is_ignored_and_logged(int count)
    {
        _f.Send(Msg.GameState(3));

        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1).Take(count)));
        // Three seconds outlast the 2.3 s of a full deal, so a deal that had started would be
        // seen.
        _f.Advance(3);

        Assert.Equal(0, _f.Hand.NumberOfCard());
        Assert.False(_f.Hand.isReady);
        Assert.Contains(_f.Log.Errors, l => l.StartsWith("Cards are not 13 ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_deal_while_one_runs_is_ignored()
    {
        _f.Send(Msg.GameState(3));
        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));
        // At 0.55 s six cards are in, so the second message arrives in the middle of the deal.
        _f.Advance(0.55);

        _f.Send(Msg.CardsInfo(Me, Ids("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", 50)));
        _f.Advance(3);

        Assert.Equal(Thirteen, _f.Row());
    }

    [Fact]
    public void Cards_for_another_player_or_for_a_hidden_table_object_are_not_dealt()
    {
        _f.Send(Msg.GameState(3));
        _f.Send(Msg.CardsInfo("2077", Ids(Thirteen, 1)));
        // The first message names another player. The second names me, but the table's root view
        // is hidden by then.
        _f.Table.Root.Hide();
        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));
        _f.Advance(3);

        Assert.Equal(0, _f.Hand.NumberOfCard());
    }

    [Fact]
    public void A_huge_card_array_deals_at_most_a_full_hand_and_does_not_lock_the_hand()
    {
        _f.Send(Msg.GameState(3));
        var huge = Enumerable.Range(0, 3000).Select(i => ("5H", 1000 + i)).ToList();
        huge[1] = ("6H", 5000);

        _f.Send(Msg.CardsInfo(Me, huge));
        // Fourteen steps of 0.1 s, the one-second wait and a small margin make 2.45 s. Dealing all
        // 3000 entries would take 300 s and keep the animation running far beyond this check.
        _f.Advance((14 * 0.1) + 1 + 0.05);

        Assert.False(_f.Hand.HandAnimationRunning);
        Assert.True(_f.Hand.isReady);
        Assert.Equal(14, _f.Hand.NumberOfCard());
    }

    [Fact]
    public void Resetting_the_table_stops_a_deal_in_progress()
    {
        _f.Send(Msg.GameState(3));
        _f.Send(Msg.CardsInfo(Me, Ids(Thirteen, 1)));
        _f.Advance(0.45);

        // Five cards are in at 0.45 s. The reset must empty the hand and also cancel the steps
        // still to come, including the one that marks the hand ready. The state is then set to 3
        // again, so leftover steps would have a dealing table to act on.
        _f.Manager.resetGame();
        _f.Send(Msg.GameState(3));
        _f.Advance(3);

        Assert.Equal(0, _f.Hand.NumberOfCard());
        Assert.False(_f.Hand.HandAnimationRunning);
        Assert.False(_f.Hand.isReady);
        Assert.False(_f.Manager.IsDealing);
    }
}
