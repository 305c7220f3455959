/*
 * Plays two-player Deal games from scripted decks, so that every card, and with it every score, is
 * known beforehand. The first test follows the chips through both deals, and the winner of the
 * last deal still loses the game. The second follows the money: entry fees taken at the first
 * deal, then a prize paid when the opponent leaves.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>Deal: 80 chips a deal each, each deal's winner takes the losers' points in chips, the most chips after the last deal wins.</summary>
public sealed class DealGameTests
{
    [Fact]
    public void Chips_move_with_each_deal_and_the_most_after_the_last_deal_win()
    {
        // Deal 1: A lets three turns run out and is out of it at 80. Deal 2 opens with B; A shows (2s wild).
        var second = DeckScript.Deal(
            1,
            ["6H 7H 8H 10S JS QS 5C 5D 5H 8D 6S 3C 4D", "AH 2H 3H 4S 5S PJ 7S 9C 9D 9H KD KS QD"],
            cut: "2C",
            open: "10D",
            closed: "3S KC");
        var rig = ScriptedTable.Start(
            ScriptedTable.Private(Variant.Deal, DealCount.BestOfTwo),
            ["2H 3H 4H 6S 7S 8S 9C 9D 9H KD KS KC QD", "5D 6D 7D 2C 3C 4C JH JS JC 8D 10H 10S 4S"],
            cut: "5C",
            open: "QH",
            after: second);
        // Two deals at 80 chips each give a start of 160. The player is overwritten because either
        // one's total may come last.
        Assert.Equal(new TotalPointMessage("A", 160, ""), rig.View("B").Last<TotalPointMessage>() with { Player = "A" });

        // B has to move twice between A's three missed turns, or A's third would never come.
        for (var turn = 0; turn < 2; turn++)
        {
            rig.RunUntil(() => rig.View("A").TurnPlayer == "B");
            rig.DrawAndDiscard("B");
        }

        rig.RunUntil(() => rig.View("A").State == GameStates.DealResult);
        // A's 80 go to B: 160 + 80 = 240 and 160 - 80 = 80.
        Assert.Equal([240m, 80m], rig.View("A").Received.OfType<ResultMessage>().Select(r => r.Row.Score.Value!.Value));

        rig.RunUntil(() => rig.View("A").State == GameStates.Play);
        Assert.Equal("B", rig.View("A").TurnPlayer);
        rig.DrawAndDiscard("B");
        // B's draw took 3S off the closed pile, so this one brings KC and completes the kings; QD
        // is then spare and finishes the hand.
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        rig.Send("A", new CardRequest(OutboundTag.DONE, rig.Id("A", "QD"), "A"));
        rig.ReportCards("A", "AH 2H 3H | 4S 5S PJ 7S | 9C 9D 9H | KD KS KC");
        rig.Send("A", OutboundTag.FINAL_CARD);
        rig.ReportCards("B", "6H 7H 8H | 10S JS QS | 5C 5D 5H | 8D 6S 3C 4D");
        rig.Send("B", OutboundTag.FINAL_CARD_DONE);

        Assert.Equal(GameStates.GameResult, rig.View("B").State);
        var rows = rig.View("B").Received.OfType<ResultMessage>().TakeLast(2).Select(r => (r.Row.Player, r.Row.Point, r.Row.Score.Value)).ToList();
        // B's unmatched 8D 6S 3C 4D cost 8 + 6 + 3 + 4 = 21, so A has 80 + 21 = 101 and B 240 - 21
        // = 219. TakeLast skips the rows of the first deal.
        Assert.Equal([("A", "0", (decimal?)101m), ("B", "21", 219m)], rows);
        Assert.Equal(new WinnerMessage("B", TableTexts.YouWon, "You won the game."), rig.View("B").Last<WinnerMessage>());
        Assert.Equal(new WinnerMessage("A", TableTexts.GameOver, "NB won the game."), rig.View("A").Last<WinnerMessage>());
    }

    [Fact]
    public void A_cash_deal_game_takes_the_entry_fees_as_its_first_deal_is_dealt_and_pays_the_winner()
    {
        var rig = ScriptedTable.Start(
            ScriptedTable.Cash(Variant.Deal, DealCount.BestOfTwo, 2, 25m),
            ["2H 3H 4H 6S 7S 8S 9C 9D 9H KD KS KC QD", "5D 6D 7D 2C 3C 4C JH JS JC 8D 10H 10S 4S"],
            cut: "5C",
            open: "QH");

        var entry = Assert.Single(rig.Settlements);
        // Two players at 25 each pay in 50, and nothing is paid out yet.
        Assert.Equal((SettlementKind.Entry, 50m, 0m), (entry.Kind, entry.PaidIn, entry.PaidOut));

        // Leaves A alone, which ends the game at once without a second deal.
        rig.Send("B", OutboundTag.LEAVE_ROOM);

        Assert.Equal(GameStates.GameResult, rig.View("A").State);
        var prize = rig.Settlements.Single(s => s.Kind == SettlementKind.Prize);
        // The 50 paid in, less the commission of 5, leaves 45 for A.
        Assert.Equal([new SettlementEntry("A", SettlementFlow.Out, 45m)], prize.Entries);
        Assert.Equal(5m, prize.Commission);
    }
}
