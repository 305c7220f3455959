/*
 * Plays a show from a fixed deal: A draws, lays a card on the finish slot, reports his groups and
 * confirms, or lets his time run out. The tests then follow the two outcomes. A valid show opens
 * the other players' time to report, after which the points and, at a cash table, the payments are
 * counted; a wrong one puts A out and passes the turn to B. Message order is checked by noting a
 * player's inbox count before a step and reading what came after it.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>A show: the card on the finish slot, the shower's declaration judged, the others' hands counted by the points rule.</summary>
public sealed class ShowTests
{
    // 2s wild; three players at a six-seat table, two packs. A draws the king of clubs and shows.
    private const string AHand = "AH 2H 3H 4S 5S PJ 7S 9C 9D 9H KD KS QD";
    /// <summary>
    /// Thirteen cards in four groups: a pure run, a run with the joker standing for the six of
    /// spades, the nines, and the kings completed by the drawn KC. QD is missing because it goes to
    /// the finish slot.
    /// </summary>
    private const string AShow = "AH 2H 3H | 4S 5S PJ 7S | 9C 9D 9H | KD KS KC";
    /// <summary>
    /// Grouped at best this hand leaves KD 2S 3C 9C, which is 10 + 0 + 3 + 9 = 22, the two being
    /// wild.
    /// </summary>
    private const string BHand = "7H 8H 9H 4S 5S PJ 5C 5D 5H KD 2S 3C 9C";
    private const string CHand = "3H 4H 5H 6C 6D 6S 2D 3S 4C 6H 7D 8C 10C";

    /// <summary>
    /// The hands go to A, B and C in that order, and A has the first turn. The closed pile names
    /// KC, which is the card his draw brings.
    /// </summary>
    private static TableRig Table(TableKind? kind = null) =>
        ScriptedTable.Start(kind ?? ScriptedTable.Private(seats: 6), [AHand, BHand, CHand], cut: "2C", open: "10D", closed: "KC");

    /// <summary>
    /// Leaves A with thirteen cards and the duty to declare. He has reported nothing yet, so each
    /// test chooses the report to be judged.
    /// </summary>
    private static TableRig Shown(TableKind? kind = null)
    {
        var rig = Table(kind);
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        rig.Send("A", new CardRequest(OutboundTag.DONE, rig.Id("A", "QD"), "A"));
        return rig;
    }

    [Fact]
    public void The_card_laid_on_the_finish_slot_opens_the_declaration_six_for_him_five_for_the_others()
    {
        var rig = Table();
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        // Both counts are taken after the draw, so the lists below hold just what laying the card
        // sends.
        var from = rig.View("B").Received.Count;
        var fromA = rig.View("A").Received.Count;

        rig.Send("A", new CardRequest(OutboundTag.DONE, rig.Id("A", "QD"), "A"));

        Assert.Equal([InboundTag.FINISH_CARD, InboundTag.GAME_STATE, InboundTag.TIME], rig.Since("B", from).Select(m => m.Tag));
        Assert.Equal(GameStates.Declaration, rig.View("B").State);
        // A alone is also asked to show his cards, between the state and the time.
        Assert.Equal(
            [InboundTag.FINISH_CARD, InboundTag.GAME_STATE, InboundTag.REQUEST_SHOW_CARD, InboundTag.TIME],
            rig.Since("A", fromA).Select(m => m.Tag));
        Assert.Equal(GameStates.MustDeclare, rig.View("A").State);
        // Thirteen dealt and one drawn make fourteen, less the one on the finish slot.
        Assert.Equal(13, rig.Player("A").Hand.Count);
    }

    /// <summary>
    /// Wild twos and the joker count 0, court cards 10. C with a pure run but no second run is
    /// relieved of 3H 4H 5H alone: the sixes count 18 and the rest 38, so 56; ungrouped he adds 12
    /// for 68. B in one heap counts 24 + 9 + 15 + 22 = 70. In the last row his pure run is relieved
    /// but the fives count 15, then 4 + 5 + 0 and 22, giving 46.
    /// </summary>
    public static TheoryData<string?, bool, string?, int, int> Declarations => new()
    {
        // B's report, whether B confirms, C's report (C never confirms: his time runs out), B's and C's points.
        { "7H 8H 9H | 4S 5S PJ | 5C 5D 5H | KD 2S 3C 9C", true, "3H 4H 5H | 6C 6D 6S | 2D 3S 4C 6H 7D 8C 10C", 22, 56 },
        // Unconfirmed reports count when time is up; no report at all counts the hand as held, ungrouped.
        { "7H 8H 9H | 4S 5S PJ | 5C 5D 5H | KD 2S 3C 9C", false, null, 22, 68 },
        // All in one heap: no pure run, every card counts.
        { "7H 8H 9H 4S 5S PJ 5C 5D 5H KD 2S 3C 9C", true, "3H 4H 5H 6C 6D 6S 2D 3S 4C 6H 7D 8C 10C", 70, 68 },
        // Sets relieve nothing without a second run.
        { "7H 8H 9H | 5C 5D 5H | 4S 5S PJ KD 2S 3C 9C", true, null, 46, 68 },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void After_a_valid_show_the_others_have_thirty_seconds_and_count_their_last_report(
        string? bReport, bool bConfirms, string? cReport, int bPoints, int cPoints)
    {
        var rig = Shown();
        rig.ReportCards("A", AShow);
        var fromC = rig.View("C").Received.Count;

        rig.Send("A", OutboundTag.FINAL_CARD);

        Assert.Equal(
            [InboundTag.FINAL_CARD, InboundTag.VALID_DACLARATION, InboundTag.GAME_STATE, InboundTag.GAME_FINISH, InboundTag.TIME, InboundTag.TIME],
            rig.Since("C", fromC).Select(m => m.Tag));
        Assert.Equal(GameStates.OthersDeclare, rig.View("B").State);
        Assert.Equal(GameStates.Declaration, rig.View("A").State);
        // The prompt to declare goes to the others; the shower must not get it.
        Assert.DoesNotContain(rig.View("A").Received, m => m is DeclarePromptMessage { Tag: InboundTag.GAME_FINISH });

        // A null report is not sent at all, which is what leaves the hand to be counted as held.
        if (bReport is not null)
        {
            rig.ReportCards("B", bReport);
        }

        if (cReport is not null)
        {
            rig.ReportCards("C", cReport);
        }

        if (bConfirms)
        {
            rig.Send("B", OutboundTag.FINAL_CARD_DONE);
            // Confirming takes B out of the declaring state at once, while C's time runs on.
            Assert.Equal(GameStates.Declaration, rig.View("B").State);
        }

        // One second short of the limit C may still declare; the next second closes the deal and
        // brings the results.
        rig.Advance(29);
        Assert.Equal(GameStates.OthersDeclare, rig.View("C").State);
        rig.Advance(1);

        var rows = rig.View("A").Received.OfType<ResultMessage>().Select(r => r.Row).ToList();
        Assert.Equal(["A", "B", "C"], rows.Select(r => r.Player));
        Assert.Equal(["0", bPoints.ToString(), cPoints.ToString()], rows.Select(r => r.Point));
        // The bars are removed to compare the cards alone, which must come in the order A reported
        // them.
        Assert.Equal(AShow.Replace("|", "", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries), rows[0].Value.Where(c => !c.IsGap).Select(c => ClientView.ToCard(c).ToString()));
        // Four groups are parted by three gaps.
        Assert.Equal(3, rows[0].Value.Count(c => c.IsGap));
    }

    [Fact]
    public void A_report_that_is_not_his_hand_is_refused_while_he_has_time()
    {
        var rig = Shown();
        // Twelve cards: the drawn KC is left out, so the report does not match the thirteen he
        // holds.
        rig.ReportCards("A", "AH 2H 3H | 4S 5S PJ 7S | 9C 9D 9H | KD KS");

        var step = rig.Send("A", OutboundTag.FINAL_CARD);

        // The refusal is the step's one message and goes to A alone. His state is unchanged, so a
        // corrected report can still win.
        Assert.Equal(Delivery.ToPlayer("A", new NotificationMessage("A", TableTexts.NotTheHand)), Assert.Single(step.Messages));
        Assert.Equal(GameStates.MustDeclare, rig.View("A").State);
        rig.ReportCards("A", AShow);
        rig.Send("A", OutboundTag.FINAL_CARD);
        Assert.True(rig.View("B").Last<VerdictMessage>().IsValid);
    }

    [Fact]
    public void A_report_of_fourteen_cards_counts_without_the_card_on_the_finish_slot()
    {
        var rig = Table();
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        // Reported before QD is laid down, so it lists all fourteen cards; the judging must leave
        // QD out.
        rig.ReportCards("A", AShow + " | QD");
        rig.Send("A", new CardRequest(OutboundTag.DONE, rig.Id("A", "QD"), "A"));

        rig.Send("A", OutboundTag.FINAL_CARD);

        Assert.True(rig.View("C").Last<VerdictMessage>().IsValid);
    }

    [Fact]
    public void Out_of_time_his_last_report_is_judged()
    {
        var rig = Shown();
        rig.ReportCards("A", AShow);

        // A never confirms here. The end of his thirty seconds does it for him.
        rig.Advance(30);

        Assert.True(rig.View("B").Last<VerdictMessage>().IsValid);
    }

    [Fact]
    public void A_wrong_show_costs_eighty_and_the_deal_goes_on_without_him()
    {
        var rig = Table();
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        rig.Send("A", new CardRequest(OutboundTag.DONE, rig.Id("A", "KS"), "A"));
        // With KS on the finish slot, KD KC QD is neither a set nor a run, which makes the show
        // wrong.
        rig.ReportCards("A", "AH 2H 3H | 4S 5S PJ 7S | 9C 9D 9H | KD KC QD");
        var from = rig.View("B").Received.Count;

        rig.Send("A", OutboundTag.FINAL_CARD);

        Assert.Equal(
            [InboundTag.FINAL_CARD, InboundTag.INVALID_DACLARATION, InboundTag.DROP_CARD, InboundTag.PLAYER_DISCARD, InboundTag.TOTAL_POINT,
                InboundTag.GAME_STATE, InboundTag.TURN, InboundTag.TIME],
            rig.Since("B", from).Select(m => m.Tag));
        Assert.Equal(new TotalPointMessage("A", 80, TableTexts.WrongShowStatus), rig.View("B").Last<TotalPointMessage>());
        // The card from the finish slot ends up on top of the open pile, where B can see it.
        Assert.Equal("KS", ClientView.ToCard(rig.View("B").OpenTop!.Value).ToString());
        Assert.Equal(("B", GameStates.Play), (rig.View("C").TurnPlayer, rig.View("C").State));
        Assert.Equal(DealStatus.WrongShow, rig.Player("A").Status);

        // Out of the deal: no more turns for him.
        rig.DrawAndDiscard("B");
        rig.DrawAndDiscard("C");
        // After C the turn comes to B again, passing over A.
        Assert.Equal("B", rig.View("A").TurnPlayer);
    }

    [Fact]
    public void A_cash_points_deal_pays_the_losers_points_times_the_point_value_to_the_winner_less_commission()
    {
        var rig = Shown(ScriptedTable.Cash(Variant.Points, 0, 6, 2m));
        rig.ReportCards("A", AShow);
        rig.Send("A", OutboundTag.FINAL_CARD);
        rig.ReportCards("B", "7H 8H 9H | 4S 5S PJ | 5C 5D 5H | KD 2S 3C 9C");
        rig.Send("B", OutboundTag.FINAL_CARD_DONE);

        // B has confirmed but C has neither reported nor confirmed, so his time must run out
        // before the deal is settled.
        rig.Advance(30);

        var deal = Assert.Single(rig.Settlements);
        Assert.Equal(SettlementKind.PointsDeal, deal.Kind);
        // At 2 a point, B pays 22 x 2 = 44 and C, counted ungrouped, 68 x 2 = 136. Of the 180 paid
        // in, 18 is commission and A receives 162.
        Assert.Equal(
            [new SettlementEntry("B", SettlementFlow.In, 44m), new SettlementEntry("C", SettlementFlow.In, 136m), new SettlementEntry("A", SettlementFlow.Out, 162m)],
            deal.Entries);
        Assert.Equal(18m, deal.Commission);
        Assert.Equal("T1/game-1/points", deal.Key);
        // The scores follow the order of the result rows A, B, C: the winner's net of commission,
        // the losers' as negative amounts.
        Assert.Equal([162m, -44m, -136m], rig.View("A").Received.OfType<ResultMessage>().Select(r => r.Row.Score.Value!.Value));
    }
}
