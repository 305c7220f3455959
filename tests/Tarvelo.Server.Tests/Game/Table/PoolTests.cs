/*
 * Drives pool games to the end of a deal by dropping, since a drop adds a known number of points
 * whatever the cards are. The two helpers leave a table in the result phase between deals, where a
 * rejoin or a split can be asked for, and the tests then check the offers, the messages and the
 * settlements. Scripted cards cover the first deal only; later ones come from the seeded
 * generator, so the tests rely there on turn order and scores and not on hands.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>Pool: scores over deals, out at the limit, the rejoin while no one left is above the rejoin limit, and the split.</summary>
public sealed class PoolTests
{
    private const string AHand = "2H 3H 4H 6S 7S 8S 9C 9D 9H KD KS KC QD";
    private const string BHand = "5D 6D 7D 2C 3C 4C JH JS JC 8D 10H 10S 4S";
    private const string CHand = "AD 2D 3D 4D 6H 7H 8H 10C JC QC 5S 6C 7C";

    /// <summary>
    /// Pool 51 at 10 a seat, a drop costing 30: after two deals A has 30, C has 30 and B, with two
    /// drops, 60 and is out.
    /// </summary>
    private static TableRig BOutAfterTwoDeals(EngineSettings settings)
    {
        // FirstDrop has to be 30 in the settings passed in, or the totals given above do not come
        // out.
        var rig = ScriptedTable.Start(
            ScriptedTable.Cash(Variant.Pool, PoolLimit.Points51, 6, 10m), [AHand, BHand, CHand], cut: "5C", open: "QH", settings: settings);
        // A has to finish a turn before B and C can drop, as a drop counts only on one's own turn.
        // With both gone A wins the deal and stays at 0.
        rig.DrawAndDiscard("A");
        rig.Send("B", OutboundTag.DROP);
        rig.Send("C", OutboundTag.DROP);

        // The second deal opens with B, the next seat after the first deal's first player.
        rig.RunUntil(() => rig.View("A").State == GameStates.Play && rig.View("A").TurnPlayer == "B");
        rig.Send("B", OutboundTag.DROP);
        // C passes the turn on to A, whose drop leaves C as the winner, still at 30. A's own 30
        // comes from this deal.
        rig.DrawAndDiscard("C");
        rig.Send("A", OutboundTag.DROP);
        return rig;
    }

    /// <summary>
    /// The highest score among those left is 30. A limit of 30 still allows the rejoin because 30
    /// is not above it; a limit of 29 does not.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void An_eliminated_player_may_rejoin_one_point_above_the_highest_while_no_one_left_is_above_the_limit(int rejoinLimit, bool offered)
    {
        var rig = BOutAfterTwoDeals(EngineSettings.Default with { FirstDrop = 30, Pool51RejoinLimit = rejoinLimit });

        Assert.Equal(GameStates.DealResult, rig.View("B").State);
        Assert.Equal(new TotalPointMessage("B", 60, TableTexts.Eliminated), rig.View("A").Received.OfType<TotalPointMessage>().Last(t => t.Player == "B"));
        Assert.Equal(offered, rig.View("B").RejoinOffered);
        Assert.False(rig.View("A").RejoinOffered);

        // Sent in both cases, so that the engine's own check is tested and not just the offer
        // shown to the client.
        var step = rig.Send("B", OutboundTag.RE_JOIN);

        // Without the rejoin the game goes on with A and C, while B's view stays at Starting
        // because he is not dealt in.
        if (!offered)
        {
            Assert.Equal(new NotificationMessage("B", TableTexts.NoRejoin), Assert.Single(step.Messages).Message);
            rig.RunUntil(() => rig.View("A").State == GameStates.Play);
            Assert.Equal(GameStates.Starting, rig.View("B").State);
            Assert.Equal(["A", "C"], rig.Engine.Deal!.Players.Select(p => p.UserId));
            return;
        }

        // B comes back with 30 + 1 = 31 points, and the empty text replaces the Eliminated mark
        // for the whole table.
        Assert.Equal(
            [new PlayerMessage(InboundTag.REJOIN_CONFIRM, "B"), new TotalPointMessage("B", 31, "")],
            step.Messages.Select(d => d.Message));
        Assert.All(step.Messages, d => Assert.True(d.IsForTable));
        // The rejoin costs the entry price of 10 again, taken from B alone.
        var fee = rig.Settlements.Single(s => s.Kind == SettlementKind.Rejoin);
        Assert.Equal([new SettlementEntry("B", SettlementFlow.In, 10m)], fee.Entries);
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);
        Assert.Equal(["A", "B", "C"], rig.Engine.Deal!.Players.Select(p => p.UserId));
        Assert.Equal(13, rig.View("B").Hand.Count);
    }

    [Fact]
    public void The_last_player_left_in_the_pool_wins_the_entry_fees_less_commission()
    {
        var rig = ScriptedTable.Start(
            ScriptedTable.Cash(Variant.Pool, PoolLimit.Points51, 2, 10m), [AHand, BHand], cut: "5C", open: "QH", settings: EngineSettings.Default with { FirstDrop = 30 });
        // With two players one drop ends the deal. The first player alternates, so A drops in the
        // first deal, B in the second and A in the third, which brings the totals to 30 and 0, 30
        // and 30, then 60 and 30.
        rig.Send("A", OutboundTag.DROP);
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);
        rig.Send("B", OutboundTag.DROP);
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);

        // A at 30 drops once more and reaches 60: out, and B is the one left.
        rig.Send("A", OutboundTag.DROP);

        Assert.Equal(GameStates.GameResult, rig.View("A").State);
        var prize = rig.Settlements.Single(s => s.Kind == SettlementKind.Prize);
        // Two entries of 10 make 20; the commission is 2 and the winner gets the other 18.
        Assert.Equal([new SettlementEntry("B", SettlementFlow.Out, 18m)], prize.Entries);
        Assert.Equal(2m, prize.Commission);
        Assert.Equal(new WinnerMessage("B", TableTexts.YouWon, "You won 18.00."), rig.View("B").Last<WinnerMessage>());
        Assert.Equal(TableTexts.GameOver, rig.View("A").Last<WinnerMessage>().Title);
    }

    /// <summary>
    /// Leaves A with the default first drop of 20 points and B with 0, both far below 101, so the
    /// split is open to both.
    /// </summary>
    private static TableRig TwoLeftAfterADeal()
    {
        var rig = ScriptedTable.Start(ScriptedTable.Cash(Variant.Pool, PoolLimit.Points101, 2, 10m), [AHand, BHand], cut: "5C", open: "QH");
        rig.Send("A", OutboundTag.DROP);
        return rig;
    }

    [Fact]
    public void Two_left_who_all_accept_split_the_prize_by_the_points_each_has_left()
    {
        var rig = TwoLeftAfterADeal();
        Assert.True(rig.View("A").SplitOffered && rig.View("B").SplitOffered);
        var from = rig.View("A").Received.Count;

        rig.Send("B", OutboundTag.CHECK_SPLIT_AMOUNT);

        Assert.Equal(GameStates.Split, rig.View("A").State);
        // A has 101 - 20 = 81 points left, B 101: 18.00 parts as 81 to 101.
        Assert.Equal(
            new SplitResultMessage(WireList<SplitEntry>.Of([new("A", "NA", "8.01", ""), new("B", "NB", "9.99", "")]), false),
            rig.View("A").SplitPanel);
        Assert.Contains(new RoomLineMessage(InboundTag.SPLIT_MESSAGE, "15"), rig.Since("A", from));

        // One acceptance only marks A's row in the panel. The second one ends the game, so the
        // messages are counted afresh before it is sent.
        rig.Send("A", OutboundTag.ACCEPT_SPLIT);
        Assert.Equal("Accepted", rig.View("B").SplitPanel!.Data[0].PlayerAccept);
        from = rig.View("A").Received.Count;
        rig.Send("B", OutboundTag.ACCEPT_SPLIT);

        var got = rig.Since("A", from);
        Assert.Equal(
            [InboundTag.SPLIT_RESULT, InboundTag.ROUND_FINISH, InboundTag.HIDE_SPLIT_BUTTON, InboundTag.WINNER, InboundTag.GAME_STATE, InboundTag.RESULT_MESSAGE],
            got.Select(m => m.Tag));
        Assert.Equal("true", got.OfType<SplitResultMessage>().Single().Final.Text);
        Assert.Equal(GameStates.GameResult, rig.View("A").State);
        Assert.Equal(new WinnerMessage("A", TableTexts.Split, "You won 8.01."), rig.View("A").Last<WinnerMessage>());
        var prize = rig.Settlements.Single(s => s.Kind == SettlementKind.Prize);
        Assert.Equal([new SettlementEntry("A", SettlementFlow.Out, 8.01m), new SettlementEntry("B", SettlementFlow.Out, 9.99m)], prize.Entries);
        Assert.Equal(2m, prize.Commission);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_declined_or_unanswered_split_gives_way_to_the_next_deal(bool declined)
    {
        var rig = TwoLeftAfterADeal();
        // Three seconds of the wait for the next deal pass before the split is opened, which
        // leaves 7 to be taken up again afterwards.
        rig.Advance(3);
        rig.Send("A", OutboundTag.CHECK_SPLIT_AMOUNT);
        rig.Send("A", OutboundTag.ACCEPT_SPLIT);
        var from = rig.View("A").Received.Count;

        if (declined)
        {
            rig.Send("B", OutboundTag.DECLINE_SPLIT);
        }
        else
        {
            // The split stays open for fifteen seconds; B's silence then has the same effect as a
            // refusal, although A has accepted.
            rig.Advance(15);
        }

        // The split countdown lines are left out, so that one list of tags serves both the quick
        // refusal and the full wait.
        var got = rig.Since("A", from).Where(m => m is not RoomLineMessage { Tag: InboundTag.SPLIT_MESSAGE }).ToList();
        Assert.Equal(
            [InboundTag.SPLIT_RESULT, InboundTag.ROUND_FINISH, InboundTag.HIDE_SPLIT_BUTTON, InboundTag.GAME_STATE, InboundTag.RESULT_MESSAGE],
            got.Select(m => m.Tag));
        Assert.Equal(declined ? "Declined" : "", rig.View("A").Last<SplitResultMessage>().Data[1].PlayerAccept);
        // The countdown goes on from where the split stopped it, and no split is offered again.
        Assert.Equal(new RoomLineMessage(InboundTag.RESULT_MESSAGE, TableTexts.NextDealIn(7)), got[^1]);
        Assert.Equal(GameStates.DealResult, rig.View("A").State);
        // Any answer other than a notice becomes an empty text and fails the comparison.
        Assert.Equal(TableTexts.NoSplit, rig.Send("B", OutboundTag.CHECK_SPLIT_AMOUNT).Messages.Single().Message is NotificationMessage n ? n.Message : "");
        rig.Advance(7);
        Assert.Equal(GameStates.Starting, rig.View("A").State);
        Assert.DoesNotContain(rig.Settlements, s => s.Kind == SettlementKind.Prize);
    }

    [Fact]
    public void No_split_is_offered_with_four_players_left()
    {
        var rig = ScriptedTable.Start(
            ScriptedTable.Private(Variant.Pool, PoolLimit.Points101, 6),
            [AHand, BHand, CHand, "AC 2S 3S 4H 5H 6D 8C 9S 10D JD QS KH AH"],
            cut: "5C",
            open: "QH");

        // Three drops end the deal in D's favour without a move from him. The 20 points each costs
        // put nobody out, so four players are still in.
        rig.Send("A", OutboundTag.DROP);
        rig.Send("B", OutboundTag.DROP);
        rig.Send("C", OutboundTag.DROP);

        Assert.Equal(GameStates.DealResult, rig.View("A").State);
        Assert.False(rig.View("A").SplitOffered);
        Assert.Equal(TableTexts.NoSplit, ((NotificationMessage)rig.Send("D", OutboundTag.CHECK_SPLIT_AMOUNT).Messages.Single().Message).Message);
    }
}
