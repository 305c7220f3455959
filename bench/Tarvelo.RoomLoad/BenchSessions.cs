using Tarvelo.Server.Rooms;

namespace Tarvelo.RoomLoad;

/// <summary>Tokens of the form "bench-N" stand for user N; the run measures the room server, not the session store.</summary>
internal sealed class BenchSessions : ISessionValidator
{
    public const string Prefix = "bench-";

    public ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken) =>
        ValueTask.FromResult(token.StartsWith(Prefix, StringComparison.Ordinal) ? token[Prefix.Length..] : null);

    // The run's rooms are no cash tables; any user may sit anywhere.
    public ValueTask<string?> CashRefusalAsync(string user, CancellationToken cancellationToken) => ValueTask.FromResult<string?>(null);
}
