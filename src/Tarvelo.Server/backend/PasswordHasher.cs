/*
 * Derives password hashes and packs all that is needed to check them into one string. Verify takes
 * the iteration count and salt from that string, not from the current setting, so hashes made
 * under another count still verify.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Salted PBKDF2-HMAC-SHA256 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash"
/// (base64) so that the iteration count can be raised later without breaking old accounts.
/// </summary>
public sealed class PasswordHasher
{
    /// <summary>
    /// Binds the setting for new hashes only; Verify accepts any stored count from 1 up.
    /// </summary>
    public const int MinimumIterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public PasswordHasher(int iterations)
    {
        if (iterations < MinimumIterations)
        {
            throw new ArgumentOutOfRangeException(nameof(iterations), $"PBKDF2 needs at least {MinimumIterations} iterations.");
        }

        Iterations = iterations;
    }

    public int Iterations { get; }

    public string Hash(string password)
    {
        // A fresh salt makes two hashes of one password differ, so compare through Verify, not by
        // string.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, Iterations, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether <paramref name="password"/> matches; <paramref name="needsRehash"/> when the stored hash is weaker than today's setting.</summary>
    public bool Verify(string password, string stored, out bool needsRehash)
    {
        needsRehash = false;
        var parts = stored.Split('$');
        // Base64 has no "$", so a well-formed value splits into exactly four parts. A malformed
        // one returns false instead of throwing.
        if (parts.Length != 4 || parts[0] != Scheme ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }

        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        var actual = Derive(password, salt, iterations, expected.Length);
        var ok = CryptographicOperations.FixedTimeEquals(actual, expected);
        // Set only after a match, when the caller holds the right password to hash again: stored
        // 600000 against a setting of 700000 gives true.
        needsRehash = ok && iterations < Iterations;
        return ok;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
