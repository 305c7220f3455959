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

    public bool Matches(string typed, byte[] salt, byte[] storedHash)
    {
        var code = typed.Trim();
        if (code.Length != 6 || !code.All(char.IsAsciiDigit))
        {
            // Still compare, so a malformed guess costs the same as a wrong one.
            code = "------";
        }

        return CryptographicOperations.FixedTimeEquals(Hash(code, salt), storedHash);
    }
}
