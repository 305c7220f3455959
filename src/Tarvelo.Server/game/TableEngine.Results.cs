/*
 * Closes a deal and leads the table to whatever comes next. Results settles on a winner, books the
 * points by variant, decides whether the game is over and publishes the score board, then calls
 * FinishGame or OfferPoolChoices and starts the countdown. ResultTick runs that countdown down
 * and, by _gameOver, starts another deal, closes a tournament table or looks to a new game.
 * FinishGame is also reached from a completed split and from a game with too few players to go on.
 */
using System.Globalization;
using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// A deal's result: points by the rule, each variant's score, the score board, and the end of a game.
public sealed partial class TableEngine
{
    /// <summary>
    /// Kept after sending so that RepairResult can send the same board again.
    /// </summary>
    private readonly List<ResultRow> _rows = [];
    /// <summary>
    /// The winner GameWinners falls back on when nobody remains; StartGame clears it.
    /// </summary>
    private TablePlayer? _lastToLeave;

    /// <summary>The deal is over: its winner showed validly, or is the last one playing.</summary>
    private void Results()
    {
        var deal = Deal!;
        CancelTimer(TableTimer);
        // A valid show comes first, then the first player still active; with none active, the
        // fewest deal points win, and the earlier player on a tie.
        var winner = deal.Winner
            ?? deal.Players.FirstOrDefault(p => p.IsActive)
            ?? deal.Players.MinBy(p => p.DealPoints)!;
        winner.Status = DealStatus.Won;
        // Zeroed before any booking, because the Pool loop below adds DealPoints for the winner
        // too.
        winner.DealPoints = 0;
        deal.Winner = winner;
        deal.Current = null;
        foreach (var p in deal.Players)
        {
            p.MustDeclare = false;
        }

        var losers = deal.Players.Where(p => p != winner).ToList();
        var amounts = new Dictionary<TablePlayer, decimal>();
        if (Kind.IsPoints)
        {
            amounts = SettlePoints(winner, losers);
        }
        else if (Kind.IsPool)
        {
            foreach (var p in deal.Players)
            {
                p.Score += p.DealPoints;
                // Reaching the limit is enough: at 101, a score of 90 plus 11 is out. An earlier
                // elimination stays in force.
                p.Eliminated |= p.Score >= Kind.VariantValue;
            }
        }
        else
        {
            foreach (var p in losers)
            {
                // Chips only change hands, so their sum holds: 80 and 80 with a loss of 30 become
                // 50 and 110.
                p.Chips -= p.DealPoints;
                winner.Chips += p.DealPoints;
            }
        }

        // Counted after the scores are booked, so players eliminated by this deal are left out.
        var remaining = _seats.Count(p => p.IsRemaining);
        _gameOver = Kind.IsPoints
            || remaining <= 1
            || (Kind.IsDeal && _dealInGame >= Kind.VariantValue);
        // Set before OfferPoolChoices, since CanRejoin and SplitPossible both require the Result
        // phase.
        Phase = TablePhase.Result;
        SyncStates();
        // The deck's order and salt go out once play is over; DealCards had sent just the commit.
        ToTable(new DealRevealMessage(deal.Number, deal.OrderText, deal.SaltText));

        var rows = new List<TablePlayer> { winner };
        rows.AddRange(losers);
        foreach (var p in rows)
        {
            ToTable(new TotalPointMessage(p.UserId, Kind.IsPoints ? p.DealPoints : Standing(p), ResultStatus(p)));
        }

        _rows.Clear();
        foreach (var p in rows)
        {
            var score = Kind.IsPoints ? amounts.GetValueOrDefault(p) : Standing(p);
            var row = new ResultRow(
                p.UserId, p.Name, p == winner, p.DealPoints.ToString(CultureInfo.InvariantCulture), score, ResultStatus(p), FinalHand(p));
            _rows.Add(row);
            ToTable(new ResultMessage(row));
        }

        // A Points deal was already paid in SettlePoints and has no pot, so it skips FinishGame.
        if (_gameOver && !Kind.IsPoints)
        {
            FinishGame(GameWinners());
        }
        else if (!_gameOver)
        {
            OfferPoolChoices();
        }

        StartResultCountdown();
    }

