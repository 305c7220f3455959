/*
 * Seats bots at a practice table and chooses their moves. ScheduleBots keeps a timer for each bot
 * that HasWork says the current phase is waiting for, and BotAct makes the move, with BotBrain
 * judging the cards and OnPlayerSent receiving the request. Both rest on HasWork, so a new phase
 * in which bots must act needs a case there and in BotAct.
 */
using System.Runtime.InteropServices;
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// Bots: a practice table fills its empty seats with them; each plays through the same commands as a
// person, after a pause drawn from the random source.
public sealed partial class TableEngine
{
    internal const string BotIdPrefix = "bot-";

    private static readonly string[] BotNames =
        ["Aarav", "Diya", "Kabir", "Meera", "Rohan", "Isha", "Vikram", "Ananya", "Arjun", "Priya", "Dev", "Kavya"];

    private const int BotAvatars = 10;

    private readonly HashSet<string> _botIds = new(StringComparer.Ordinal);
    private BotBrain? _brain;
    private int _botCount;

    /// <summary>
    /// Built on first use around the engine's own solver, whose work buffers serve one thread at a
    /// time.
    /// </summary>
    private BotBrain Brain => _brain ??= new BotBrain(_solver);

    private void FillWithBots()
    {
        // At least one person must be seated, so bots do not start a game among themselves.
        if (!Kind.IsPractice || Phase is not (TablePhase.Waiting or TablePhase.Starting) || !_seats.Exists(p => !p.IsBot))
        {
            return;
        }

        SeatBots();
        ToTable(RoomInfo(null));
        ConsiderStart();
    }

    /// <summary>A bot in every empty seat.</summary>
    private void SeatBots()
    {
        while (FreeSeat() != 0)
        {
            _botCount++;
            // Names already at the table are left out, a person's included, so no bot shares one.
            var names = BotNames.Where(n => !_seats.Exists(p => p.Name == n)).ToArray();
            var bot = Seat(BotIdPrefix + _botCount, names[_random.Next(names.Length)], _random.Next(BotAvatars), isBot: true);
            _botIds.Add(bot.UserId);
        }
    }

    // After every command: a bot with something to do gets a pause before it does it.
    private void ScheduleBots()
    {
        foreach (var bot in _seats)
        {
            if (!bot.IsBot)
            {
                continue;
            }

            var key = BotTimerPrefix + bot.UserId;
            if (!HasWork(bot))
            {
                CancelTimer(key);
            }
            else if (!_timers.ContainsKey(key))
            {
                // A timer already running is left alone, so further commands do not push the move
                // back. With pauses of 1 to 3 seconds the spread is 2000, and the + 1 lets the
                // full 3 seconds come up. A maximum below the minimum gives just the minimum.
                var spread = (int)(Settings.BotPauseMax - Settings.BotPauseMin).TotalMilliseconds;
                SetTimer(key, _now + Settings.BotPauseMin + TimeSpan.FromMilliseconds(_random.Next(Math.Max(0, spread) + 1)));
            }
        }
    }

    private bool HasWork(TablePlayer bot) => Phase switch
    {
        TablePhase.Play => Deal!.Current == bot && !Deal.AutoPlaying,
        TablePhase.Showing => Deal!.Shower == bot,
        TablePhase.Declaring => bot.MustDeclare,
        TablePhase.Split => _splitPlayers.Contains(bot) && bot.SplitAnswer is null,
        _ => false,
    };

    private void BotAct(TablePlayer bot)
    {
        // The table may have moved on during the pause, so the need to act is checked again.
        if (!HasWork(bot))
        {
            return;
        }

        var deal = Deal;
        // This is a view of the list's own storage, not a copy, and a request may change the hand.
        // Each case therefore finishes reading it before it sends.
        var hand = CollectionsMarshal.AsSpan(bot.Hand);
        switch (Phase)
        {
            case TablePhase.Play when !deal!.Drawn:
                if (!bot.DropConsidered && !bot.HasDrawn)
                {
                    // Now and then a hopeless opening hand is dropped for the small first-drop cost.
                    bot.DropConsidered = true;
                    if (!Kind.IsDeal && Brain.Points(hand, deal.Wild) >= Settings.BotHopelessPoints && _random.Next(100) < Settings.BotDropPercent)
                    {
                        BotSends(bot, new PlayerRequest(OutboundTag.DROP, bot.UserId));
                        return;
                    }
                }

                var open = deal.Open.Count > 0 ? deal.Open[^1] : (Card?)null;
                // An open joker is considered only while FirstOpenOnTop holds; with an empty open
                // pile the bot asks for a new card.
                var takes = open is { } top && (!top.IsJoker(deal.Wild) || deal.FirstOpenOnTop) && Brain.TakesOpen(hand, top, deal.Wild);
                BotSends(bot, new PlayerRequest(takes ? OutboundTag.REQUEST_DEAL_CARD : OutboundTag.REQUEST_NEW_CARD, bot.UserId));
                break;
            case TablePhase.Play:
                var best = Brain.BestDiscard(hand, deal!.Wild);
                BotSends(bot, new CardRequest(best.IsValidShow ? OutboundTag.DONE : OutboundTag.MY_CARD, best.Discard!.Value.Id, bot.UserId));
                break;
            case TablePhase.Showing or TablePhase.Declaring:
                // The arrangement goes first, so that it has been handed over when the closing
                // request follows.
                BotSends(bot, new ArrangementRequest(WireList<string>.Of(Brain.Report(hand, deal!.Wild))));
                BotSends(bot, new PlayerRequest(Phase == TablePhase.Showing ? OutboundTag.FINAL_CARD : OutboundTag.FINAL_CARD_DONE, bot.UserId));
                break;
            case TablePhase.Split:
                BotSends(bot, new PlayerRequest(OutboundTag.ACCEPT_SPLIT, bot.UserId));
                break;
        }
    }

    private void BotSends(TablePlayer bot, OutboundMessage message) => OnPlayerSent(bot.UserId, message);
}
