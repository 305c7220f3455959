/*
 * Checks that a client can rebuild its picture of the table from the answer to "GAME_INFO". Table
 * deals fixed hands, the theory plays the deal forward to a phase and asks, and the answer is fed
 * to an empty ClientView, which is then compared with the view that followed the deal from the
 * start and with the engine itself. The last test covers the same repair when a player comes back
 * after a broken link.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>"GAME_INFO" gives one player the table's whole state, his hand included: a client that knew nothing is put right by it alone.</summary>
public sealed class RepairTests
{
    /// <summary>
    /// With the KC drawn from the closed pile and the QD laid down to finish, these cards form the
    /// arrangement reported below. The three hands share cards, such as the 9H and PJ that A and B
    /// both hold, so the table must play with more than one pack.
    /// </summary>
    private const string AHand = "AH 2H 3H 4S 5S PJ 7S 9C 9D 9H KD KS QD";
    private const string BHand = "7H 8H 9H 4S 5S PJ 5C 5D 5H KD 2S 3C 9C";
    private const string CHand = "3H 4H 5H 6C 6D 6S 2D 3S 4C 6H 7D 8C 10C";

    private static TableRig Table() =>
        ScriptedTable.Start(ScriptedTable.Private(seats: 6), [AHand, BHand, CHand], cut: "2C", open: "10D", closed: "KC");

    public static TheoryData<string, string, string[]> Phases => new()
    {
        { "drew", "A", ["ROOM_INFO", "GAME_STATE", "DEALER", "JOKER_CARD", "OPEN_CARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "TOTAL_POINT", "TOTAL_POINT", "TOTAL_POINT", "TURN", "TIME"] },
        { "drew", "C", ["ROOM_INFO", "GAME_STATE", "DEALER", "JOKER_CARD", "OPEN_CARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "TOTAL_POINT", "TOTAL_POINT", "TOTAL_POINT", "TURN", "TIME"] },
        { "showing", "A", ["ROOM_INFO", "GAME_STATE", "DEALER", "JOKER_CARD", "OPEN_CARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "TOTAL_POINT", "TOTAL_POINT", "TOTAL_POINT", "FINISH_CARD", "REQUEST_SHOW_CARD", "TIME"] },
        { "declaring", "B", ["ROOM_INFO", "GAME_STATE", "DEALER", "JOKER_CARD", "OPEN_CARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "PLAYER_DISCARD", "TOTAL_POINT", "TOTAL_POINT", "TOTAL_POINT", "FINISH_CARD", "GAME_FINISH", "TIME", "TIME"] },
        { "result", "C", ["ROOM_INFO", "GAME_STATE", "RESULT", "RESULT", "RESULT", "RESULT_MESSAGE"] },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void The_answer_alone_puts_a_blank_client_right(string phase, string asker, string[] tags)
    {
        var rig = Table();
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        // The phases build on each other: each later one runs the steps of those before it and
        // then its own.
        if (phase != "drew")
        {
            rig.Send("A", new CardRequest(OutboundTag.DONE, rig.Id("A", "QD"), "A"));
        }

        if (phase is "declaring" or "result")
        {
            rig.ReportCards("A", "AH 2H 3H | 4S 5S PJ 7S | 9C 9D 9H | KD KS KC");
            rig.Send("A", OutboundTag.FINAL_CARD);
            rig.Advance(5);
        }

        if (phase == "result")
        {
            // B and C report nothing; the time alone brings the deal to its result.
            rig.Advance(25);
        }

        var step = rig.Send(asker, OutboundTag.GAME_INFO);

        // The answer must reach the asker only, since it contains his hand.
        Assert.All(step.Messages, d => Assert.Equal(asker, d.To));
        Assert.Equal(tags, step.Messages.Select(d => d.Message.Tag));
        var blank = new ClientView(asker);
        foreach (var d in step.Messages)
        {
            blank.Take(d.Message);
        }

        var known = rig.View(asker);
        Assert.Equal(known.State, blank.State);
        // The answer in this phase has result rows in place of cards, joker and turn, so there is
        // nothing further to compare.
        if (phase == "result")
        {
            Assert.Equal(["A", "B", "C"], blank.Received.OfType<ResultMessage>().Select(r => r.Row.Player));
            return;
        }

        var engine = rig.Engine.Deal!;
        // The ids are compared in sequence, so the order of the hand has to survive as well.
        Assert.Equal(rig.Player(asker).Hand.Select(c => c.Id), blank.Hand.Select(c => c.Id));
        Assert.Equal(known.OpenTop, blank.OpenTop);
        Assert.Equal(engine.Cut.Id, blank.Joker!.Value.Id);
        Assert.Equal(known.Prompt, blank.Prompt);
        // Once A has laid down his finishing card the answer carries no TURN, so the blank client
        // has no turn to compare.
        if (phase == "drew")
        {
            Assert.Equal((known.TurnPlayer, known.TurnId), (blank.TurnPlayer, blank.TurnId));
        }

        // His own entry carries his hand; the others' never do.
        Assert.All(blank.Last<RoomInfoMessage>().RoomData.Where(s => s.PlayerId != asker), s => Assert.False(s.Cards.IsArray));
    }

    [Fact]
    public void A_player_seated_again_on_a_new_connection_keeps_his_seat_and_is_put_right()
    {
        var rig = Table();
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        rig.Do(new LinkBroken("B"));

        var step = rig.Do(new SeatJoined("B", "NB", 3));

        Assert.Equal(["A", "B", "C"], rig.Engine.SeatedUsers);
        // A has drawn but B has not, so B's hand is still the 13 cards he was dealt.
        Assert.Contains(step.Messages, d => d.To == "B" && d.Message is RoomInfoMessage r && r.RoomData.Single(s => s.PlayerId == "B").Cards.Count == 13);
        Assert.True(rig.Player("B").Connected);
        // A link timer left behind would go on running against a player who is back.
        Assert.DoesNotContain(rig.Timers.Keys, k => k.StartsWith("link:", StringComparison.Ordinal));
    }
}
