/*
 * Checks password hashing, one-time codes, session tokens, percent-decoding and the mobile number
 * rule by calling the classes directly, without a server or a database. The tests share no state:
 * keys, salts and tokens are made fresh inside the test that uses them. Expected values written
 * out in full, such as the hash prefix, pin formats that stored data and clients rely on.
 */
using System.Security.Cryptography;
using System.Text;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server.Tests.Backend;

public sealed class SecurityPartsTests
{
    [Fact]
    public void Password_hashes_are_salted_PBKDF2_with_the_iterations_written_in()
    {
        var hasher = new PasswordHasher(PasswordHasher.MinimumIterations);

        var a = hasher.Hash("same password");
        var b = hasher.Hash("same password");

        // The scheme and iteration count stand in the stored text, which lets Verify work on
        // hashes made with another count.
        Assert.StartsWith("pbkdf2-sha256$600000$", a, StringComparison.Ordinal);
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("same password", a, StringComparison.Ordinal);
        Assert.True(hasher.Verify("same password", a, out var rehash));
        Assert.False(rehash);
        Assert.False(hasher.Verify("same passworD", a, out _));
    }

    [Fact]
    public void An_older_weaker_hash_still_verifies_and_asks_to_be_replaced()
    {
        // Builds a stored value by hand in the layout scheme$iterations$salt$hash, with salt and
        // hash in base64. Verify has to use the 1000 written there to get a match, and as 1000 is
        // below the hasher's 600000 it must also set rehash.
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("old password"), salt, 1000, HashAlgorithmName.SHA256, 32);
        var stored = "pbkdf2-sha256$1000$" + Convert.ToBase64String(salt) + "$" + Convert.ToBase64String(hash);

        Assert.True(new PasswordHasher(PasswordHasher.MinimumIterations).Verify("old password", stored, out var rehash));
        Assert.True(rehash);
    }

    /// <summary>
    /// Blank text, missing parts, zero iterations, a salt that is not base64 and an unknown scheme
    /// must each give false; an exception would fail the test too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$600000$not base64$AAAA")]
    [InlineData("md5$1$AAAA$AAAA")]
    public void A_damaged_hash_never_verifies(string stored)
    {
        Assert.False(new PasswordHasher(PasswordHasher.MinimumIterations).Verify("anything", stored, out _));
    }

    [Fact]
    public void Fewer_than_600000_iterations_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PasswordHasher(PasswordHasher.MinimumIterations - 1));
    }

    [Fact]
    public void Codes_are_six_digits_and_only_their_keyed_hash_matches()
    {
        var codes = new OtpCodes(RandomNumberGenerator.GetBytes(32));
        var other = new OtpCodes(RandomNumberGenerator.GetBytes(32));
        var salt = OtpCodes.NewSalt();
        var code = OtpCodes.NewCode();
        var hash = codes.Hash(code, salt);

        Assert.Matches("^[0-9]{6}$", code);
        // Spaces around a typed code are ignored. The three checks after this one change one input
        // each (key, salt, code), and any such change must break the match.
        Assert.True(codes.Matches(" " + code + " ", salt, hash));
        Assert.False(other.Matches(code, salt, hash));
        Assert.False(codes.Matches(code, OtpCodes.NewSalt(), hash));
        Assert.False(codes.Matches(code + "0", salt, hash));
        // One draw could miss a generator that drops leading zeros, since about nine codes in ten
        // do not start with 0; twenty draws make that much less likely.
        Assert.Equal(20, Enumerable.Range(0, 20).Select(_ => OtpCodes.NewCode()).Count(c => c.Length == 6 && c.All(char.IsAsciiDigit)));
    }

    [Fact]
    public void Session_tokens_are_43_base64url_characters_and_only_ours_are_read()
    {
        var token = SessionTokens.NewToken();

        // 43 characters is what 32 bytes take in base64url without padding, which is why a
        // trailing "=" is refused below.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        Assert.True(SessionTokens.TryRead("Bearer " + token, out var read));
        Assert.Equal(token, read);
        Assert.False(SessionTokens.TryRead(token, out _));
        Assert.False(SessionTokens.TryRead("Basic " + token, out _));
        Assert.False(SessionTokens.TryRead("Bearer " + token + "=", out _));
        Assert.Equal(32, SessionTokens.HashOf(token).Length);
    }

    /// <summary>
    /// A plus sign stays a plus, unlike in form decoding; a space has to arrive as %20. Escapes are
    /// joined as UTF-8 bytes, so %e2%82%b9 becomes the single character ₹.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a%20b", "a b")]
    [InlineData("a+b", "a+b")]
    [InlineData("%2b%2B", "++")]
    [InlineData("%e2%82%b9100", "₹100")]
    [InlineData("%22%5c%27", "\"\\'")]
    [InlineData("₹", "₹")]
    public void Values_are_percent_decoded(string wire, string text)
    {
        Assert.True(PercentDecoding.TryDecode(wire, out var decoded));
        Assert.Equal(text, decoded);
    }

    /// <summary>
    /// The first three are broken escapes. The rest are well-formed escapes but bad UTF-8: ff never
    /// occurs in it, c3 lacks its second byte, and ed a0 80 would encode a surrogate.
    /// </summary>
    [Theory]
    [InlineData("%")]
    [InlineData("%2")]
    [InlineData("%zz")]
    [InlineData("%ff")]
    [InlineData("%c3")]
    [InlineData("%ed%a0%80")]
    public void A_broken_escape_or_non_UTF8_bytes_do_not_decode(string wire)
    {
        Assert.False(PercentDecoding.TryDecode(wire, out _));
    }

    /// <summary>
    /// Outer spaces and one prefix of +91, 91 or 0 are dropped, and exactly ten ASCII digits must
    /// remain. The last row has ten digits of another script, which char.IsDigit would accept.
    /// </summary>
    [Theory]
    [InlineData("9876543210", "9876543210")]
    [InlineData("+919876543210", "9876543210")]
    [InlineData("919876543210", "9876543210")]
    [InlineData("09876543210", "9876543210")]
    [InlineData(" 9876543210 ", "9876543210")]
    [InlineData("987654321", null)]
    [InlineData("98765432100", null)]
    [InlineData("+449876543210", null)]
    [InlineData("98765-43210", null)]
    [InlineData("٩٨٧٦٥٤٣٢١٠", null)]
    public void Mobile_numbers_are_ten_digits_after_an_Indian_prefix(string typed, string? stored)
    {
        Assert.Equal(stored is not null, AccountRules.TryMobile(typed, out var mobile));
        // On refusal the out value is an empty string, not null.
        Assert.Equal(stored ?? "", mobile);
    }
}
