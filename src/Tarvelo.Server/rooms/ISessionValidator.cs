namespace Tarvelo.Server.Rooms;

/// <summary>Finds the user behind a backend session token presented in a connect frame.</summary>
public interface ISessionValidator
{
    /// <returns>The user id as the wire writes it (decimal text), or null for an unknown, expired or malformed token.</returns>
    ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken);
}
