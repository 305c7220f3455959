/*
 * Rebuilds one client's view of the table by replaying, to him alone, the messages that describe
 * the current phase. Repair sends the room and the game state first, then branches: Waiting ends
 * with a signal, Result and Split go on to RepairResult, and a running deal gets its piles, scores
 * and clocks. Nothing in the game moves here; the one thing written is the player's SentState.
 */
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// "GAME_INFO" (and "GAME_REQUEST"): the table's whole current state to one player, his own hand
// included, so that a client that lost messages or its link is put right.
public sealed partial class TableEngine
{
    private void Repair(TablePlayer p)
    {
        ToPlayer(p, RoomInfo(p));
        // The state is stored before it goes out, so SentState holds exactly what this client was
        // last told.
        p.SentState = StateOf(p);
        ToPlayer(p, new GameStateMessage(p.SentState));
        switch (Phase)
        {
            case TablePhase.Waiting:
                ToPlayer(p, new SignalMessage(InboundTag.WAITING_FOR_PLAYER));
                return;
            case TablePhase.Result or TablePhase.Split:
                RepairResult(p);
                return;
        }

        // StartDeal clears Deal and DealCards sets it after the toss, so before the cards are out
        // the state above is the whole picture. A closed table stops here too.
        if (Deal is not { } deal || Phase is TablePhase.Countdown or TablePhase.Toss)
        {
            return;
        }

        ToPlayer(p, new PlayerMessage(InboundTag.DEALER, deal.Dealer.UserId));
        ToPlayer(p, new CardMessage(InboundTag.JOKER_CARD, Record(deal.Cut)));
        ToPlayer(p, new CardMessage(InboundTag.OPEN_CARD, deal.Open.Count > 0 ? Record(deal.Open[^1]) : NoCard));
        foreach (var q in deal.Players)
        {
            ToPlayer(p, DiscardsOf(q));
        }

        foreach (var q in deal.Players)
        {
            // Results books DealPoints when the deal ends, so a player already out is shown the
            // total he is heading for: a Pool score of 60 with 25 deal points shows 85, and 160
            // Deal chips show 135.
            var shown = q.IsActive ? Standing(q) : Kind.IsPool ? q.Score + q.DealPoints : Kind.IsDeal ? q.Chips - q.DealPoints : q.DealPoints;
            ToPlayer(p, new TotalPointMessage(q.UserId, shown, q.IsActive ? "" : StatusText(q)));
        }

        switch (Phase)
        {
            case TablePhase.Play:
                ToPlayer(p, new TurnMessage(deal.Current!.UserId, deal.TurnId));
                ToPlayer(p, TurnTime(deal));
                break;
            case TablePhase.Showing:
                var shower = deal.Shower!;
                ToPlayer(p, new CardMoveMessage(InboundTag.FINISH_CARD, shower.UserId, Record(deal.Finish!.Value)));
                if (shower == p)
                {
                    ToPlayer(p, new DeclarePromptMessage(InboundTag.REQUEST_SHOW_CARD, p.UserId, TableTexts.DeclarePrompt, _countdown));
                }

                ToPlayer(p, new TimeMessage(shower.UserId, deal.TurnId, _countdown, Settings.ShowSeconds, true));
                break;
            case TablePhase.Declaring:
                ToPlayer(p, new CardMoveMessage(InboundTag.FINISH_CARD, deal.Winner!.UserId, Record(deal.Finish!.Value)));
                if (p.MustDeclare)
                {
                    ToPlayer(p, new DeclarePromptMessage(InboundTag.GAME_FINISH, p.UserId, TableTexts.OthersDeclare(deal.Winner.Name), _countdown));
                }

                // One clock for each player who still owes a declaration, sent to p whether or not
                // he is among them.
                foreach (var q in deal.Players.Where(q => q.MustDeclare))
                {
                    ToPlayer(p, new TimeMessage(q.UserId, deal.DeclareTurnId, _countdown, Settings.DeclareSeconds, true));
                }

                break;
        }
    }

    private void RepairResult(TablePlayer p)
    {
        foreach (var row in _rows)
        {
            ToPlayer(p, new ResultMessage(row));
        }

        // During a split the score board's countdown stands still, so the split's own line is sent
        // in place of ResultLine.
        if (Phase == TablePhase.Split)
        {
            ToPlayer(p, new SignalMessage(InboundTag.SHOW_SPLIT_BUTTON));
            ToPlayer(p, SplitResult(final: false));
            ToPlayer(p, SplitLine());
            return;
        }

        ToPlayer(p, ResultLine());
        if (_splitOffered && p.IsRemaining)
        {
            ToPlayer(p, new SignalMessage(InboundTag.SHOW_SPLIT_BUTTON));
        }

        if (CanRejoin(p))
        {
            ToPlayer(p, new ShowRejoinButtonMessage(TableTexts.Rejoin, TableTexts.RejoinOffer(HighestRemaining() + 1, Kind.IsCash ? Kind.Price : 0m)));
        }
    }
}
