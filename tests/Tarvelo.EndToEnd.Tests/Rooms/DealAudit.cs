using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarvelo.Wire;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>
/// Holds everything one player received to what the rules promise him, deal by deal: nothing secret
/// before its time, moves in their order, and a shuffle that checks out against its commitment. Written
/// from docs/game-rules.md and docs/table-messages.md, not from the engine.
/// </summary>
internal static class DealAudit
{
    private const int PackSize = 53;

    /// <summary>Checks every deal <paramref name="me"/> saw revealed; returns how many.</summary>
    public static int Check(string me, IReadOnlyList<InboundMessage> got)
    {
        var deals = 0;
        var since = 0;
        for (var at = 0; at < got.Count; at++)
        {
            if (got[at] is not DealCommitMessage commit)
            {
                continue;
            }

            // Nothing of a deal before its commitment: between the last deal and this one, only the toss's cards.
            var early = got.Skip(since).Take(at - since).FirstOrDefault(m => m is CardsInfoMessage or CardMessage or CardMoveMessage { Tag: not InboundTag.TOSS_CARD });
            Assert.True(early is null, $"{me}: {early?.Tag} before the commitment of deal {commit.Deal}");

            var end = at + 1;
            while (end < got.Count && !(got[end] is DealRevealMessage r && r.Deal == commit.Deal))
            {
                end++;
            }

            if (end == got.Count)
            {
                // A deal still running when the game was left.
                break;
            }

            var deal = got.Skip(at).Take(end - at + 1).ToList();
            var what = $"{me}, deal {commit.Deal}";
            Secrets(me, deal, what);
            Order(deal, what);
            Shuffle(me, deal, what);
            deals++;
            at = end;
            since = end + 1;
        }

        return deals;
    }

    // Before the reveal, every card he is sent is his own (dealt or drawn) or laid open: the cut card,
    // the open pile and the finish slot. Another's closed draw shows the card back.
    private static void Secrets(string me, List<InboundMessage> deal, string what)
    {
        var mine = new HashSet<int>();
        var open = new HashSet<int>();
        foreach (var m in deal)
        {
            switch (m)
            {
                case CardsInfoMessage c:
                    Assert.True(c.Player == me, $"{what}: the hand of {c.Player}");
                    mine.UnionWith(c.Cards.Select(r => r.Id));
                    continue;
                case CardMoveMessage { Tag: InboundTag.YOUR_NEW_CARD } c when c.Player == me:
                    Assert.True(!mine.Contains(c.Card.Id) && c.Card.Id > 0, $"{what}: drew {c.Card.Id}, which he holds, or no card");
                    mine.Add(c.Card.Id);
                    continue;
                case CardMoveMessage { Tag: InboundTag.YOUR_NEW_CARD } c:
                    Assert.True(c.Card.Id == 0 && c.Card.Rank == 0, $"{what}: saw {c.Player}'s closed draw {c.Card.Id}");
                    continue;
                case CardMoveMessage { Tag: InboundTag.TOSS_CARD }:
                    // The toss uses a pack of its own.
                    continue;
                case CardMoveMessage c:
                    // What he lays off is open from then on, and may come back to him through a refill.
                    open.Add(c.Card.Id);
                    if (c.Player == me && c.Tag is InboundTag.DROP_CARD or InboundTag.FINISH_CARD)
                    {
                        mine.Remove(c.Card.Id);
                    }

                    continue;
                case CardMessage c:
                    open.Add(c.Card.Id);
                    continue;
                case RoomInfoMessage r:
                    foreach (var seat in r.RoomData.Where(s => s.Cards.Count > 0))
                    {
                        Assert.True(seat.PlayerId == me, $"{what}: a seat entry with the hand of {seat.PlayerId}");
                        Assert.True(seat.Cards.All(c => mine.Contains(c.Id)), $"{what}: a repair with cards he does not hold");
                    }

                    continue;
                case ResultMessage or DealRevealMessage:
                    // The result shows every hand; the reveal ends the deal.
                    return;
            }
        }
    }

    // Each turn is a draw, then a discard or a show, by the one whose turn it is (a wrong show's card
    // goes on from the finish slot to the open pile); the cut card comes before the first turn, the
    // reveal before the results.
    private static void Order(List<InboundMessage> deal, string what)
    {
        var firstTurn = deal.FindIndex(m => m is TurnMessage);
        Assert.True(firstTurn > deal.FindIndex(m => m is CardMessage { Tag: InboundTag.JOKER_CARD }), $"{what}: a turn before the cut card");

        string? player = null;
        string? turnId = null;
        var drawn = false;
        var finished = false;
        foreach (var m in deal)
        {
            switch (m)
            {
                // A repair sends the running turn again; only a new turn id starts a turn.
                case TurnMessage t when t.TurnId != turnId:
                    (player, turnId, drawn, finished) = (t.Player, t.TurnId, false, false);
                    break;
                case CardMoveMessage { Tag: InboundTag.YOUR_NEW_CARD or InboundTag.YOUR_DEAL_CARD } c:
                    Assert.True(c.Player == player && !drawn && !finished, $"{what}: {c.Player} drew in turn {turnId} of {player}");
                    drawn = true;
                    break;
                case CardMoveMessage { Tag: InboundTag.DROP_CARD } c:
                    Assert.True(c.Player == player && (drawn || finished), $"{what}: {c.Player} laid off a card in turn {turnId} of {player} without drawing");
                    drawn = false;
                    finished = false;
                    break;
                case CardMoveMessage { Tag: InboundTag.FINISH_CARD } c:
                    Assert.True(c.Player == player && drawn, $"{what}: {c.Player} showed in turn {turnId} of {player} without drawing");
                    drawn = false;
                    finished = true;
                    break;
            }
        }

        Assert.True(!deal.Any(m => m is ResultMessage), $"{what}: a result before the reveal");
    }

