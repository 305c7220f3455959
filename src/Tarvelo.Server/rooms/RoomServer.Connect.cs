/*
 * Turns the first frame of a connection into a session, either a new one or one recovered after a
 * broken link. ConnectAsync runs its checks in a fixed order: closing, protocol version, app key,
 * token, then user name; the validator is not called for a frame that fails an earlier one. A
 * recover then goes to Recover, which attaches the link to the existing session, while a connect
 * puts a new session into _sessions under the user's id. Failures end in Refuse, which logs,
 * answers and closes.
 */
using System.Net.WebSockets;

namespace Tarvelo.Server.Rooms;

public sealed partial class RoomServer
{
    private async Task ConnectAsync(RoomConnection c, ClientFrame f)
    {
        var req = f.Req;
        var recover = f.Op == ClientOp.Recover;
        if (_closing)
        {
            Refuse(c, req, ResultCodes.ServerClosed, Protocol.Reasons.ServerClosing);
            return;
        }

        if (f.Version != Protocol.Major)
        {
            Refuse(c, req, ResultCodes.Failed, Protocol.Reasons.UnsupportedVersion);
            return;
        }

        if (!AppKeyMatches(f.AppKey))
        {
            Refuse(c, req, ResultCodes.AuthError, Protocol.Reasons.BadAppKey);
            return;
        }

        string? user = null;
        // A missing or empty token skips the validator, leaves user null and ends as BadToken
        // below.
        if (!string.IsNullOrEmpty(f.Auth))
        {
            try
            {
                user = await _validator.ValidateAsync(f.Auth, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A validator that throws gives Failed, not AuthError, so the client is not told
                // that its token is bad when the check itself broke.
                _log.ValidatorFailed(e);
                Refuse(c, req, ResultCodes.Failed, null);
                return;
            }
        }

        if (user is null)
        {
            Refuse(c, req, ResultCodes.AuthError, Protocol.Reasons.BadToken);
            return;
        }

        // Connect names its user and it must be the token's; a recover may leave it out.
        if ((!recover || f.User is not null) && f.User != user)
        {
            Refuse(c, req, ResultCodes.AuthError, Protocol.Reasons.UserMismatch);
            return;
        }

        if (recover)
        {
            Recover(c, f, user);
            return;
        }

        // A user who already has a session passes even when full, since he replaces an entry
        // instead of adding one: with MaxConnections 50000 and 50000 sessions, he gets in and a
        // newcomer gets ServerFull.
        if (_sessions.Count >= _options.MaxConnections && !_sessions.ContainsKey(user))
        {
            Refuse(c, req, ResultCodes.ServerClosed, Protocol.Reasons.ServerFull);
            return;
        }

        var session = new UserSession(user, c);
        UserSession? replaced = null;
        // The update delegate may run more than once under contention, so it only notes the old
        // session; ending it waits until the swap is final.
        _sessions.AddOrUpdate(user, session, (_, old) =>
        {
            replaced = old;
            return session;
        });
        c.Session = session;
        if (replaced is not null)
        {
            // One session per user: a new connect starts afresh, the old seats are given up.
            EndSession(replaced, Protocol.Reasons.Replaced, null);
        }

        c.TrySend(ServerFrames.ConnectDone(req, ResultCodes.Success, null, user, session.RecoveryToken, _options.RecoveryAllowance));
        _log.Connected(user);
    }

    private void Recover(RoomConnection c, ClientFrame f, string user)
    {
        // An unknown user, a missing secret and a wrong one get the same answer, so the reply does
        // not tell which it was.
        if (!_sessions.TryGetValue(user, out var session) || f.Recovery is null || !SameSecret(session.RecoveryToken, f.Recovery))
        {
            Refuse(c, f.Req, ResultCodes.Failed, Protocol.Reasons.RecoveryRefused);
            return;
        }

        // Built before the resume because Resume takes the reply along with the connection; no
        // separate send follows here.
        var reply = ServerFrames.ConnectDone(f.Req, ResultCodes.Recovered, null, user, session.RecoveryToken, _options.RecoveryAllowance);
        // Null means the session could not be resumed even though the secret matched.
        if (session.Resume(c, reply) is not { } resumed)
        {
            Refuse(c, f.Req, ResultCodes.Failed, Protocol.Reasons.RecoveryRefused);
            return;
        }

        c.Session = session;
        // A link the server still thought alive (half open) gives way to the new one.
        resumed.Replaced?.BeginClose(WebSocketCloseStatus.PolicyViolation,
            ServerFrames.Error(null, ResultCodes.NotAllowed, Protocol.Reasons.Replaced, "This session was recovered on another link."));
        foreach (var room in resumed.Rooms)
        {
            room.SessionChanged(session);
        }

        _log.Recovered(user);
    }

    private void Refuse(RoomConnection c, long? req, int code, string? reason)
    {
        _log.ConnectRefused(code, reason ?? "-");
        // AuthError alone closes as a policy violation; the other codes close normally, and the
        // client reads the cause from the frame.
        c.BeginClose(code == ResultCodes.AuthError ? WebSocketCloseStatus.PolicyViolation : WebSocketCloseStatus.NormalClosure,
            ServerFrames.ConnectDone(req, code, reason));
    }
}
