using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// A player's messages: each is checked against the rules and his seat; a refused one gets a notice to him alone and changes nothing.
public sealed partial class TableEngine
{
    /// <summary>More than a hand and its gaps could ever take: a longer report is not kept.</summary>
    private const int MaxReport = 64;

    private void OnPlayerSent(string userId, OutboundMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var p = Find(userId);
        if (p is null)
        {
            if (message.Tag != OutboundTag.LEAVE_ROOM && !string.IsNullOrEmpty(userId))
            {
                _messages.Add(Delivery.ToPlayer(userId, new NotificationMessage(userId, TableTexts.NotSeated)));
            }

            return;
        }

        switch (message)
        {
            case ArrangementRequest a:
                if (a.Value.IsArray && a.Value.Count <= MaxReport)
                {
                    p.Report = [.. a.Value];
                }

                break;
            case CardRequest r:
                OnCardMove(p, r.Value, show: r.Tag == OutboundTag.DONE);
                break;
            case TurnDoneRequest:
                // The turn's acknowledgement: the timer already runs.
                break;
            case DisplayNameRequest d when d.Tag == OutboundTag.GAME_REQUEST:
                Repair(p);
                break;
            case DisplayNameRequest:
                if (Kind.IsTournament)
                {
                    ToPlayer(p, new NewCellMessage(p.UserId, TableId));
                }

                break;
            case PlayerRequest r:
                OnRequest(p, r.Tag);
                break;
        }
    }

    private void OnRequest(TablePlayer p, string tag)
    {
        switch (tag)
        {
            case OutboundTag.REQUEST_NEW_CARD: OnDraw(p, open: false); break;
            case OutboundTag.REQUEST_DEAL_CARD: OnDraw(p, open: true); break;
            case OutboundTag.DROP: OnDrop(p); break;
            case OutboundTag.FINAL_CARD: OnFinalCard(p); break;
            case OutboundTag.FINAL_CARD_DONE: OnFinalCardDone(p); break;
            case OutboundTag.GAME_INFO: Repair(p); break;
            case OutboundTag.CHECK_SPLIT_AMOUNT: OnCheckSplit(p); break;
            case OutboundTag.ACCEPT_SPLIT: OnSplitAnswer(p, accept: true); break;
            case OutboundTag.DECLINE_SPLIT: OnSplitAnswer(p, accept: false); break;
            case OutboundTag.RE_JOIN: OnRejoin(p); break;
            case OutboundTag.LEAVE_ROOM: Unseat(p); break;
        }
    }

    /// <summary>His turn, in play, and not waiting for the card drawn for him to be discarded.</summary>
    private bool IsTurnOf(TablePlayer p)
    {
        if (Phase != TablePhase.Play || Deal!.Current != p)
        {
            Notify(p, TableTexts.NotYourTurn);
            return false;
        }

        if (Deal.AutoPlaying)
        {
            Notify(p, TableTexts.TimeIsUp);
            return false;
        }

        return true;
    }

    private void OnDraw(TablePlayer p, bool open)
    {
        if (!IsTurnOf(p))
        {
            return;
        }

        var deal = Deal!;
        if (deal.Drawn)
        {
            Notify(p, TableTexts.AlreadyDrawn);
            return;
        }

        if (!open)
        {
            DrawClosed(p);
            return;
        }

        if (deal.Open.Count == 0)
        {
            Notify(p, TableTexts.OpenPileEmpty);
            return;
        }

        if (deal.Open[^1].IsJoker(deal.Wild) && !deal.FirstOpenOnTop)
        {
            Notify(p, TableTexts.JokerOnOpenPile);
            return;
        }

        DrawOpen(p);
    }

    /// <summary>"MY_CARD" (a discard) or "DONE" (the card laid on the finish slot to show).</summary>
    private void OnCardMove(TablePlayer p, WireInt value, bool show)
    {
        if (!value.TryGet(out var id))
        {
            Notify(p, TableTexts.NotInHand);
            return;
        }

        // The client sends its move again on every "TIME" until it sees it taken: the same card,
        // already gone from his hand, is that move again.
        if (p.LastMoveCard == id && p.IndexInHand(id) < 0)
        {
            return;
        }

        if (!IsTurnOf(p))
        {
            return;
        }

        if (!Deal!.Drawn)
        {
            Notify(p, TableTexts.DrawFirst);
            return;
        }

        var at = p.IndexInHand(id);
        if (at < 0)
        {
            Notify(p, TableTexts.NotInHand);
            return;
        }

        var card = p.Hand[at];
        p.MissedTurns = 0;
        if (show)
        {
            Show(p, card);
        }
        else
        {
            Discard(p, card);
            AfterTurn(p);
        }
    }

    private void OnDrop(TablePlayer p)
    {
        if (Kind.IsDeal)
        {
            Notify(p, TableTexts.NoDropInDeal);
            return;
        }

        if (Phase != TablePhase.Play || Deal!.Current != p || Deal.Drawn || Deal.AutoPlaying)
        {
            Notify(p, TableTexts.DropOnYourTurn);
            return;
        }

        Forfeit(p, DealStatus.Dropped, Settings.DropCost(Kind, beforeFirstDraw: !p.HasDrawn));
        AfterTurn(p);
    }
}
