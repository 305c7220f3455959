using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Six-digit one-time codes. Only a keyed hash is stored: with a million possible codes a plain hash
/// would be read back at once from a copy of the database, so the key lives outside it.
/// </summary>
public sealed class OtpCodes
{
    private readonly byte[] _key;

    public OtpCodes(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 32)
        {
            throw new ArgumentException("The code key must be at least 32 bytes.", nameof(key));
        }

        _key = key;
    }

    public static string NewCode() => RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(16);

    public byte[] Hash(string code, byte[] salt)
    {
        var input = new byte[salt.Length + Encoding.ASCII.GetByteCount(code)];
        salt.CopyTo(input, 0);
        Encoding.ASCII.GetBytes(code, 0, code.Length, input, salt.Length);
        return HMACSHA256.HashData(_key, input);
    }

    /// <summary>Whether the typed text can be a code at all: six ASCII digits once surrounding spaces are taken off.</summary>
    /// <remarks>Anything else is a slip of the keyboard, answered before any try is counted.</remarks>
    public static bool IsWellFormed(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var code = typed.Trim();
        return code.Length == 6 && code.All(char.IsAsciiDigit);
    }

    public bool Matches(string typed, byte[] salt, byte[] storedHash)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (!IsWellFormed(typed))
        {
            // Callers screen these out first; should one slip through, it never matches.
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Hash(typed.Trim(), salt), storedHash);
    }
}
