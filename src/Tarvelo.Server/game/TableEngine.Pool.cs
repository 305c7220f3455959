/*
 * Runs the choices open to Pool players while the score board stands between two deals. Results
 * calls OfferPoolChoices when the game goes on, and the answers come back through OnRejoin,
 * OnCheckSplit and OnSplitAnswer, which test the rules again because a button may be out of date.
 * Opening a split moves the phase from Result to Split; EndSplit returns to the paused score
 * board, while CompleteSplit pays out and ends the game.
 */
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// Pool between deals: an eliminated player may buy back in, and the last two or three may split the prize.
public sealed partial class TableEngine
{
    private const int MaxSplitPlayers = 3;

    /// <summary>
    /// Fixed when a split opens; shares and prize amounts are matched to it by index. It stays
    /// filled afterwards, so OnSplitAnswer tests the phase as well.
    /// </summary>
    private List<TablePlayer> _splitPlayers = [];
    private bool _splitOffered;
    /// <summary>
    /// Bars another split until StartDeal clears it for the next deal.
    /// </summary>
    private bool _splitDeclined;
    /// <summary>
    /// Seconds the score board had left when a split interrupted it; both clocks count in
    /// _countdown.
    /// </summary>
    private int _resultLeft;

    private void OfferPoolChoices()
    {
        if (!Kind.IsPool)
        {
            return;
        }

        foreach (var p in _seats.Where(CanRejoin))
        {
            ToPlayer(p, new ShowRejoinButtonMessage(TableTexts.Rejoin, TableTexts.RejoinOffer(HighestRemaining() + 1, Kind.IsCash ? Kind.Price : 0m)));
        }

        if (SplitPossible())
        {
            _splitOffered = true;
            foreach (var p in _seats.Where(p => p.IsRemaining))
            {
                ToPlayer(p, new SignalMessage(InboundTag.SHOW_SPLIT_BUTTON));
            }
        }
    }

    private int HighestRemaining() => _seats.Where(p => p.IsRemaining).Select(p => p.Score).DefaultIfEmpty(0).Max();

    /// <summary>Between two deals of a Pool game that goes on, while no one left is above the rejoin limit.</summary>
    private bool CanRejoin(TablePlayer p) =>
        Kind.IsPool && Phase == TablePhase.Result && !_gameOver && !p.IsBot
        && p.InGame && p.Eliminated && !p.LeftGame
        && HighestRemaining() <= Settings.RejoinLimit(Kind.VariantValue);

    private void OnRejoin(TablePlayer p)
    {
        if (!CanRejoin(p))
        {
            Notify(p, TableTexts.NoRejoin);
            return;
        }

        // Taken while he is still marked eliminated, so that his own old total is not the highest.
        // With 70 and 85 left in, he returns at 86, and a second player to rejoin would get 87,
        // which can bring the table past the rejoin limit.
        p.Score = HighestRemaining() + 1;
        p.Eliminated = false;
        // Counted before settling, because the number is part of the settlement's id and keeps a
        // second rejoin apart from the first.
        p.Rejoins++;
        SettleRejoin(p);
        ToTable(new PlayerMessage(InboundTag.REJOIN_CONFIRM, p.UserId));
        ToTable(new TotalPointMessage(p.UserId, p.Score, ""));
        // One more player can make four, above MaxSplitPlayers, so the offer is taken back.
        if (_splitOffered && !SplitPossible())
        {
            _splitOffered = false;
            ToTable(new SignalMessage(InboundTag.HIDE_SPLIT_BUTTON));
        }
    }

    private bool SplitPossible() =>
        Kind.IsPool && Phase == TablePhase.Result && !_gameOver && !_splitDeclined
        && _seats.Count(p => p.IsRemaining) is >= 2 and <= MaxSplitPlayers;

    private void OnCheckSplit(TablePlayer p)
    {
        if (Phase == TablePhase.Split)
        {
            ToPlayer(p, SplitResult(final: false));
            return;
        }

        if (!SplitPossible() || !p.IsRemaining)
        {
            Notify(p, TableTexts.NoSplit);
            return;
        }

        // Old answers are wiped along with the new list, since a first answer is final and a
        // leftover one would block its player.
        _splitPlayers = [.. _seats.Where(q => q.IsRemaining)];
        foreach (var q in _splitPlayers)
        {
            q.SplitAnswer = null;
        }

        _resultLeft = _countdown;
        Phase = TablePhase.Split;
        _countdown = Settings.SplitSeconds;
        SyncStates();
        ToTable(SplitResult(final: false));
        ToTable(SplitLine());
        Tick();
    }

