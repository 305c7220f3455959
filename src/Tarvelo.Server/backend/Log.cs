/*
 * Declares the server's log lines as extension methods on ILogger, whose bodies the LoggerMessage
 * source generator writes at build time. Each placeholder is matched to a parameter by name, so
 * the two must be renamed together. The generated code checks the level first, so a disabled Debug
 * line formats nothing, though its arguments are still evaluated by the caller. The event ids do
 * not run in file order; look through them all before giving a new line its number.
 */
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Every line the server writes. A request's own lines are Debug; Information holds start-up and the
/// periodic summary (<see cref="ServerTally"/>), with warnings and errors above it. None takes a
/// password, a code, a mobile number, an identity number, a push token or a session token; account
/// ids and code record numbers are enough.
/// </summary>
internal static partial class Log
{
    [LoggerMessage(1, LogLevel.Information, "Backend listening on {Url}api, data in {Folder}; connections at most {Api} open here ({ApiPerClient} per address), {Rooms} on the room port ({RoomsPerClient} per address), open-file limit {FileLimit}")]
    public static partial void Listening(this ILogger log, Uri url, string folder, int api, int apiPerClient, int rooms, int roomsPerClient, long fileLimit);

    /// <summary>
    /// ReadFormAsync sends the same reason to the client in its 400 reply.
    /// </summary>
    [LoggerMessage(2, LogLevel.Debug, "Request refused: {Reason}")]
    public static partial void RequestRefused(this ILogger log, string reason);

    /// <summary>
    /// Takes no argument, so the unrecognised text a client sent stays out of the log.
    /// </summary>
    [LoggerMessage(3, LogLevel.Debug, "Unknown TAG refused")]
    public static partial void UnknownTag(this ILogger log);

    /// <summary>
    /// TagAsync writes this only after the tag proved to be a known one, so the tag is not
    /// arbitrary client text; the client gets a 401.
    /// </summary>
    [LoggerMessage(4, LogLevel.Debug, "{Tag} refused: no session of the user it names")]
    public static partial void SessionRefused(this ILogger log, string tag);

    /// <summary>
    /// The status is the reply's own text, not its HTTP code: a FAIL sent with 200 and a FAIL sent
    /// with 404 read the same.
    /// </summary>
    [LoggerMessage(5, LogLevel.Debug, "{Tag} answered {Status}")]
    public static partial void TagAnswered(this ILogger log, string tag, string status);

    /// <summary>
    /// The exception has no placeholder; the generator hands it to the logger as the entry's
    /// exception, so providers can print its stack trace.
    /// </summary>
    [LoggerMessage(6, LogLevel.Error, "Request to {Path} failed")]
    public static partial void RequestFailed(this ILogger log, Exception error, string? path);

    [LoggerMessage(8, LogLevel.Information, "Since the last summary: {Counts}")]
    public static partial void Summary(this ILogger log, string counts);

    [LoggerMessage(16, LogLevel.Debug, "Account {UserId} locked after wrong passwords")]
    public static partial void AccountLocked(this ILogger log, long userId);

    /// <summary>
    /// The caller must keep count of the lines it held back and pass that number as leftOut.
    /// </summary>
    [LoggerMessage(7, LogLevel.Warning, "Client mistake: {What} (HTTP {Status}); {LeftOut} more since the last such line")]
    public static partial void ClientFault(this ILogger log, string what, int status, int leftOut);

    [LoggerMessage(10, LogLevel.Debug, "Account {UserId} created")]
    public static partial void AccountCreated(this ILogger log, long userId);

    [LoggerMessage(11, LogLevel.Debug, "Account {UserId} signed in")]
    public static partial void SignedIn(this ILogger log, long userId);

    [LoggerMessage(12, LogLevel.Debug, "Wrong password for account {UserId}")]
    public static partial void WrongPassword(this ILogger log, long userId);

    [LoggerMessage(13, LogLevel.Debug, "Account {UserId} updated its profile")]
    public static partial void ProfileUpdated(this ILogger log, long userId);

    [LoggerMessage(14, LogLevel.Debug, "Account {UserId} signed out")]
    public static partial void SignedOut(this ILogger log, long userId);

    [LoggerMessage(15, LogLevel.Debug, "Account {UserId} signed out everywhere ({Sessions} sessions ended)")]
    public static partial void SignedOutEverywhere(this ILogger log, long userId, int sessions);

    [LoggerMessage(20, LogLevel.Debug, "Code {Record} sent ({Channel})")]
    public static partial void CodeSent(this ILogger log, long record, string channel);

    [LoggerMessage(21, LogLevel.Debug, "Code refused: hourly cap reached ({Channel})")]
    public static partial void CodeCapReached(this ILogger log, string channel);

    /// <summary>
    /// The error is plain text, not an exception, so no stack trace is logged; it must not carry
    /// the code or the address.
    /// </summary>
    [LoggerMessage(22, LogLevel.Warning, "Code {Record} could not be delivered ({Channel}): {Error}")]
    public static partial void CodeNotDelivered(this ILogger log, long record, string channel, string error);

    [LoggerMessage(23, LogLevel.Debug, "Code {Record}: {Outcome}")]
    public static partial void CodeTried(this ILogger log, long record, OtpStatus outcome);

    [LoggerMessage(30, LogLevel.Debug, "Push token saved (account {UserId})")]
    public static partial void PushTokenSaved(this ILogger log, long userId);

    /// <summary>
    /// Names the region only; the device's coordinates are not written.
    /// </summary>
    [LoggerMessage(31, LogLevel.Debug, "Position refused: inside {Region}")]
    public static partial void PositionRefused(this ILogger log, string region);
}