    private string ResultStatus(TablePlayer p) =>
        p.Status == DealStatus.Won ? TableTexts.Won : p.Eliminated ? TableTexts.Eliminated : StatusText(p);

    private WireList<CardRecord> FinalHand(TablePlayer p)
    {
        var cards = new List<CardRecord>();
        foreach (var group in FinalGroups(p))
        {
            // A gap goes between groups, not before the first: four groups of 13 cards in all make
            // 16 records.
            if (cards.Count > 0)
            {
                cards.Add(CardRecord.Gap);
            }

            cards.AddRange(group.Select(Record));
        }

        return WireList<CardRecord>.Of(cards);
    }

    private void StartResultCountdown()
    {
        _countdown = Settings.ResultSeconds;
        ToTable(ResultLine());
        Tick();
    }

    private RoomLineMessage ResultLine() => new(
        InboundTag.RESULT_MESSAGE, _gameOver ? TableTexts.NextGameIn(_countdown) : TableTexts.NextDealIn(_countdown));

    private void ResultTick()
    {
        _countdown--;
        if (_countdown > 0)
        {
            ToTable(ResultLine());
            Tick();
            return;
        }

        if (_splitOffered)
        {
            ToTable(new SignalMessage(InboundTag.HIDE_SPLIT_BUTTON));
            _splitOffered = false;
        }

        if (!_gameOver)
        {
            StartDeal();
            return;
        }

        Deal = null;
        _participants.Clear();
        foreach (var p in _seats)
        {
            p.InDeal = false;
            p.InGame = false;
        }

        if (Kind.IsTournament)
        {
            Phase = TablePhase.Closed;
            SyncStates();
            return;
        }

        Phase = TablePhase.Waiting;
        if (Kind.IsPractice && _seats.Exists(p => !p.IsBot))
        {
            // Seats freed during the game are filled again for the next one.
            SeatBots();
        }

        if (_seats.Count >= Settings.MinPlayers)
        {
            StartGame();
        }
        else
        {
            ConsiderStart();
        }
    }

    /// <summary>Who wins a Pool or Deal game now: the Pool player left, the most chips in Deal (all of them on a tie).</summary>
    private List<TablePlayer> GameWinners()
    {
        var remaining = _seats.Where(p => p.IsRemaining).ToList();
        if (remaining.Count == 0)
        {
            return _lastToLeave is { } last ? [last] : [];
        }

        if (Kind.IsDeal)
        {
            // Players level on chips all win, and SettlePrize divides the pot equally among them.
            var most = remaining.Max(p => p.Chips);
            return [.. remaining.Where(p => p.Chips == most)];
        }

        return remaining;
    }

    /// <summary>The game is over: the prize goes out (cash) and each player still seated hears how it ended.</summary>
    private void FinishGame(IReadOnlyList<TablePlayer> winners, IReadOnlyList<decimal>? shares = null)
    {
        // Set here as well because a split or a game cut short arrives without Results having set
        // it, and the countdown reads it to choose between next deal and next game.
        _gameOver = true;
        var paid = SettlePrize(winners, shares);
        var names = string.Join(", ", winners.Select(w => w.Name));
        foreach (var p in _seats.Where(p => p.InGame))
        {
            // The same index finds the player's amount, as SettlePrize returns amounts in the
            // order of winners.
            var at = IndexOf(winners, p);
            var message = at < 0
                ? new WinnerMessage(p.UserId, TableTexts.GameOver, $"{names} won the game.")
                : new WinnerMessage(
                    p.UserId,
                    shares is null ? TableTexts.YouWon : TableTexts.Split,
                    paid is null ? "You won the game." : $"You won {TableTexts.Money(paid[at])}.");
            ToPlayer(p, message);
        }
    }
}
