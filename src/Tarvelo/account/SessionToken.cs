namespace Tarvelo.Account;

/// <summary>The shape a backend session token must have before it is stored and sent as a header.</summary>
public static class SessionToken
{
    public const int MinLength = 16;
    public const int MaxLength = 512;

    /// <summary>True for base64url text (letters, digits, '-' and '_') of a sane length.</summary>
    /// <remarks>The token goes into an HTTP header; anything else (spaces, line breaks) is refused rather than sent.</remarks>
    public static bool IsWellFormed(string? token) =>
        token is { Length: >= MinLength and <= MaxLength } && token.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
