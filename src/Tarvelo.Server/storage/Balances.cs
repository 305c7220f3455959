namespace Tarvelo.Server.Storage;

/// <summary>A user's balances in hundredths of a coin, each the sum of its ledger entries.</summary>
public sealed record Balances(long Practice, long Deposit, long Bonus, long Winnings);
