namespace Tarvelo.Server.Rooms;

/// <summary>What the room server asks the backend about a user: whose a connect's session token is, and whether they may play for cash.</summary>
public interface ISessionValidator
{
    /// <returns>The user id as the wire writes it (decimal text), or null for an unknown, expired or malformed token.</returns>
    ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken);

    /// <summary>Asked before a user creates or joins a cash or private table (<see cref="CashTables"/>).</summary>
    /// <returns>Null when the user may; otherwise the text the refusal carries to the player.</returns>
    ValueTask<string?> CashRefusalAsync(string user, CancellationToken cancellationToken);
}
