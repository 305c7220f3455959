using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// The commitment checks out from the messages alone: the revealed order and salt hash to the
/// commitment sent before the first card, and every card dealt and drawn comes from the order, a
/// refill's by the refill rule. The checker is written from docs/game-rules.md, not from the engine.
/// </summary>
public sealed class FairShuffleTests
{
    private const string Salt = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    [Fact]
    public void The_documented_example_hashes_and_refills_as_written()
    {
        Assert.Equal("0810cdaf0ad82842ce62de30e4c7daa0fd9bbcea58b3942d44a9d7c8dd31022c", FairShuffle.Commit("17,4,53,1,106", Salt));

        Card[] pile = [.. new[] { 9, 22, 40, 61, 85 }.Select(id => Card.Face(id, 1, 1))];
        FairShuffle.RefillShuffle(pile, Salt, 1);

        Assert.Equal([40, 85, 61, 22, 9], pile.Select(c => c.Id));
    }

    [Fact]
    public void A_deal_with_a_refill_checks_out_from_what_the_players_received()
    {
        var rig = new TableRig(ScriptedTable.Private(), new ScriptedSource(11));
        rig.Join("A");
        rig.Join("B");
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);

        // 25 closed cards, each drawn and laid off again, then some more: the pile refills once.
        for (var turn = 0; turn < 30; turn++)
        {
            rig.DrawAndDiscard(rig.View("A").TurnPlayer!);
        }

        rig.Send(rig.View("A").TurnPlayer!, OutboundTag.DROP);

        Assert.Equal(1, Check(rig, "A"));
        Assert.Equal(1, Check(rig, "B"));
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(6, 6)]
    public void Deals_played_out_by_clients_check_out_for_every_player(int seats, int seed)
    {
        var rig = new TableRig(ScriptedTable.Private(Variant.Pool, PoolLimit.Points101, seats), new ScriptedSource(seed));
        foreach (var p in ScriptedTable.Players[..seats])
        {
            rig.Join(p, auto: true);
        }

        rig.RunUntil(() => rig.View("A").Received.OfType<DealRevealMessage>().Count() >= 3);

        foreach (var p in ScriptedTable.Players[..seats])
        {
            Check(rig, p);
        }
    }

    /// <summary>Checks every deal <paramref name="user"/> saw revealed; returns the number of refills seen.</summary>
    private static int Check(TableRig rig, string user)
    {
        var got = rig.View(user).Received;
        var refills = 0;
        foreach (var reveal in got.OfType<DealRevealMessage>())
        {
            var end = got.IndexOf(reveal);
            var commitAt = got.FindLastIndex(end, m => m is DealCommitMessage c && c.Deal == reveal.Deal);
            Assert.True(commitAt >= 0, $"no commit for deal {reveal.Deal}");
            var deal = got.GetRange(commitAt, end - commitAt + 1);
            refills += CheckDeal(rig, user, (DealCommitMessage)got[commitAt], reveal, deal);
        }

        return refills;
    }

    private static int CheckDeal(TableRig rig, string user, DealCommitMessage commit, DealRevealMessage reveal, List<InboundMessage> seen)
    {
        // The commitment: SHA-256 of the UTF-8 text ORDER ":" SALT, in lowercase hex.
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(reveal.Order + ":" + reveal.Salt)));
        Assert.Equal(commit.Hash, hash);
        var order = reveal.Order.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(order.Length, order.Distinct().Count());
        Assert.True(order.Length is 53 or 106);

        // Every card seen before the first one was dealt, and none seen afterwards, is what its id says.
        foreach (var card in seen.SelectMany(Cards).Where(c => c.Id > 0))
        {
            Assert.Equal(Face(card.Id), (card.Rank, card.Suit));
        }

        // The hands: one at a time round the table from the first player, who has the first turn.
        var dealtIn = DealtIn(rig, reveal.Deal.Value!.Value);
        var n = dealtIn.Count;
        if (dealtIn.Contains(user))
        {
            var mine = seen.OfType<CardsInfoMessage>().Single(c => c.Player == user).Cards.Select(c => c.Id);
            var first = seen.OfType<TurnMessage>().First().Player;
            var at = (dealtIn.IndexOf(user) - dealtIn.IndexOf(first) + n) % n;
            Assert.Equal(Enumerable.Range(0, 13).Select(k => order[(k * n) + at]), mine);
        }

        Assert.Equal(order[13 * n], seen.OfType<CardMessage>().First(m => m.Tag == InboundTag.JOKER_CARD).Card.Id);
        Assert.Equal(order[(13 * n) + 1], seen.OfType<CardMessage>().First(m => m.Tag == InboundTag.OPEN_CARD).Card.Id);

        // The closed pile, followed draw by draw; the open pile from the table's messages.
        var closed = new Queue<int>(order.Skip((13 * n) + 2));
        var open = new List<int> { order[(13 * n) + 1] };
        var refills = 0;
        foreach (var m in seen)
        {
            switch (m)
            {
                case CardMoveMessage { Tag: InboundTag.YOUR_NEW_CARD } draw:
                    if (closed.Count == 0)
                    {
                        refills++;
                        var pile = open.Take(open.Count - 1).ToArray();
                        RefillByTheRule(pile, reveal.Salt, refills);
                        closed = new Queue<int>(pile);
                        open = [open[^1]];
                    }

                    var next = closed.Dequeue();
                    Assert.Equal(draw.Player == user ? next : 0, draw.Card.Id);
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

        return refills;
    }

    // Fisher–Yates from the last card down; card i swaps with the one at the first 8 bytes
    // (big-endian) of SHA-256 of SALT ":refill:" k ":" i, modulo i + 1.
    private static void RefillByTheRule(int[] pile, string salt, int k)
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
        var inPack = (id - 1) % Deck.PackSize;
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

    // Who was dealt in: every player with a discard list reset at the deal.
    private static List<string> DealtIn(TableRig rig, int deal)
    {
        var log = rig.Log.Select(l => l.Delivery.Message).ToList();
        var commit = log.FindIndex(m => m is DealCommitMessage c && c.Deal == deal);
        return [.. log.Skip(commit).TakeWhile(m => m is not TurnMessage).OfType<PlayerDiscardMessage>().Select(d => d.PlayerId)];
    }
}