    private RoomLineMessage SplitLine() =>
        new(InboundTag.SPLIT_MESSAGE, _countdown.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void SplitTick()
    {
        // Running out of time has the same outcome as a refusal.
        _countdown--;
        if (_countdown <= 0)
        {
            EndSplit();
            return;
        }

        ToTable(SplitLine());
        Tick();
    }

    private void OnSplitAnswer(TablePlayer p, bool accept)
    {
        if (Phase != TablePhase.Split || !_splitPlayers.Contains(p))
        {
            Notify(p, TableTexts.NoSplit);
            return;
        }

        if (p.SplitAnswer is not null)
        {
            return;
        }

        // One refusal ends the split at once; acceptance needs every player on the list.
        p.SplitAnswer = accept;
        if (!accept)
        {
            EndSplit();
        }
        else if (_splitPlayers.TrueForAll(q => q.SplitAnswer == true))
        {
            CompleteSplit();
        }
        else
        {
            ToTable(SplitResult(final: false));
        }
    }

    /// <summary>Declined, unanswered in time, or a player gone: the score board's countdown goes on where it stood.</summary>
    private void EndSplit()
    {
        ToTable(SplitResult(final: true));
        ToTable(new SignalMessage(InboundTag.ROUND_FINISH));
        ToTable(new SignalMessage(InboundTag.HIDE_SPLIT_BUTTON));
        _splitOffered = false;
        _splitDeclined = true;
        Phase = TablePhase.Result;
        // At least one second, so the line sent below does not announce zero.
        _countdown = Math.Max(1, _resultLeft);
        SyncStates();
        ToTable(ResultLine());
        Tick();
    }

    private void CompleteSplit()
    {
        // Worked out before FinishGame, whose SettlePrize empties the pot the shares are drawn
        // from.
        var shares = SplitShares();
        ToTable(SplitResult(final: true));
        ToTable(new SignalMessage(InboundTag.ROUND_FINISH));
        ToTable(new SignalMessage(InboundTag.HIDE_SPLIT_BUTTON));
        _splitOffered = false;
        Phase = TablePhase.Result;
        FinishGame(_splitPlayers, Kind.IsCash && _pot > 0 ? shares : null);
        SyncStates();
        StartResultCountdown();
    }

    /// <summary>
    /// The prize in parts as the points each player has left before the limit (limit - score),
    /// whole cents, the cents left over to the largest parts first.
    /// </summary>
    private decimal[] SplitShares()
    {
        var prize = Kind.IsCash ? Prize() : 0m;
        // At least 1 each, which keeps the total above zero. With a limit of 101, scores of 61 and
        // 41 weigh 40 and 60; a prize of 10.01 gives 4.00 and 6.00, and the cent left over goes to
        // the second player, making 6.01.
        var weights = _splitPlayers.Select(p => Math.Max(1, Kind.VariantValue - p.Score)).ToArray();
        var total = weights.Sum();
        var shares = weights.Select(w => Cents(prize * w / total)).ToArray();
        var order = Enumerable.Range(0, weights.Length).OrderByDescending(i => weights[i]).ToArray();
        var cents = (int)((prize - shares.Sum()) * 100);
        for (var i = 0; i < cents; i++)
        {
            shares[order[i % order.Length]] += 0.01m;
        }

        return shares;
    }

    private SplitResultMessage SplitResult(bool final)
    {
        var shares = SplitShares();
        var rows = _splitPlayers.Select((p, i) => new SplitEntry(
            p.UserId,
            p.Name,
            TableTexts.Money(shares[i]),
            p.SplitAnswer switch
            {
                true => TableTexts.Accepted,
                false => TableTexts.Declined,
                null => "",
            }));
        return new SplitResultMessage(WireList<SplitEntry>.Of(rows), final);
    }
}
