/*
 * Declares the room server's log events as extension methods on ILogger, whose bodies the logging
 * source generator writes from each attribute. Placeholders are matched to parameters by name,
 * ignoring case, so renaming one means renaming the other. An Exception parameter has no
 * placeholder, because it is passed to the logger as the entry's exception. Event ids are unique
 * across the class but do not follow the order of declaration, so look through all of them before
 * taking a new one.
 */
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>Every line the room server writes: user ids and room ids, never a token or a chat text.</summary>
internal static partial class RoomLog
{
    /// <summary>
    /// Takes the error as text, so the entry carries no exception and no stack trace.
    /// </summary>
    [LoggerMessage(131, LogLevel.Warning, "The room port listens on IPv4 loopback only: IPv6 loopback could not be bound ({Error})")]
    public static partial void LoopbackSkipped(this ILogger log, string error);

    /// <summary>
    /// Names no user, so the exception is the only detail that tells one failure from another.
    /// </summary>
    [LoggerMessage(132, LogLevel.Error, "A room-port connection failed")]
    public static partial void ConnectionFailed(this ILogger log, Exception e);

    [LoggerMessage(100, LogLevel.Information, "Room server listening on {Address}:{Port}")]
    public static partial void RoomsListening(this ILogger log, string address, int port);

    /// <summary>
    /// ConnectAsync writes this after it has put the session in place and handed the success reply
    /// to the connection.
    /// </summary>
    [LoggerMessage(101, LogLevel.Information, "User {UserId} connected to the room server")]
    public static partial void Connected(this ILogger log, string userId);

    /// <summary>
    /// Refuse passes "-" when there is no reason, so a failed session check reads "(-)" here and
    /// its cause stands in the ValidatorFailed entry before it.
    /// </summary>
    [LoggerMessage(102, LogLevel.Information, "Room connect refused with code {Code} ({Reason})")]
    public static partial void ConnectRefused(this ILogger log, int code, string reason);

    /// <summary>
    /// Written at the end of Recover, once the session's rooms have been told; a refused recovery
    /// shows up as ConnectRefused instead.
    /// </summary>
    [LoggerMessage(103, LogLevel.Information, "User {UserId} recovered a broken link")]
    public static partial void Recovered(this ILogger log, string userId);

    [LoggerMessage(104, LogLevel.Information, "User {UserId} lost the link; session kept for recovery")]
    public static partial void SessionPaused(this ILogger log, string userId);

    [LoggerMessage(105, LogLevel.Information, "User {UserId} did not recover in time")]
    public static partial void SessionExpired(this ILogger log, string userId);

    [LoggerMessage(106, LogLevel.Information, "Room session of user {UserId} ended ({Why})")]
    public static partial void SessionEnded(this ILogger log, string userId, string why);

    [LoggerMessage(107, LogLevel.Warning, "Room client {UserId} dropped: {Reason}")]
    public static partial void ClientDropped(this ILogger log, string userId, string reason);

    [LoggerMessage(108, LogLevel.Warning, "Room client {UserId} refused: {Reason}")]
    public static partial void ClientRefused(this ILogger log, string userId, string reason);

    /// <summary>
    /// Both ids are strings, so swapped arguments would compile and log the wrong way round. Being
    /// Debug, the entry stays out of a log whose minimum level is Information.
    /// </summary>
    [LoggerMessage(109, LogLevel.Debug, "Room {RoomId} created by user {UserId}")]
    public static partial void RoomCreated(this ILogger log, string roomId, string userId);

    [LoggerMessage(110, LogLevel.Debug, "Room {RoomId} closed")]
    public static partial void RoomClosed(this ILogger log, string roomId);

    /// <summary>
    /// The exception comes first and the id second; the template does not depend on that order, as
    /// it finds RoomId by name.
    /// </summary>
    [LoggerMessage(111, LogLevel.Error, "Room {RoomId} failed to handle an item")]
    public static partial void RoomFault(this ILogger log, Exception error, string roomId);

    /// <summary>
    /// Carries no user id, because the token has not yielded one when the validator throws.
    /// </summary>
    [LoggerMessage(112, LogLevel.Error, "Session check failed")]
    public static partial void ValidatorFailed(this ILogger log, Exception error);

    [LoggerMessage(113, LogLevel.Information, "User {UserId} refused a cash table")]
    public static partial void CashRefused(this ILogger log, string userId);

    /// <summary>
    /// The table comes before the user here, while the message of CashRefused has a user alone;
    /// both arguments are strings, so the compiler does not catch a swap.
    /// </summary>
    [LoggerMessage(114, LogLevel.Information, "Table {TableId} refused a seat to user {UserId}")]
    public static partial void SeatRefused(this ILogger log, string tableId, string userId);

    [LoggerMessage(115, LogLevel.Error, "Holding a seat at table {TableId} for user {UserId} failed")]
    public static partial void SeatHoldFailed(this ILogger log, Exception error, string tableId, string userId);

    [LoggerMessage(116, LogLevel.Error, "Releasing the seat at table {TableId} of user {UserId} failed")]
    public static partial void SeatReleaseFailed(this ILogger log, Exception error, string tableId, string userId);

    /// <summary>
    /// The one Critical event of the class. The exception may be null, for a settlement that went
    /// unwritten without anything being thrown.
    /// </summary>
    [LoggerMessage(117, LogLevel.Critical, "Settlement {Key} was not written")]
    public static partial void SettlementFailed(this ILogger log, Exception? error, string key);

    /// <summary>
    /// Amounts are decimals and print with the scale they carry, so 1.50m appears as 1.50.
    /// </summary>
    [LoggerMessage(118, LogLevel.Information, "Settlement {Key} kept ({Kind}: in {PaidIn}, out {PaidOut}, commission {Commission})")]
    public static partial void SettlementKept(this ILogger log, string key, string kind, decimal paidIn, decimal paidOut, decimal commission);

    // Debug: a client that keeps asking would otherwise fill the log.
    [LoggerMessage(130, LogLevel.Debug, "User {UserId} was refused a new room ({Reason})")]
    public static partial void CreateRefused(this ILogger log, string userId, string reason);

    /// <summary>
    /// Error rather than Critical, since the settlement is offered again; Seconds is a double, so a
    /// wait of half a second prints as 0.5.
    /// </summary>
    [LoggerMessage(119, LogLevel.Error, "Writing settlement {Key} failed; offered again in {Seconds} s")]
    public static partial void SettlementRetrying(this ILogger log, Exception error, string key, double seconds);

    [LoggerMessage(120, LogLevel.Error, "Closing table {TableId} in the ledger failed")]
    public static partial void TableCloseFailed(this ILogger log, Exception error, string tableId);

    /// <summary>
    /// Information, as a seat ending for lack of funds is ordinary play and not a failure.
    /// </summary>
    [LoggerMessage(121, LogLevel.Information, "User {UserId} cannot cover the next deal at table {TableId}; his seat ends")]
    public static partial void SeatEndedShort(this ILogger log, string tableId, string userId);
}
