using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// A client that plays from its <see cref="ClientView"/> alone, the way a careful person would: it
/// draws, lays off the card that leaves its best hand, shows only a valid hand, reports and declares
/// when prompted. Idle, it does nothing, and its turns run out.
/// </summary>
internal sealed class AutoClient(ClientView view)
{
    private readonly BotBrain _brain = new(new MeldSolver());
    private string _drewIn = "";
    private string _movedIn = "";
    private string? _answered;

    public ClientView View { get; } = view;

    public bool Idle { get; set; }

    /// <summary>Asks for the split once it is offered.</summary>
    public bool AsksSplit { get; set; }

    /// <summary>The answer to a split on offer: true accepts, false declines, null leaves it unanswered.</summary>
    public bool? SplitAnswer { get; set; }

    public bool Rejoins { get; set; }

    /// <summary>The next message this client sends, or null when it waits.</summary>
    public OutboundMessage? Next()
    {
        if (Idle)
        {
            return null;
        }

        var me = View.Me;
        if (View.Prompt is { } prompt)
        {
            // Report, then confirm, once each: the prompt stays open until the table answers, which
            // over a socket comes later.
            if (_answered is null)
            {
                _answered = prompt + "/report";
                return new ArrangementRequest(WireList<string>.Of(_brain.Report(View.HandCards(), View.Wild)));
            }

            if (_answered == prompt + "/report")
            {
                _answered = prompt + "/confirm";
                return new PlayerRequest(prompt == InboundTag.REQUEST_SHOW_CARD ? OutboundTag.FINAL_CARD : OutboundTag.FINAL_CARD_DONE, me);
            }
        }
        else
        {
            _answered = null;
        }

        if (View.RejoinOffered && Rejoins)
        {
            Rejoins = false;
            return new PlayerRequest(OutboundTag.RE_JOIN, me);
        }

        if (View.SplitPanel is { } panel && SplitAnswer is { } accept
            && panel.Data.FirstOrDefault(r => r.Player == me) is { HasAnswered: false } && panel.Final.Value == false)
        {
            SplitAnswer = null;
            return new PlayerRequest(accept ? OutboundTag.ACCEPT_SPLIT : OutboundTag.DECLINE_SPLIT, me);
        }

        if (View.SplitOffered && AsksSplit && View.State == GameStates.DealResult)
        {
            AsksSplit = false;
            return new PlayerRequest(OutboundTag.CHECK_SPLIT_AMOUNT, me);
        }

        if (View.State != GameStates.Play || View.TurnPlayer != me)
        {
            return null;
        }

        if (View.Hand.Count == 13 && _drewIn != View.TurnId)
        {
            _drewIn = View.TurnId;
            var open = View.OpenTop is { Joker: false } top && _brain.TakesOpen(View.HandCards(), ClientView.ToCard(top), View.Wild);
            return new PlayerRequest(open ? OutboundTag.REQUEST_DEAL_CARD : OutboundTag.REQUEST_NEW_CARD, me);
        }

        if (View.Hand.Count == 14 && _movedIn != View.TurnId)
        {
            _movedIn = View.TurnId;
            var best = _brain.BestDiscard(View.HandCards(), View.Wild);
            return new CardRequest(best.IsValidShow ? OutboundTag.DONE : OutboundTag.MY_CARD, best.Discard!.Value.Id, me);
        }

        return null;
    }
}