    // The revealed order and salt hash to the commitment; the hands, the cut card, the first open
    // card and every closed draw come from the order, a refilled pile by the refill rule.
    private static void Shuffle(string me, List<InboundMessage> deal, string what)
    {
        var commit = (DealCommitMessage)deal[0];
        var reveal = (DealRevealMessage)deal[^1];
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(reveal.Order + ":" + reveal.Salt)));
        Assert.True(commit.Hash == hash, $"{what}: the reveal does not hash to the commitment");
        var order = reveal.Order.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(order.Length is 53 or 106 && order.Distinct().Count() == order.Length, $"{what}: not a deck of one or two packs");

        foreach (var card in deal.SelectMany(Cards).Where(c => c.Id > 0))
        {
            Assert.True(Face(card.Id) == (card.Rank, card.Suit), $"{what}: card {card.Id} is not what its id says");
        }

        // Those dealt in have their discard lists cleared at the deal, in seat order; the first turn's player is dealt first.
        var firstTurn = deal.FindIndex(m => m is TurnMessage);
        var dealtIn = deal.Take(firstTurn).OfType<PlayerDiscardMessage>().Select(d => d.PlayerId).Distinct().ToList();
        var n = dealtIn.Count;
        var first = ((TurnMessage)deal[firstTurn]).Player;
        if (deal.OfType<CardsInfoMessage>().FirstOrDefault() is { } hand)
        {
            var at = (dealtIn.IndexOf(me) - dealtIn.IndexOf(first) + n) % n;
            Assert.True(Enumerable.Range(0, 13).Select(k => order[(k * n) + at]).SequenceEqual(hand.Cards.Select(c => c.Id)), $"{what}: his hand is not his share of the order");
        }

        Assert.Equal(order[13 * n], deal.OfType<CardMessage>().First(m => m.Tag == InboundTag.JOKER_CARD).Card.Id);
        Assert.Equal(order[(13 * n) + 1], deal.OfType<CardMessage>().First(m => m.Tag == InboundTag.OPEN_CARD).Card.Id);

        var closed = new Queue<int>(order.Skip((13 * n) + 2));
        var open = new List<int> { order[(13 * n) + 1] };
        var refills = 0;
        foreach (var m in deal)
        {
            switch (m)
            {
                case CardMoveMessage { Tag: InboundTag.YOUR_NEW_CARD } draw:
                    if (closed.Count == 0)
                    {
                        refills++;
                        var pile = open.Take(open.Count - 1).ToArray();
                        Refill(pile, reveal.Salt, refills);
                        closed = new Queue<int>(pile);
                        open = [open[^1]];
                    }

                    var next = closed.Dequeue();
                    Assert.True(draw.Card.Id == (draw.Player == me ? next : 0), $"{what}: a closed draw out of the order");
                    break;
                case CardMoveMessage { Tag: InboundTag.YOUR_DEAL_CARD } take:
                    Assert.Equal(open[^1], take.Card.Id);
                    open.RemoveAt(open.Count - 1);
                    break;
                case CardMoveMessage { Tag: InboundTag.DROP_CARD } discard:
                    open.Add(discard.Card.Id);
                    break;
            }
        }
    }

    // Fisher–Yates from the last card down; card i swaps with the one at the first 8 bytes
    // (big-endian) of SHA-256 of SALT ":refill:" k ":" i, modulo i + 1.
    private static void Refill(int[] pile, string salt, int k)
    {
        for (var i = pile.Length - 1; i > 0; i--)
        {
            var digest = SHA256.HashData(Encoding.UTF8.GetBytes($"{salt}:refill:{k}:{i}"));
            var j = (int)(BinaryPrimitives.ReadUInt64BigEndian(digest) % (ulong)(i + 1));
            (pile[i], pile[j]) = (pile[j], pile[i]);
        }
    }

    // Ids from 1: each pack is 13 diamonds, 13 hearts, 13 clubs, 13 spades (Ace to King), then its printed joker.
    private static (int Rank, int Suit) Face(int id)
    {
        var inPack = (id - 1) % PackSize;
        return inPack == 52 ? (0, 0) : ((inPack % 13) + 1, (inPack / 13) + 1);
    }

    private static IEnumerable<CardRecord> Cards(InboundMessage m) => m switch
    {
        CardsInfoMessage c => c.Cards,
        CardMessage c => [c.Card],
        CardMoveMessage { Tag: not InboundTag.TOSS_CARD } c => [c.Card],
        RoomInfoMessage r => r.RoomData.SelectMany(s => s.Cards),
        ResultMessage r => r.Row.Value.Where(c => !c.IsGap),
        _ => [],
    };
}
