namespace Tarvelo.Server.Game;

// Cash tables' settlements; practice tables move nothing but their players' coins on the score board.
public sealed partial class TableEngine
{
    /// <summary>Entry and rejoin fees of the running Pool or Deal game not yet paid out.</summary>
    private decimal _pot;

    /// <summary>
    /// A Points deal: each loser pays his points times the point value, the winner takes the sum less
    /// commission. Practice tables count the points themselves as coins. The amounts shown, signed.
    /// </summary>
    private Dictionary<TablePlayer, decimal> SettlePoints(TablePlayer winner, List<TablePlayer> losers)
    {
        var shown = new Dictionary<TablePlayer, decimal>();
        var value = Kind.IsCash ? Kind.Price : 1m;
        var total = 0m;
        foreach (var p in losers)
        {
            var amount = p.DealPoints * value;
            shown[p] = -amount;
            total += amount;
        }

        var won = Kind.IsCash ? Cents(total * (1 - Settings.Commission)) : total;
        shown[winner] = won;
        if (Kind.IsCash && total > 0)
        {
            var entries = losers.Where(p => p.DealPoints > 0)
                .Select(p => new SettlementEntry(p.UserId, SettlementFlow.In, p.DealPoints * value))
                .Append(new SettlementEntry(winner.UserId, SettlementFlow.Out, won));
            Settle(SettlementKind.PointsDeal, "points", [.. entries], total - won);
        }

        return shown;
    }

    private void SettleEntry(IEnumerable<TablePlayer> players)
    {
        var entries = players.Select(p => new SettlementEntry(p.UserId, SettlementFlow.In, Kind.Price)).ToList();
        _pot += entries.Sum(e => e.Amount);
        if (Kind.Price > 0)
        {
            Settle(SettlementKind.Entry, "entry", entries, 0m);
        }
    }

    private void SettleRejoin(TablePlayer p)
    {
        if (!Kind.IsCash || Kind.Price <= 0)
        {
            return;
        }

        _pot += Kind.Price;
        Settle(SettlementKind.Rejoin, $"rejoin-{p.UserId}-{p.Rejoins}", [new SettlementEntry(p.UserId, SettlementFlow.In, Kind.Price)], 0m);
    }

    /// <summary>The pot less commission to the winners, in equal parts or in the split's shares; null when no money moves.</summary>
    private decimal[]? SettlePrize(IReadOnlyList<TablePlayer> winners, IReadOnlyList<decimal>? shares)
    {
        if (!Kind.IsCash || _pot <= 0 || winners.Count == 0)
        {
            _pot = 0;
            return null;
        }

        var amounts = shares?.ToArray() ?? EqualShares(Prize(), winners.Count);
        var entries = winners.Select((w, i) => new SettlementEntry(w.UserId, SettlementFlow.Out, amounts[i])).ToList();
        Settle(SettlementKind.Prize, "prize", entries, _pot - amounts.Sum());
        _pot = 0;
        return amounts;
    }

    private decimal Prize() => Cents(_pot * (1 - Settings.Commission));

    // Whole cents each; the cents left over go one by one from the first winner on.
    private static decimal[] EqualShares(decimal prize, int count)
    {
        var each = Cents(prize / count);
        var shares = Enumerable.Repeat(each, count).ToArray();
        var cents = (int)((prize - (each * count)) * 100);
        for (var i = 0; i < cents; i++)
        {
            shares[i % count] += 0.01m;
        }

        return shares;
    }

    private void Settle(SettlementKind kind, string what, IReadOnlyList<SettlementEntry> entries, decimal commission) =>
        _settlements.Add(new Settlement($"{TableId}/game-{_game}/{what}", TableId, _game, kind, entries, commission));

    /// <summary>Down to the cent: what is paid out never exceeds what came in.</summary>
    private static decimal Cents(decimal amount) => Math.Floor(amount * 100) / 100;
}
