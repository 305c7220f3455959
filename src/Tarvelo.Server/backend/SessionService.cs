using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>Issues sessions at sign-in and sign-up and finds the user behind a presented token.</summary>
public sealed class SessionService
{
    // Writing the last use on every request would make every read a write; a minute is fine-grained enough for a 30-day lifetime.
    private static readonly TimeSpan TouchGranularity = TimeSpan.FromMinutes(1);

    private readonly IBackendStore _store;
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;

    public SessionService(IBackendStore store, TimeProvider time, TimeSpan lifetime)
    {
        _store = store;
        _time = time;
        _lifetime = lifetime;
    }

    public async Task<string> IssueAsync(long userId, CancellationToken ct)
    {
        var token = SessionTokens.NewToken();
        await _store.CreateSessionAsync(SessionTokens.HashOf(token), userId, Now(), ct).ConfigureAwait(false);
        return token;
    }

    /// <summary>The user id of a valid session named by the Authorization header; null for none, unknown or expired.</summary>
    public Task<long?> ResolveAsync(string? authorization, CancellationToken ct) =>
        SessionTokens.TryRead(authorization, out var token) ? ResolveTokenAsync(token, ct) : Task.FromResult<long?>(null);

    /// <summary>The user id of a valid session token as issued (no "Bearer " prefix); a use keeps it alive.</summary>
    public async Task<long?> ResolveTokenAsync(string token, CancellationToken ct)
    {
        if (!SessionTokens.TryRead("Bearer " + token, out _))
        {
            return null;
        }

        var hash = SessionTokens.HashOf(token);
        var session = await _store.FindSessionAsync(hash, ct).ConfigureAwait(false);
        if (session is null)
        {
            return null;
        }

        var now = Now();
        if (now - session.LastUsedAt >= (long)_lifetime.TotalMilliseconds)
        {
            await _store.DeleteSessionAsync(hash, ct).ConfigureAwait(false);
            return null;
        }

        if (now - session.LastUsedAt >= (long)TouchGranularity.TotalMilliseconds)
        {
            await _store.TouchSessionAsync(hash, now, ct).ConfigureAwait(false);
        }

        return session.UserId;
    }

    /// <summary>Ends the session of a token as issued; a token that names no session changes nothing.</summary>
    public Task RevokeAsync(string token, CancellationToken ct) => _store.DeleteSessionAsync(SessionTokens.HashOf(token), ct);

    /// <summary>Ends every session of an account, on every device; returns how many there were.</summary>
    public Task<int> RevokeAllAsync(long userId, CancellationToken ct) => _store.DeleteSessionsOfUserAsync(userId, ct);

    public Task<int> DeleteExpiredAsync(CancellationToken ct) =>
        _store.DeleteSessionsIdleSinceAsync(Now() - (long)_lifetime.TotalMilliseconds, ct);

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
