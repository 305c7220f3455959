using System.Globalization;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server.Rooms;

/// <summary>Checks a connect's token against the backend's sessions: the same tokens sign-in hands out.</summary>
public sealed class BackendSessionValidator : ISessionValidator
{
    private readonly SessionService _sessions;

    public BackendSessionValidator(SessionService sessions) => _sessions = sessions;

    public async ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken)
    {
        var user = await _sessions.ResolveAsync("Bearer " + token, cancellationToken).ConfigureAwait(false);
        return user?.ToString(CultureInfo.InvariantCulture);
    }
}
