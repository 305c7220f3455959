/*
 * Plays tables with a checker hooked into the rig, and fails when a message shows a player a card
 * he neither held nor saw laid open in that deal. The rig calls the checker after each command and
 * before delivery, so it compares the outgoing messages with the engine's state as the command
 * left it. The checker gathers the known card ids over a whole deal and starts afresh when the
 * engine holds a new deal object. The test loop fires timers until two deals have reached their
 * reveal, then makes sure enough cards were compared.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// While a deal runs, no message to a player carries a card of another hand or a closed card he
/// has not drawn: only his own cards and those laid open on the table (the results reveal the rest).
/// </summary>
public sealed class SecrecyTests
{
    /// <summary>
    /// The columns are game type, variant, the variant's value, seats, and the seed of the scripted
    /// source.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cash, Variant.Points, 0, 6, 21)]
    [InlineData(GameType.Practice, Variant.Pool, 101, 6, 22)]
    [InlineData(GameType.Private, Variant.Deal, 2, 2, 23)]
    public void No_player_is_sent_a_card_he_may_not_see(int type, int variant, int value, int seats, int seed)
    {
        var rig = new TableRig(TableRig.Kind(type, variant, value, seats, 1m), new ScriptedSource(seed));
        var checker = new SecrecyChecker();
        rig.Inspect = checker.Check;
        // At the practice table one player joins here, so the asker below is the same player each
        // time.
        var humans = type == GameType.Practice ? 1 : seats;
        foreach (var p in ScriptedTable.Players[..humans])
        {
            rig.Join(p, auto: true);
        }

        // Now and then a player asks for the whole table, as a client that lost track does.
        for (var i = 0; checker.DealsChecked < 2; i++)
        {
            // A false here means no timer is left. Without the assertion the loop would spin
            // forever, as no further deal could end.
            Assert.True(rig.Step());
            if (i % 7 == 0)
            {
                // Division comes first, so the askers take turns: with six players, step 14 gives
                // 14 / 7 % 6 = 2, the third player.
                var asker = ScriptedTable.Players[i / 7 % humans];
                rig.Send(asker, OutboundTag.GAME_INFO);
            }
        }

        // The two floors keep the test from passing on a run in which hardly anything was
        // compared.
        Assert.True(checker.CardsChecked > 100, $"only {checker.CardsChecked} cards checked");
        Assert.True(checker.BacksChecked > 10, $"only {checker.BacksChecked} draws seen by others");
    }

    private sealed class SecrecyChecker
    {
        /// <summary>
        /// Ids stay here until the deal ends, so a card once laid open may still be shown after it
        /// is covered or picked up.
        /// </summary>
        private readonly HashSet<int> _public = [];
        /// <summary>
        /// For each user id, the cards he has held at any time in this deal, those since discarded
        /// included.
        /// </summary>
        private readonly Dictionary<string, HashSet<int>> _held = new(StringComparer.Ordinal);
        private object? _deal;
        private bool _revealed;

        public int DealsChecked { get; private set; }

        public int CardsChecked { get; private set; }

        public int BacksChecked { get; private set; }

        /// <summary>
        /// Must run once for each command: a card that enters and leaves a hand between two calls
        /// would be missing from the sets and reported as a leak.
        /// </summary>
        public void Check(TableStep step, TableRig rig)
        {
            var deal = rig.Engine.Deal;
            if (deal is null)
            {
                return;
            }

            // A new deal is told by object identity. Old ids must go, or a card known from the
            // last deal would be allowed in this one.
            if (!ReferenceEquals(deal, _deal))
            {
                _deal = deal;
                _revealed = false;
                _public.Clear();
                _held.Clear();
            }

            // After the reveal nothing is compared until the deal object changes, since the
            // results show every hand.
            if (_revealed)
            {
                return;
            }

            // What a player may see: his own cards, at any time in the deal, and those laid open.
            _public.UnionWith(deal.Open.Select(c => c.Id));
            _public.Add(deal.Cut.Id);
            if (deal.Finish is { } finish)
            {
                _public.Add(finish.Id);
            }

            // The hands are read after the command, so a card just drawn is already its owner's,
            // while a card just discarded was recorded by an earlier call.
            foreach (var p in deal.Players)
            {
                (_held.TryGetValue(p.UserId, out var held) ? held : _held[p.UserId] = []).UnionWith(p.Hand.Select(c => c.Id));
            }

            var seated = rig.Engine.SeatedUsers;
            foreach (var delivery in step.Messages)
            {
                // Messages ahead of the reveal in the same step have been checked by now; those
                // behind it are not.
                if (delivery.Message is DealRevealMessage)
                {
                    DealsChecked++;
                    _revealed = true;
                    return;
                }

                // Toss cards are passed over and add nothing to the counts.
                if (delivery.Message is CardMoveMessage { Tag: InboundTag.TOSS_CARD })
                {
                    continue;
                }

                // The same receivers the rig will deliver to: the one addressed, or all seated
                // users but the excepted one.
                var to = delivery.To is { } one ? [one] : seated.Where(u => u != delivery.Except).ToArray();
                foreach (var card in Cards(delivery.Message).Where(c => !c.IsGap))
                {
                    // An id of 0 marks a face-down card. The whole record must equal the card
                    // back, so that no other field gives the face away.
                    if (card.Id == 0)
                    {
                        Assert.Equal(TableEngine.CardBack, card);
                        BacksChecked++;
                        continue;
                    }

                    foreach (var user in to)
                    {
                        // Counts pairs of card and receiver: one open card sent to six players
                        // adds six.
                        CardsChecked++;
                        Assert.True(
                            _public.Contains(card.Id) || (_held.TryGetValue(user, out var own) && own.Contains(card.Id)),
                            $"{user} was sent card {card.Id} in {delivery.Message.ToJson()}");
                    }
                }
            }
        }

        /// <summary>
        /// A message type not listed here yields no cards and passes unchecked, so a new one that
        /// carries cards needs its own arm.
        /// </summary>
        private static IEnumerable<CardRecord> Cards(InboundMessage m) => m switch
        {
            CardsInfoMessage c => c.Cards,
            CardMessage c => [c.Card],
            CardMoveMessage c => [c.Card],
            RoomInfoMessage r => r.RoomData.SelectMany(s => s.Cards),
            ResultMessage r => r.Row.Value.Where(c => !c.IsGap),
            _ => [],
        };
    }
}
