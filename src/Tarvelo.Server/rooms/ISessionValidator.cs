namespace Tarvelo.Server.Rooms;

/// <summary>What the room server asks the backend about a user: whose a connect's session token is, whether they may play for cash, and how they appear at a table.</summary>
public interface ISessionValidator
{
    /// <returns>The user id as the wire writes it (decimal text), or null for an unknown, expired or malformed token.</returns>
    ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken);

    /// <summary>Asked before a user creates or joins a cash or private table (<see cref="CashTables"/>).</summary>
    /// <returns>Null when the user may; otherwise the text the refusal carries to the player.</returns>
    ValueTask<string?> CashRefusalAsync(string user, CancellationToken cancellationToken);

    /// <summary>Asked once per session, before the user first sits at a table.</summary>
    /// <returns>His name and avatar, or null to seat him under his user id with the first avatar.</returns>
    ValueTask<PlayerProfile?> ProfileAsync(string user, CancellationToken cancellationToken) => ValueTask.FromResult<PlayerProfile?>(null);
}
