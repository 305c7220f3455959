/*
 * Declares the log lines TableMoney writes; the logging source generator supplies the bodies from
 * the attributes. Placeholders are matched to parameters by name, so renaming one means renaming
 * the other. Amounts arrive in hundredths and are printed that way: 12345 stands for 123.45 coins.
 */
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>Lines about table money, by table key, settlement key and account id only.</summary>
internal static partial class TableMoneyLog
{
    [LoggerMessage(200, LogLevel.Information, "Table {Table}: account {UserId} holds {Held}")]
    public static partial void Held(this ILogger log, string table, long userId, long held);

    /// <summary>
    /// The amount is what was asked for, not what is held; the status tells why the ledger said no.
    /// </summary>
    [LoggerMessage(201, LogLevel.Information, "Table {Table}: account {UserId} cannot cover {Amount} ({Status})")]
    public static partial void HoldRefused(this ILogger log, string table, long userId, long amount, HoldStatus status);

    [LoggerMessage(202, LogLevel.Information, "Table {Table}: account {UserId} got {Amount} back")]
    public static partial void Released(this ILogger log, string table, long userId, long amount);

    [LoggerMessage(203, LogLevel.Information, "Settlement {Key} written")]
    public static partial void Settled(this ILogger log, string key);

    [LoggerMessage(204, LogLevel.Information, "Settlement {Key} was written before; nothing moved")]
    public static partial void SettledBefore(this ILogger log, string key);

    /// <summary>
    /// Logged as an error, unlike a refused hold, which only keeps a player from staking.
    /// </summary>
    [LoggerMessage(205, LogLevel.Error, "Settlement {Key} refused ({Status}): {Reason}")]
    public static partial void SettlementRefused(this ILogger log, string key, SettleStatus status, string reason);

    [LoggerMessage(206, LogLevel.Information, "Table {Table} closed: {Count} holds given back")]
    public static partial void TableClosed(this ILogger log, string table, int count);

    /// <summary>
    /// A warning, because open holds left to void mean that tables ended without settling.
    /// </summary>
    [LoggerMessage(207, LogLevel.Warning, "{Count} holds and pots of tables that never settled went back to their owners")]
    public static partial void Voided(this ILogger log, int count);
}
