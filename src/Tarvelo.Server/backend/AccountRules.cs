using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarvelo.Server.Backend;

/// <summary>What the backend accepts in account fields, and the form it stores them in.</summary>
public static partial class AccountRules
{
    public const int NameMin = 4;
    public const int NameMax = 30;
    public const int PasswordMin = 6;
    public const int PasswordMax = 128;
    public const int KycNameMin = 3;
    public const int KycNameMax = 60;
    public const int EmailMax = 254;
    public const int StateMax = 40;
    public const int AvatarMax = 99;
    public const int MinimumAge = 18;

    /// <summary>The state shown on a profile with none chosen; it means "not given".</summary>
    public const string StatePlaceholder = "Select State";

    /// <summary>Indian Standard Time, which has no daylight saving: "today" for ages and daily limits.</summary>
    public static readonly TimeSpan IndiaOffset = new(5, 30, 0);

    /// <summary>
    /// Ten digits. Registration lets a player type up to 13 characters, so a leading "+91", "91" or
    /// "0" in front of ten digits is taken off; everything else is refused.
    /// </summary>
    public static bool TryMobile(string raw, out string mobile)
    {
        mobile = "";
        var t = raw.Trim();
        if (t.Length == 13 && t.StartsWith("+91", StringComparison.Ordinal))
        {
            t = t[3..];
        }
        else if (t.Length == 12 && t.StartsWith("91", StringComparison.Ordinal))
        {
            t = t[2..];
        }
        else if (t.Length == 11 && t[0] == '0')
        {
            t = t[1..];
        }

        if (t.Length != 10 || !t.All(char.IsAsciiDigit))
        {
            return false;
        }

        mobile = t;
        return true;
    }

    /// <summary>A refusal message for a user name, or null when it is acceptable.</summary>
    public static string? CheckName(string name)
    {
        var t = name.Trim();
        if (t.Length == 0)
        {
            return "Username cannot be blank.";
        }

        if (t.Length < NameMin)
        {
            return $"Username must be at least {NameMin} characters long.";
        }

        if (t.Length > NameMax)
        {
            return $"Username can be at most {NameMax} characters long.";
        }

        return NameLookAlikes.Problem(t);
    }

    /// <summary>Raised whenever <see cref="NameKey"/> changes, so that stored keys are made again.</summary>
    public const int NameKeyVersion = 1;

    /// <summary>
    /// Two names that differ only in letter case, width, spacing, joiners, or letters of another script
    /// drawn like Latin ones are the same name.
    /// </summary>
    public static string NameKey(string name) =>
        SpaceRun().Replace(NameLookAlikes.Fold(name.Trim().Normalize(NormalizationForm.FormKC)), " ");

    public static string? CheckPassword(string password)
    {
        if (password.Length == 0)
        {
            return "Password cannot be blank.";
        }

        if (password.Length < PasswordMin)
        {
            return $"Password must be at least {PasswordMin} characters long.";
        }

        return password.Length > PasswordMax ? $"Password can be at most {PasswordMax} characters long." : null;
    }

    public static bool TryEmail(string raw, out string email)
    {
        email = raw.Trim();
        return email.Length <= EmailMax && EmailPattern().IsMatch(email);
    }

    public static string? CheckKycName(string kycName)
    {
        var t = kycName.Trim();
        if (t.Length < KycNameMin)
        {
            return $"Kyc Name must be at least {KycNameMin} characters long.";
        }

        if (t.Length > KycNameMax)
        {
            return $"Kyc Name can be at most {KycNameMax} characters long.";
        }

        return HasControl(t) ? "Kyc Name holds characters that cannot be used." : null;
    }

    /// <summary>The state as stored: empty for none (the placeholder included); false when unusable.</summary>
    public static bool TryState(string raw, out string state)
    {
        state = raw.Trim();
        if (state == StatePlaceholder)
        {
            state = "";
        }

        return state.Length <= StateMax && !HasControl(state);
    }

    public static bool IsGender(string gender) => gender is "" or "Male" or "Female";

    /// <summary>A date of birth "dd-MM-yyyy" of someone at least 18 years old on <paramref name="today"/>.</summary>
    public static string? CheckDob(string dob, DateOnly today)
    {
        if (!DateOnly.TryParseExact(dob.Trim(), "dd-MM-yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var born) || born.Year < 1900)
        {
            return "Date of birth must be a real date written dd-MM-yyyy.";
        }

        // Moving today back keeps a 29 February birthday waiting until 1 March in other years.
        return born > today.AddYears(-MinimumAge) ? $"You must be at least {MinimumAge} years old to play." : null;
    }

    public static bool TryAvatar(string raw, out int avatar) =>
        int.TryParse(raw.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out avatar) && avatar <= AvatarMax;

    public static DateOnly TodayInIndia(DateTimeOffset now) => DateOnly.FromDateTime(now.ToOffset(IndiaOffset).DateTime);

    private static bool HasControl(string text) => text.Any(char.IsControl);

    [GeneratedRegex(@"\s+")]
    private static partial Regex SpaceRun();

    [GeneratedRegex(@"^[^@\s""<>\\]+@[^@\s""<>\\]+\.[A-Za-z]{2,}$")]
    private static partial Regex EmailPattern();
}
