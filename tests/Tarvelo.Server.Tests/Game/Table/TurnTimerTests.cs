/*
 * Checks what happens as a turn's time runs out, using a fixed two-player deal in which A moves
 * first. The tests move the rig's clock by hand and read the time messages, hands and states that
 * follow. A turn has thirty seconds of normal time, then what is left of the player's thirty extra
 * seconds for the deal; after that a card is drawn for him and discarded a second later. Missed
 * turns in a row add up to a drop, and a broken link takes away the extra time and, if it lasts,
 * the seat.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>The turn timer, the bank of extra time, play for a player out of time, and the drop after three missed turns.</summary>
public sealed class TurnTimerTests
{
    private const string AHand = "2H 3H 4H 6S 7S 8S 9C 9D 9H KD KS KC QD";
    private const string BHand = "5D 6D 7D 2C 3C 4C JH JS JC 8D 10H 10S 4S";

    /// <summary>
    /// The closed pile is scripted in draw order, so the first card drawn is AC.
    /// </summary>
    private static TableRig Table(int variant = Variant.Points, int value = 0) =>
        ScriptedTable.Start(ScriptedTable.Private(variant, value), [AHand, BHand], cut: "5C", open: "QH", closed: "AC AD 2S 3S 5S 6C 7C 8C");

    [Fact]
    public void A_turn_runs_thirty_seconds_of_normal_time_then_the_bank_of_extra_time_then_plays_for_him()
    {
        var rig = Table();
        var from = rig.View("B").Received.Count;

        // Thirty seconds of normal time and the full thirty of the bank.
        rig.Advance(60);

        var times = rig.Got<TimeMessage>("B", from).Select(t => (t.Value.Value, t.Limit.Value, t.TimerType.Value)).ToList();
        // Begins at 29, as the inbox count was taken once the turn had already started. The extra
        // time below does begin at 30.
        var normal = Enumerable.Range(1, 29).Reverse().Select(v => ((int?)v, (int?)30, (bool?)true));
        var extra = Enumerable.Range(1, 30).Reverse().Select(v => ((int?)v, (int?)30, (bool?)false));
        Assert.All(rig.Got<TimeMessage>("B", from), t => Assert.Equal("A", t.Player));
        Assert.Equal(normal.Concat(extra), times);
        // Out of time: the closed card is drawn for him, and a second later discarded.
        var drawn = rig.Player("A").Hand.Last();
        Assert.Equal("AC", drawn.ToString());
        Assert.Equal(14, rig.Player("A").Hand.Count);
        // Drawing and discarding are two timed steps, so the turn passes at 61 seconds and not at
        // 60.
        rig.Advance(1);
        // If the last card move is not a discard, -1 takes the place of the id and the comparison
        // fails.
        Assert.Equal(drawn.Id, rig.View("B").Last<CardMoveMessage>() is { Tag: InboundTag.DROP_CARD } d ? d.Card.Id : -1);
        // The drawn card itself is thrown away, which leaves the hand as it was dealt.
        Assert.Equal(AHand, rig.HandText("A"));
        Assert.Equal(TableTexts.Missed(1, 3), rig.View("A").Last<NotificationMessage>().Message);
        Assert.Equal("B", rig.View("A").TurnPlayer);
    }

    [Theory]
    [InlineData("table")]
    [InlineData("bots")]
    [InlineData("link:A")]
    public void A_timer_that_is_not_set_or_not_yet_due_changes_nothing(string key)
    {
        // The firing is handed straight to the engine, so the clock stands still and the rig's own
        // list of timers is not consulted.
        var rig = Table();

        // The turn's timer is due in a second: an old firing of it arriving now is not it.
        var step = rig.Do(new TimerDue(key));

        // Neither a message nor a timer order may result; an order would shift the turn's real
        // timer.
        Assert.Empty(step.Messages);
        Assert.Empty(step.Timers);
    }

    [Fact]
    public void The_bank_is_one_per_deal_so_a_second_turn_out_of_time_has_normal_time_only()
    {
        var rig = Table();
        // A's missed turn takes 61 seconds, which uses up his bank and leaves B a second into his
        // own turn.
        rig.Advance(62);
        rig.DrawAndDiscard("B");
        var from = rig.View("B").Received.Count;

        rig.Advance(30);

        Assert.All(rig.Got<TimeMessage>("B", from), t => Assert.Equal("true", t.TimerType.Text));
        // Fourteen cards after thirty seconds show that the card was drawn as soon as normal time
        // ended.
        Assert.Equal(14, rig.Player("A").Hand.Count);
    }

    [Fact]
    public void Extra_time_spent_in_one_turn_is_gone_from_the_next()
    {
        var rig = Table();
        // Thirty seconds of normal time and ten of the bank, which leaves twenty for A's next
        // turn.
        rig.Advance(40);
        rig.DrawAndDiscard("A");
        rig.DrawAndDiscard("B");
        var from = rig.View("B").Received.Count;

        rig.Advance(30);

        var extra = rig.Got<TimeMessage>("B", from).Where(t => t.TimerType.Text == "false").ToList();
        Assert.Equal(20, extra[0].Value.Value);
    }

    [Theory]
    [InlineData(Variant.Points, 0, 40)]
    [InlineData(Variant.Pool, 101, 40)]
    [InlineData(Variant.Pool, 201, 50)]
    [InlineData(Variant.Deal, 2, 80)]
    public void Three_missed_turns_in_a_row_drop_him_at_the_cost_of_a_middle_drop(int variant, int value, int cost)
    {
        var rig = Table(variant, value);
        // Two rounds in which A misses his turn and B plays. The third miss comes in the wait
        // below.
        for (var turn = 0; turn < 2; turn++)
        {
            rig.RunUntil(() => rig.View("A").TurnPlayer == "B");
            rig.DrawAndDiscard("B");
        }

        // The comparison relies on the result states having higher numbers than the playing ones,
        // so it also holds if the game ends with the deal.
        rig.RunUntil(() => rig.View("A").State >= GameStates.DealResult);

        Assert.Equal(
            [TableTexts.Missed(1, 3), TableTexts.Missed(2, 3), TableTexts.MissedDropped],
            rig.View("A").Received.OfType<NotificationMessage>().Select(n => n.Message));
        var a = rig.View("B").Received.OfType<ResultMessage>().Single(r => r.Row.Player == "A").Row;
        Assert.Equal((cost.ToString(System.Globalization.CultureInfo.InvariantCulture), false), (a.Point, a.Winner!.Value));
        Assert.Contains(rig.View("B").Received.OfType<TotalPointMessage>(), t => t.Player == "A" && t.StateString == TableTexts.Dropped);
    }

    [Fact]
    public void A_move_of_his_own_ends_the_run_of_missed_turns()
    {
        var rig = Table();
        for (var turn = 0; turn < 2; turn++)
        {
            rig.RunUntil(() => rig.View("A").TurnPlayer == "B");
            rig.DrawAndDiscard("B");
        }

        // This move sets the count back to zero. Without it the next miss would be the third in a
        // row and would drop him.
        rig.DrawAndDiscard("A");
        for (var turn = 0; turn < 2; turn++)
        {
            rig.DrawAndDiscard("B");
            rig.RunUntil(() => rig.View("A").TurnPlayer == "B");
        }

        Assert.True(rig.Player("A").IsActive);
        // Four turns missed in all, but two since his own move.
        Assert.Equal(2, rig.Player("A").MissedTurns);
    }

    [Fact]
    public void A_player_whose_link_broke_spends_no_extra_time_and_keeps_his_seat_for_the_recovery_allowance()
    {
        var rig = Table();
        rig.Do(new LinkBroken("A"));

        rig.Advance(30);
        // The card is drawn at thirty seconds, where a connected player would still have his bank.
        Assert.Equal(14, rig.Player("A").Hand.Count);

        // 115 seconds after the break the seat is still held. Recovery must then cancel the wait,
        // or the 200 seconds that follow would free it.
        rig.Advance(85);
        Assert.Contains("A", rig.Engine.SeatedUsers);
        rig.Do(new LinkRecovered("A"));
        rig.Advance(200);
        Assert.Contains("A", rig.Engine.SeatedUsers);
    }

    [Fact]
    public void Past_the_recovery_allowance_the_seat_is_freed_and_the_deal_goes_on_without_him()
    {
        var rig = Table();
        rig.Do(new LinkBroken("B"));

        // A's turn is played for him by 61 seconds and B's by 92, so B has missed one turn when
        // his seat is freed.
        rig.Advance(121);

        Assert.Equal(["B"], rig.Released);
        Assert.DoesNotContain("B", rig.Engine.SeatedUsers);
        // With B gone one player is left, which ends the game.
        Assert.Equal(GameStates.GameResult, rig.View("A").State);
        var b = rig.View("A").Received.OfType<ResultMessage>().Single(r => r.Row.Player == "B").Row;
        // His one turn was played for him, a draw included: the middle drop.
        Assert.Equal(("40", TableTexts.Left), (b.Point, b.PackState));
    }
}
