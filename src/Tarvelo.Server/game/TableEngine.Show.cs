using System.Runtime.InteropServices;
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// The show: the card on the finish slot, the shower's declaration, and after a valid one the others'.
public sealed partial class TableEngine
{
    private int _countdown;

    private void Show(TablePlayer p, Card card)
    {
        var deal = Deal!;
        p.Hand.Remove(card);
        p.LastMoveCard = card.Id;
        deal.Finish = card;
        deal.Shower = p;
        ToTable(new CardMoveMessage(InboundTag.FINISH_CARD, p.UserId, Record(card)));
        Phase = TablePhase.Showing;
        _countdown = Settings.ShowSeconds;
        SyncStates();
        ToPlayer(p, new DeclarePromptMessage(InboundTag.REQUEST_SHOW_CARD, p.UserId, TableTexts.DeclarePrompt, _countdown));
        ToTable(new TimeMessage(p.UserId, deal.TurnId, _countdown, Settings.ShowSeconds, true));
        Tick();
    }

    private void ShowTick()
    {
        _countdown--;
        if (_countdown <= 0)
        {
            JudgeShow(timedOut: true);
            return;
        }

        var deal = Deal!;
        ToTable(new TimeMessage(deal.Shower!.UserId, deal.TurnId, _countdown, Settings.ShowSeconds, true));
        Tick();
    }

    private void OnFinalCard(TablePlayer p)
    {
        if (Phase == TablePhase.Showing && Deal!.Shower == p)
        {
            JudgeShow(timedOut: false);
        }
        else if (Deal?.Shower != p)
        {
            Notify(p, TableTexts.NotNow);
        }
    }

    /// <summary>
    /// Judges the arrangement the shower reported last, less the card on the finish slot. A report
    /// that is not his hand is refused while he has time, and is a wrong show when time is up.
    /// </summary>
    private void JudgeShow(bool timedOut)
    {
        var deal = Deal!;
        var p = deal.Shower!;
        var finishId = deal.Finish!.Value.Id;
        var report = (p.Report ?? []).Where(id => !WireValue.TryInt(id, out var n) || n != finishId).ToList();
        var verdict = DeclarationJudge.Judge(report, CollectionsMarshal.AsSpan(p.Hand), deal.Wild, _arrangement);
        if (verdict.Outcome == DeclarationOutcome.NotTheHand && !timedOut)
        {
            Notify(p, TableTexts.NotTheHand);
            return;
        }

        CancelTimer(TableTimer);
        ToTable(new PlayerMessage(InboundTag.FINAL_CARD, p.UserId));
        if (verdict.Outcome == DeclarationOutcome.ValidShow)
        {
            p.Status = DealStatus.Won;
            p.Groups = GroupsOf(_arrangement);
            deal.Winner = p;
            ToTable(new VerdictMessage(InboundTag.VALID_DACLARATION, p.UserId, TableTexts.ValidShow));
            StartDeclaring(p);
            return;
        }

        // A wrong show: his card goes to the open pile and the deal goes on without him.
        ToTable(new VerdictMessage(InboundTag.INVALID_DACLARATION, p.UserId, TableTexts.WrongShow));
        var card = deal.Finish.Value;
        deal.Finish = null;
        deal.Shower = null;
        deal.Open.Add(card);
        deal.FirstOpenOnTop = false;
        p.Discards.Add(card.Picture);
        ToTable(new CardMoveMessage(InboundTag.DROP_CARD, p.UserId, Record(card)));
        ToTable(DiscardsOf(p));
        Forfeit(p, DealStatus.WrongShow, Settings.WrongShow);
        Phase = TablePhase.Play;
        SyncStates();
        AfterTurn(p);
    }

