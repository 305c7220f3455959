using System.Globalization;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server.Rooms;

/// <summary>Checks a connect's token against the backend's sessions (the same tokens sign-in hands out) and cash tables against its account rule.</summary>
public sealed class BackendSessionValidator : ISessionValidator
{
    private readonly SessionService _sessions;
    private readonly CashAccess _cash;

    public BackendSessionValidator(SessionService sessions, CashAccess cash)
    {
        _sessions = sessions;
        _cash = cash;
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
}
