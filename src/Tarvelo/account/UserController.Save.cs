using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Account;

public sealed partial class UserController
{
    /// <summary>Takes over a user record member by member; false when the record is rejected.</summary>
    /// <remarks>
    /// A required member that is missing or does not convert rejects the record where it stands:
    /// the members read before it, and the keys stored before it, keep their new values. A record
    /// that names no user (no id, or the id of nobody) is rejected before anything is taken, so a
    /// faulty reply can never look like a sign-in.
    /// </remarks>
    public bool Save(JsonElement node)
    {
        try
        {
            return Take(node);
        }
        finally
        {
            _prefs.Save();
        }
    }

    private bool Take(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return Reject("user record is not an object");
        }

        var id = WireValue.Text(node, "id");
        if (id.Length == 0 || id == NoUser)
        {
            return Reject("id names no user");
        }

        _prefs.SetString(PrefKeys.USER_TOKEN, id);
        ID = id;

        Name = WireValue.Text(node, "name");
        Mobile = WireValue.Text(node, "mobile");
        Email = WireValue.Text(node, "email");
        KYC_Name = WireValue.Text(node, "kyc_name");
        State = WireValue.Text(node, "state");
        Gender = WireValue.Text(node, "gender");

        if (!RequiredInt(node, "loyalty_point", out var loyalty))
        {
            return false;
        }

        LoyaltyPoint = loyalty;
        if (!RequiredInt(node, "image", out var pic))
        {
            return false;
        }

        Pic = pic;
        DOB = WireValue.Text(node, "dob");

        if (!RequiredDecimal(node, "coin", out var coin))
        {
            return false;
        }

        Coin = coin;
        if (!RequiredDecimal(node, "deposite", out var deposit))
        {
            return false;
        }

        DepositCoin = deposit;
        if (!RequiredDecimal(node, "bonus", out var bonus))
        {
            return false;
        }

        Bonus = bonus;
        PracticeCoin = WireValue.TryDecimal(WireValue.Text(node, "practice_coin"), out var practice) ? practice : 0;

        // Not kept, but a record without it is not a whole record.
        if (!RequiredInt(node, "email_v", out _) || !RequiredInt(node, "mobile_v", out var mobileV))
        {
            return false;
        }

        MobileVerified = mobileV == 1;

        ReferCode = WireValue.Text(node, "r_code");
        ID_Type = WireValue.Text(node, "id_type");
        Bank = WireValue.Text(node, "bank");
        ID_Proof = WireValue.Text(node, "icard");

        if (!RequiredInt(node, "hasBankInfo", out var hasBank))
        {
            return false;
        }

        hasBankInfo = hasBank == 1;
        BankInfo = Member(node, "bank_data");

        if (!RequiredInt(node, "bank_verify", out var panState))
        {
            return false;
        }

        PANVerified = panState;
        if (!RequiredInt(node, "icard_verify", out var idState))
        {
            return false;
        }

        IDVerified = idState;

        _prefs.SetString(PrefKeys.PAN_NUMBER, WireValue.Text(node, "pan_number"));
        _prefs.SetString(PrefKeys.PAN_NAME, KYC_Name);
        _prefs.SetString(PrefKeys.AADHAR_NUMBER, WireValue.Text(node, "aadhar_number"));
        _prefs.SetString(PrefKeys.AADHAR_NAME, KYC_Name);
        _prefs.SetString(PrefKeys.AADHAR_DOB, DOB);

        _prefs.SetInt(PrefKeys.AADHAR_ID, IDVerified == 1 ? 1 : 0);
        _prefs.SetInt(PrefKeys.PAN_ID, PANVerified == 1 ? 1 : 0);

        if (hasBankInfo)
        {
            _prefs.SetString(PrefKeys.BANK_USER_NAME, WireValue.Text(BankInfo, "name"));
            _prefs.SetString(PrefKeys.BANK_NAME, WireValue.Text(BankInfo, "bank_name"));
            _prefs.SetInt(PrefKeys.BANK_ID, 1);
        }
        else
        {
            _prefs.SetInt(PrefKeys.BANK_ID, 0);
        }

        if (!RequiredInt(node, "monthly_limit", out var monthly))
        {
            return false;
        }

        MonthlyLimit = monthly;
        if (!RequiredInt(node, "daily_limit", out var daily))
        {
            return false;
        }

        DailyLimit = daily;
        if (!RequiredInt(node, "max_monthly_limit", out var maxMonthly))
        {
            return false;
        }

        MonthlyMaxLimit = maxMonthly;
        if (!RequiredInt(node, "max_daily_limit", out var maxDaily))
        {
            return false;
        }

        DailyMaxLimit = maxDaily;
        return true;
    }

    // Failure descriptions name the member only: values may be tokens or identity numbers.
    private bool RequiredInt(JsonElement node, string key, out int value)
    {
        if (WireValue.TryInt(node, key, out value))
        {
            return true;
        }

        Reject(Describe(node, key, "an integer"));
        return false;
    }

    private bool RequiredDecimal(JsonElement node, string key, out decimal value)
    {
        if (WireValue.TryDecimal(node, key, out value))
        {
            return true;
        }

        Reject(Describe(node, key, "a decimal"));
        return false;
    }

    private static string Describe(JsonElement node, string key, string form) =>
        Member(node, key).ValueKind == JsonValueKind.Undefined ? key + " is missing" : key + " is not " + form;

    private bool Reject(string description)
    {
        _log.Error("Error Find " + description);
        return false;
    }

    /// <summary>A member as a detached element; undefined when absent or when the node is not an object.</summary>
    private static JsonElement Member(JsonElement node, string key)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            return default;
        }

        try
        {
            return node.TryGetProperty(key, out var v) ? v.Clone() : default;
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }
}