    private void StartDeclaring(TablePlayer shower)
    {
        var deal = Deal!;
        var declarers = deal.Players.Where(q => q.IsActive && q != shower).ToList();
        if (declarers.Count == 0)
        {
            Results();
            return;
        }

        foreach (var q in declarers)
        {
            q.MustDeclare = true;
        }

        Phase = TablePhase.Declaring;
        _countdown = Settings.DeclareSeconds;
        SyncStates();
        foreach (var q in declarers)
        {
            ToPlayer(q, new DeclarePromptMessage(InboundTag.GAME_FINISH, q.UserId, TableTexts.OthersDeclare(shower.Name), _countdown));
        }

        SendDeclareTimes();
        Tick();
    }

    private void SendDeclareTimes()
    {
        var deal = Deal!;
        foreach (var q in deal.Players.Where(q => q.MustDeclare))
        {
            ToTable(new TimeMessage(q.UserId, deal.DeclareTurnId, _countdown, Settings.DeclareSeconds, true));
        }
    }

    private void DeclareTick()
    {
        _countdown--;
        if (_countdown > 0)
        {
            SendDeclareTimes();
            Tick();
            return;
        }

        foreach (var q in Deal!.Players.Where(q => q.MustDeclare).ToList())
        {
            Declare(q, timedOut: true);
        }

        Results();
    }

    private void OnFinalCardDone(TablePlayer p)
    {
        if (Phase != TablePhase.Declaring || !p.MustDeclare)
        {
            // A confirmation sent again after it was taken changes nothing and needs no notice.
            if (Deal is null || !Deal.Players.Contains(p) || p.Groups is null)
            {
                Notify(p, TableTexts.NotNow);
            }

            return;
        }

        if (Declare(p, timedOut: false) && !Deal!.Players.Any(q => q.MustDeclare))
        {
            Results();
        }
    }

    /// <summary>
    /// Counts a loser's hand as he last reported it. A report that is not his hand is refused while he
    /// has time; when time is up his hand counts as held, ungrouped.
    /// </summary>
    private bool Declare(TablePlayer p, bool timedOut)
    {
        var deal = Deal!;
        var verdict = DeclarationJudge.Judge(p.Report ?? [], CollectionsMarshal.AsSpan(p.Hand), deal.Wild, _arrangement);
        if (verdict.Outcome == DeclarationOutcome.NotTheHand)
        {
            if (!timedOut)
            {
                Notify(p, TableTexts.NotTheHand);
                return false;
            }

            p.DealPoints = HeldPoints(p);
            p.Groups = [[.. p.Hand]];
        }
        else
        {
            p.DealPoints = Math.Min(verdict.Points, Settings.MaxPoints);
            p.Groups = GroupsOf(_arrangement);
        }

        p.MustDeclare = false;
        ToTable(new PlayerMessage(InboundTag.FINAL_CARD_DONE, p.UserId));
        SyncStates();
        return true;
    }

    /// <summary>The hand in one heap, as the points rule counts it.</summary>
    private int HeldPoints(TablePlayer p)
    {
        _arrangement.Clear();
        _arrangement.AddGroup(CollectionsMarshal.AsSpan(p.Hand));
        return Math.Min(ArrangementScore.Of(_arrangement, Deal!.Wild).Points, Settings.MaxPoints);
    }

    private static List<List<Card>> GroupsOf(Arrangement arrangement)
    {
        var groups = new List<List<Card>>(arrangement.GroupCount);
        for (var g = 0; g < arrangement.GroupCount; g++)
        {
            groups.Add([.. arrangement.Group(g)]);
        }

        return groups;
    }

    /// <summary>His hand for the score board: as declared, else as last reported when that is his hand, else as held.</summary>
    private List<List<Card>> FinalGroups(TablePlayer p)
    {
        if (p.Groups is { } groups)
        {
            return groups;
        }

        var verdict = DeclarationJudge.Judge(p.Report ?? [], CollectionsMarshal.AsSpan(p.Hand), Deal!.Wild, _arrangement);
        return verdict.Outcome == DeclarationOutcome.NotTheHand ? [[.. p.Hand]] : GroupsOf(_arrangement);
    }
}
