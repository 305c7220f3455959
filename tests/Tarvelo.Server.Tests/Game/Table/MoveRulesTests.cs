/*
 * Plays single moves against a scripted two-player table and compares the table before and after
 * each one. Situation deals fixed hands and plays A forward to a named point, Move turns a text
 * such as "MY_CARD 5D" into the request a client would send, and Snapshot writes the engine's
 * state as one string. A snapshot has to be taken after the situation is reached and before the
 * move is sent, or the comparison proves nothing. The tests of accepted moves look instead at the
 * piles, the hands and the messages that the other player receives.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>Every move is checked against the rules and the sender's seat; a refused one is told to him alone and changes nothing.</summary>
public sealed class MoveRulesTests
{
    // 5s wild. A holds the five of hearts, a joker he may discard.
    private const string AHand = "2H 3H 4H 6S 7S 8S 9C 9D 9H KD KS KC 5H";
    /// <summary>
    /// B alone holds the 5D, so when A sends it the id is that of a real card in another player's
    /// hand.
    /// </summary>
    private const string BHand = "5D 6D 7D 2C 3C 4C JH JS JC 8D 10H 10S 4S";

    /// <summary>
    /// In "start" it is A's turn and he has drawn nothing, so B's moves fail on the turn and A's
    /// discards fail for want of a draw. "Z" has no seat at all.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        // Situation, sender, move, notice.
        { "start", "B", "REQUEST_NEW_CARD", TableTexts.NotYourTurn },
        { "start", "B", "REQUEST_DEAL_CARD", TableTexts.NotYourTurn },
        { "start", "B", "MY_CARD 5D", TableTexts.NotYourTurn },
        { "start", "B", "DONE 5D", TableTexts.NotYourTurn },
        { "start", "A", "MY_CARD 2H", TableTexts.DrawFirst },
        { "start", "A", "DONE 2H", TableTexts.DrawFirst },
        { "A drew", "A", "REQUEST_NEW_CARD", TableTexts.AlreadyDrawn },
        { "A drew", "A", "REQUEST_DEAL_CARD", TableTexts.AlreadyDrawn },
        { "A drew", "A", "MY_CARD 5D", TableTexts.NotInHand },
        { "A drew", "A", "DONE 5D", TableTexts.NotInHand },
        { "A drew", "A", "MY_CARD x", TableTexts.NotInHand },
        { "A drew", "A", "DROP", TableTexts.DropOnYourTurn },
        { "start", "B", "DROP", TableTexts.DropOnYourTurn },
        { "A discarded the wild five", "B", "REQUEST_DEAL_CARD", TableTexts.JokerOnOpenPile },
        { "deal game", "A", "DROP", TableTexts.NoDropInDeal },
        { "start", "A", "FINAL_CARD", TableTexts.NotNow },
        { "start", "B", "FINAL_CARD_DONE", TableTexts.NotNow },
        { "start", "A", "CHECK_SPLIT_AMOUNT", TableTexts.NoSplit },
        { "start", "A", "ACCEPT_SPLIT", TableTexts.NoSplit },
        { "start", "B", "DECLINE_SPLIT", TableTexts.NoSplit },
        { "start", "B", "RE_JOIN", TableTexts.NoRejoin },
        { "start", "Z", "REQUEST_NEW_CARD", TableTexts.NotSeated },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_move_gets_a_notice_to_the_sender_alone_and_changes_nothing(string situation, string sender, string move, string notice)
    {
        var rig = Situation(situation);
        var before = Snapshot(rig);

        var step = rig.Send(sender, Move(rig, sender, move));

        var only = Assert.Single(step.Messages);
        // Comparing the whole delivery checks the addressee as well as the text, so a notice sent
        // to the whole table would fail.
        Assert.Equal(Delivery.ToPlayer(sender, new NotificationMessage(sender, notice)), only);
        // Snapshot does not show timers, so a refusal that started one has to be caught here.
        Assert.Empty(step.Timers);
        Assert.Equal(before, Snapshot(rig));
    }

    [Fact]
    public void A_move_sent_again_after_it_was_taken_changes_nothing_and_draws_no_notice()
    {
        var rig = Situation("A drew");
        var discard = rig.Id("A", "KD");
        rig.Discard("A", discard);
        var before = Snapshot(rig);

        // The client sends its move again on each "TIME" of the turn until it sees it taken.
        Assert.Empty(rig.Discard("A", discard).Messages);
        // After B's turn A draws again, so a discard from him is due once more. The old KD must
        // still pass in silence, whereas the 5D in Refused, which A never held, brings NotInHand.
        rig.DrawAndDiscard("B");
        rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        // Two turns have changed the piles, so the comparison needs a new starting point.
        before = Snapshot(rig);
        Assert.Empty(rig.Discard("A", discard).Messages);
        Assert.Equal(before, Snapshot(rig));
    }

    /// <summary>
    /// Differs from the refused row where B asks for the five A has just discarded: here the wild
    /// card was turned up by the deal itself. It was the only open card, so B then sees no open
    /// card, and A's hand grows from 13 to 14.
    /// </summary>
    [Fact]
    public void The_first_open_card_may_be_taken_though_it_is_wild()
    {
        var rig = ScriptedTable.Start(ScriptedTable.Private(), [AHand, BHand], cut: "5C", open: "5S");

        var step = rig.Send("A", OutboundTag.REQUEST_DEAL_CARD);

        Assert.Contains(step.Messages, d => d.Message is CardMoveMessage { Tag: InboundTag.YOUR_DEAL_CARD, Card.Rank: 5, Card.Joker: true } && d.IsForTable);
        Assert.Null(rig.View("B").OpenTop);
        Assert.Equal(14, rig.Player("A").Hand.Count);
    }

    [Fact]
    public void An_empty_closed_pile_is_refilled_from_the_open_pile_less_its_top_card()
    {
        var rig = Situation("start");
        // Two hands of 13, the cut card and the open card take 28 cards, and 25 draws use up the
        // rest. Each drawn card is discarded again, so the open pile grows from 1 card to 26.
        for (var draw = 0; draw < 25; draw++)
        {
            rig.DrawAndDiscard(rig.View("A").TurnPlayer!);
        }

        var deal = rig.Engine.Deal!;
        Assert.Empty(deal.Closed);
        var top = deal.Open[^1];
        // Ids are sorted because the refilled pile may come in another order.
        var under = deal.Open.Take(25).Select(c => c.Id).Order().ToList();

        rig.Send(rig.View("A").TurnPlayer!, OutboundTag.REQUEST_NEW_CARD);

        Assert.Equal([top], deal.Open);
        // The 25 cards under the top go back and one is drawn at once, which leaves 24. With the
        // drawn card added, the ids must match those noted before, so no card is lost or doubled.
        Assert.Equal(24, deal.Closed.Count);
        Assert.Equal(under, deal.Closed.Append(deal.DrawnCard!.Value).Select(c => c.Id).Order());
    }

    [Fact]
    public void A_discard_goes_on_the_open_pile_for_everyone_and_the_turn_moves_on()
    {
        var rig = Situation("A drew");
        // Marks the end of what B has received so far, so that only the messages of the discard
        // are compared.
        var from = rig.View("B").Received.Count;

        rig.Discard("A", rig.Id("A", "KD"));

        var got = rig.Since("B", from);
        Assert.Equal([InboundTag.DROP_CARD, InboundTag.PLAYER_DISCARD, InboundTag.TURN, InboundTag.TIME], got.Select(m => m.Tag));
        Assert.Equal("KD", ClientView.ToCard(rig.View("B").OpenTop!.Value).ToString());
        Assert.Equal([new DiscardEntry(ClientView.ToCard(rig.View("B").OpenTop!.Value).Picture, 1)], got.OfType<PlayerDiscardMessage>().Single().Cards);
        Assert.Equal("B", rig.View("A").TurnPlayer);
    }

    private static TableRig Situation(string situation)
    {
        var kind = situation == "deal game" ? ScriptedTable.Private(Variant.Deal, 2) : ScriptedTable.Private();
        var rig = ScriptedTable.Start(kind, [AHand, BHand], cut: "5C", open: "QH", closed: "AC AD 2S 3S");
        // The discard situation needs the draw too, since a discard before drawing is refused.
        // Names not tested for here, such as "start", leave the opening as dealt.
        if (situation is "A drew" or "A discarded the wild five")
        {
            rig.Send("A", OutboundTag.REQUEST_NEW_CARD);
        }

        if (situation == "A discarded the wild five")
        {
            rig.Discard("A", rig.Id("A", "5H"));
        }

        return rig;
    }

    private static OutboundMessage Move(TableRig rig, string sender, string move)
    {
        var words = move.Split(' ');
        if (words.Length == 1)
        {
            return new PlayerRequest(words[0], sender);
        }

        // Looks through the hands of all seats, not just the sender's, so a row can name a card he
        // does not hold. First throws if nobody holds it, and "x" stands for an id that is not a
        // number.
        var card = words[1] == "x" ? new WireInt("x") : (WireInt)rig.Engine.Seats.SelectMany(p => p.Hand).First(c => c.ToString() == words[1]).Id;
        return new CardRequest(words[0], card, sender);
    }

    // Everything a move could change: hands, piles, whose turn, what he has drawn, each player's standing.
    private static string Snapshot(TableRig rig)
    {
        var deal = rig.Engine.Deal!;
        return string.Join(
            " / ",
            rig.Engine.Phase,
            deal.Current?.UserId,
            deal.Drawn,
            string.Join(' ', deal.Open),
            string.Join(' ', deal.Closed),
            string.Join(" ; ", rig.Engine.Seats.Select(p => $"{p.UserId} {p.Status} {p.DealPoints} {p.MissedTurns} {string.Join(' ', p.Hand)}")));
    }
}
