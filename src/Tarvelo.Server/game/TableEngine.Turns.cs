using System.Globalization;
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// Turns: their timer with the bank of extra time, the draws and discards, and play for a player out of time.
public sealed partial class TableEngine
{
    /// <summary>What another player's draw from the closed pile shows: only a card back.</summary>
    internal static readonly CardRecord CardBack = new(0, -2, 0, 0, false);

    /// <summary>An open pile with no card on it: an empty place, drawn blank.</summary>
    internal static readonly CardRecord NoCard = CardRecord.Gap;

    private void BeginTurn(TablePlayer p)
    {
        var deal = Deal!;
        deal.TurnCount++;
        deal.TurnId = deal.Number.ToString(CultureInfo.InvariantCulture) + "." + deal.TurnCount.ToString(CultureInfo.InvariantCulture);
        deal.Current = p;
        deal.Drawn = false;
        deal.DrawnCard = null;
        deal.AutoPlaying = false;
        deal.SecondsLeft = Settings.TurnSeconds;
        deal.InExtra = false;
        ToTable(new TurnMessage(p.UserId, deal.TurnId));
        ToTable(TurnTime(deal));
        Tick();
    }

    private TimeMessage TurnTime(DealState deal)
    {
        var p = deal.Current!;
        return deal.InExtra
            ? new TimeMessage(p.UserId, deal.TurnId, p.ExtraLeft, Settings.ExtraSeconds, false)
            : new TimeMessage(p.UserId, deal.TurnId, deal.SecondsLeft, Settings.TurnSeconds, true);
    }

    // Normal time runs down first, then the player's bank of extra time; a player whose link is down
    // spends no extra time, so the table does not wait on him longer than it must.
    private void TurnTick()
    {
        var deal = Deal!;
        var p = deal.Current!;
        if (deal.AutoPlaying)
        {
            AutoDiscard();
            return;
        }

        if (deal.InExtra)
        {
            p.ExtraLeft--;
            if (p.ExtraLeft <= 0)
            {
                p.ExtraLeft = 0;
                TimeUp();
                return;
            }
        }
        else
        {
            deal.SecondsLeft--;
            if (deal.SecondsLeft <= 0)
            {
                if (p.ExtraLeft <= 0 || !p.Connected)
                {
                    TimeUp();
                    return;
                }

                deal.InExtra = true;
            }
        }

        ToTable(TurnTime(deal));
        Tick();
    }

    /// <summary>Out of time: the closed card is drawn for him (unless he drew), and after a pause discarded.</summary>
    private void TimeUp()
    {
        var deal = Deal!;
        var p = deal.Current!;
        p.MissedTurns++;
        if (deal.Drawn)
        {
            AutoDiscard();
            return;
        }

        DrawClosed(p);
        deal.AutoPlaying = true;
        SetTimer(TableTimer, _now + Settings.AutoDiscardPause);
    }

    private void AutoDiscard()
    {
        var deal = Deal!;
        var p = deal.Current!;
        deal.AutoPlaying = false;
        Discard(p, deal.DrawnCard ?? p.Hand[^1]);
        if (p.MissedTurns >= Settings.MissedTurnsToDrop)
        {
            Notify(p, TableTexts.MissedDropped);
            Forfeit(p, DealStatus.Dropped, Kind.IsDeal ? Settings.MaxPoints : Settings.DropCost(Kind, beforeFirstDraw: false));
        }
        else
        {
            Notify(p, TableTexts.Missed(p.MissedTurns, Settings.MissedTurnsToDrop));
        }

        AfterTurn(p);
    }

    /// <summary>The turn passes to the next player still playing after <paramref name="from"/>; the last one left wins.</summary>
    private void AfterTurn(TablePlayer from)
    {
        if (ActiveCount() <= 1)
        {
            Results();
            return;
        }

        var players = Deal!.Players;
        var at = IndexOf(players, from);
        for (var step = 1; step <= players.Count; step++)
        {
            var next = players[(at + step) % players.Count];
            if (next.IsActive)
            {
                BeginTurn(next);
                return;
            }
        }
    }

    private static int IndexOf(IReadOnlyList<TablePlayer> players, TablePlayer p)
    {
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i] == p)
            {
                return i;
            }
        }

        return -1;
    }

    private int ActiveCount() => Deal?.Players.Count(p => p.IsActive) ?? 0;

    /// <summary>The top of the closed pile to <paramref name="p"/>; the others see its back. An empty pile is refilled first.</summary>
    private void DrawClosed(TablePlayer p)
    {
        var deal = Deal!;
        if (deal.Closed.Count == 0)
        {
            deal.Refill();
        }

        var card = deal.Closed.Dequeue();
        TakeIntoHand(p, card);
        ToPlayer(p, new CardMoveMessage(InboundTag.YOUR_NEW_CARD, p.UserId, Record(card)));
        ToAllBut(p, new CardMoveMessage(InboundTag.YOUR_NEW_CARD, p.UserId, CardBack));
    }

    private void DrawOpen(TablePlayer p)
    {
        var deal = Deal!;
        var card = deal.Open[^1];
        deal.Open.RemoveAt(deal.Open.Count - 1);
        deal.FirstOpenOnTop = false;
        TakeIntoHand(p, card);
        ToTable(new CardMoveMessage(InboundTag.YOUR_DEAL_CARD, p.UserId, Record(card)));
        ToTable(new CardMessage(InboundTag.OPEN_CARD, deal.Open.Count > 0 ? Record(deal.Open[^1]) : NoCard));
    }

    private void TakeIntoHand(TablePlayer p, Card card)
    {
        var deal = Deal!;
        p.Hand.Add(card);
        p.HasDrawn = true;
        deal.Drawn = true;
        deal.DrawnCard = card;
    }

    private void Discard(TablePlayer p, Card card)
    {
        var deal = Deal!;
        p.Hand.Remove(card);
        deal.Open.Add(card);
        deal.FirstOpenOnTop = false;
        p.Discards.Add(card.Picture);
        p.LastMoveCard = card.Id;
        ToTable(new CardMoveMessage(InboundTag.DROP_CARD, p.UserId, Record(card)));
        ToTable(DiscardsOf(p));
    }

    /// <summary>Out of the deal (a drop, a wrong show, a departure) at <paramref name="cost"/> points.</summary>
    private void Forfeit(TablePlayer p, DealStatus status, int cost)
    {
        p.Status = status;
        p.DealPoints = cost;
        p.MustDeclare = false;
        var shown = Kind.IsPool ? p.Score + cost : Kind.IsDeal ? p.Chips - cost : cost;
        ToTable(new TotalPointMessage(p.UserId, shown, StatusText(p)));
    }

    private string StatusText(TablePlayer p) => p.Status switch
    {
        DealStatus.Won => TableTexts.Won,
        DealStatus.Dropped => TableTexts.Dropped,
        DealStatus.WrongShow => TableTexts.WrongShowStatus,
        DealStatus.Left => TableTexts.Left,
        _ => p.Eliminated ? TableTexts.Eliminated : TableTexts.Lost,
    };
}
