namespace Tarvelo.Server.Game;

/// <summary>
/// Money a cash table moves at one moment, for the host to write to the ledger once: what players
/// pay into the table, what the table pays out to them, and the house's commission. Over a whole
/// game the amounts in equal the amounts out plus the commission.
/// </summary>
/// <param name="Key">Unique per settlement of the table (given the table id is unique); writing it twice must do nothing the second time.</param>
/// <param name="TableId">The table's id, as the engine was built with.</param>
/// <param name="Game">The game's number at this table, from 1.</param>
/// <param name="Kind">Why the money moves.</param>
/// <param name="Entries">One entry per player and direction.</param>
/// <param name="Commission">What the house takes out of the table now.</param>
public sealed record Settlement(string Key, string TableId, int Game, SettlementKind Kind, IReadOnlyList<SettlementEntry> Entries, decimal Commission)
{
    public decimal PaidIn => Entries.Where(e => e.Flow == SettlementFlow.In).Sum(e => e.Amount);

    public decimal PaidOut => Entries.Where(e => e.Flow == SettlementFlow.Out).Sum(e => e.Amount);
}

/// <param name="UserId">The player.</param>
/// <param name="Flow">Into the table (he pays) or out of it (he receives).</param>
/// <param name="Amount">Positive, in the table's currency, to the cent.</param>
public sealed record SettlementEntry(string UserId, SettlementFlow Flow, decimal Amount);

public enum SettlementFlow
{
    /// <summary>The player pays into the table.</summary>
    In,

    /// <summary>The table pays the player.</summary>
    Out,
}

public enum SettlementKind
{
    /// <summary>A Points deal: the losers pay their points, the winner takes them less commission.</summary>
    PointsDeal,

    /// <summary>The entry fees of a Pool or Deal game, paid as it starts.</summary>
    Entry,

    /// <summary>An eliminated Pool player buys back in.</summary>
    Rejoin,

    /// <summary>The prize of a Pool or Deal game, to its winner or split between the last players, less commission.</summary>
    Prize,
}
