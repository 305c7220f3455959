using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tarvelo.Server.Backend;

/// <summary>Session tokens (and the requester tokens of codes): 32 random bytes as base64url without padding; only their SHA-256 is stored.</summary>
public static class SessionTokens
{
    private const int TokenBytes = 32;
    private const int TokenLength = 43;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer ..." header, when it has the shape of one of ours.</summary>
    public static bool TryRead(string? authorization, out string token)
    {
        token = "";
        const string prefix = "Bearer ";
        if (authorization is null || !authorization.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var candidate = authorization[prefix.Length..].Trim();
        if (!IsWellFormed(candidate))
        {
            return false;
        }

        token = candidate;
        return true;
    }

    /// <summary>Whether the text has the shape of a token made by <see cref="NewToken"/>.</summary>
    public static bool IsWellFormed(string candidate) =>
        candidate.Length == TokenLength && candidate.All(IsBase64UrlChar);

    private static bool IsBase64UrlChar(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_';
}
