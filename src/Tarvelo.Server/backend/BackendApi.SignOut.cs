namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    /// <remarks>
    /// Ends the session the request came with, so a token copied from the device is worthless after
    /// sign-out. Without a live session there is nothing to end: the answer is still "OK", as the
    /// player is signed out either way (a request naming a user without one never gets here, see <see cref="SessionRule"/>).
    /// </remarks>
    private async Task<BackendReply> LogoutAsync(TagRequest request, CancellationToken ct)
    {
        if (request is { SessionUser: { } userId, SessionToken: { } token })
        {
            await _sessions.RevokeAsync(token, ct).ConfigureAwait(false);
            // A signed-out device gets no more of the account's pushes.
            var device = request.Form["device"].Trim();
            if (device.Length > 0)
            {
                await _store.DeletePushTokensAsync(userId, device, ct).ConfigureAwait(false);
            }

            _log.SignedOut(userId);
        }

        return BackendReply.Ok(message: "Signed out.");
    }

    /// <remarks>Every session of the account ends, this one included; other accounts keep theirs.</remarks>
    private async Task<BackendReply> LogoutAllAsync(TagRequest request, CancellationToken ct)
    {
        if (!SessionRule.NamesUser(request.Form["user_id"]) || request.SessionUser is not { } userId)
        {
            return BackendReply.Fail("Please sign in.");
        }

        var ended = await _sessions.RevokeAllAsync(userId, ct).ConfigureAwait(false);
        await _store.DeletePushTokensAsync(userId, null, ct).ConfigureAwait(false);
        _log.SignedOutEverywhere(userId, ended);
        return BackendReply.Ok(message: "Signed out on every device.");
    }
}
