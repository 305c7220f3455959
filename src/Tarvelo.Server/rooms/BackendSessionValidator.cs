using System.Globalization;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// Checks a connect's token against the backend's sessions (the same tokens sign-in hands out), cash
/// tables against its account rule, and reads a player's name and avatar from his account.
/// </summary>
public sealed class BackendSessionValidator : ISessionValidator
{
    private readonly SessionService _sessions;
    private readonly CashAccess _cash;
    private readonly IBackendStore? _accounts;

    /// <param name="accounts">Where names and avatars are read; without it players sit under their user ids.</param>
    public BackendSessionValidator(SessionService sessions, CashAccess cash, IBackendStore? accounts = null)
    {
        _sessions = sessions;
        _cash = cash;
        _accounts = accounts;
    }

    public async ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken)
    {
        var user = await _sessions.ResolveAsync("Bearer " + token, cancellationToken).ConfigureAwait(false);
        return user?.ToString(CultureInfo.InvariantCulture);
    }

    public async ValueTask<string?> CashRefusalAsync(string user, CancellationToken cancellationToken) =>
        long.TryParse(user, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? await _cash.RefusalAsync(id, cancellationToken).ConfigureAwait(false)
            : CashAccess.NoAccount;

    public async ValueTask<PlayerProfile?> ProfileAsync(string user, CancellationToken cancellationToken)
    {
        if (_accounts is null || !long.TryParse(user, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return null;
        }

        var row = await _accounts.FindUserByIdAsync(id, cancellationToken).ConfigureAwait(false);
        return row is null ? null : new PlayerProfile(row.Name, row.Image);
    }
}
