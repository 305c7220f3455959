namespace Tarvelo.Server.Backend;

/// <summary>One decoded TAG request and the user of the session that came with it (null for none).</summary>
/// <remarks>By the time a handler sees it, any user named by "id" or "user_id" is the session's user.</remarks>
public sealed record TagRequest(WireForm Form, long? SessionUser)
{
    /// <summary>The token of that session, for sign-out to end it; null without a valid session.</summary>
    /// <remarks>Internal, so the record's generated text (a log line, a debugger) never prints it.</remarks>
    internal string? SessionToken { get; init; }
}
