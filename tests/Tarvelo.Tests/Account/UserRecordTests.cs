/*
 * Checks how User.Save copies a JSON user record into the user's properties and the preferences,
 * and what remains when a member is faulty. The reader works through the record in a fixed order
 * and stops at the first fault, keeping what it took before. Probes ties each resulting value to
 * its step in that order, and MemberSteps names the member read at each step. The fault test
 * combines the two to work out which values must come from the new record and which from the old
 * one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvelo.Account;

namespace Tarvelo.Tests.Account;

public class UserRecordTests
{
    // Every value the reader takes, at the place in the record where it is taken.
    private static readonly (int Step, string What, Func<AccountFixture, object> Probe)[] Probes =
    [
        (0, "ID", f => f.User.ID),
        (0, "USER_TOKEN", f => f.Prefs.GetString("USER_TOKEN")),
        (1, "Name", f => f.User.Name),
        (2, "Mobile", f => f.User.Mobile),
        (3, "Email", f => f.User.Email),
        (4, "KYC_Name", f => f.User.KYC_Name),
        (5, "State", f => f.User.State),
        (6, "Gender", f => f.User.Gender),
        (7, "LoyaltyPoint", f => f.User.LoyaltyPoint),
        (8, "Pic", f => f.User.Pic),
        (9, "DOB", f => f.User.DOB),
        (10, "Coin", f => f.User.Coin),
        (11, "DepositCoin", f => f.User.DepositCoin),
        (12, "Bonus", f => f.User.Bonus),
        (14, "MobileVerified", f => f.User.MobileVerified),
        (15, "ReferCode", f => f.User.ReferCode),
        (16, "ID_Type", f => f.User.ID_Type),
        (17, "Bank", f => f.User.Bank),
        (18, "ID_Proof", f => f.User.ID_Proof),
        (19, "hasBankInfo", f => f.User.hasBankInfo),
        (20, "BankInfo", f => f.User.BankInfo.GetRawText()),
        (21, "PANVerified", f => f.User.PANVerified),
        (22, "IDVerified", f => f.User.IDVerified),
        (23, "PAN_NUMBER", f => f.Prefs.GetString("PAN_NUMBER")),
        (23, "PAN_NAME", f => f.Prefs.GetString("PAN_NAME")),
        (23, "AADHAR_NUMBER", f => f.Prefs.GetString("AADHAR_NUMBER")),
        (23, "AADHAR_NAME", f => f.Prefs.GetString("AADHAR_NAME")),
        (23, "AADHAR_DOB", f => f.Prefs.GetString("AADHAR_DOB")),
        (23, "AADHAR_ID", f => f.Prefs.GetInt("AADHAR_ID")),
        (23, "PAN_ID", f => f.Prefs.GetInt("PAN_ID")),
        (23, "BANK_ID", f => f.Prefs.GetInt("BANK_ID")),
        (23, "BANK_USER_NAME", f => f.Prefs.GetString("BANK_USER_NAME")),
        (23, "BANK_NAME", f => f.Prefs.GetString("BANK_NAME")),
        (24, "MonthlyLimit", f => f.User.MonthlyLimit),
        (25, "DailyLimit", f => f.User.DailyLimit),
        (26, "MonthlyMaxLimit", f => f.User.MonthlyMaxLimit),
        (27, "DailyMaxLimit", f => f.User.DailyMaxLimit),
    ];

    /// <summary>
    /// The position of a name is the Step number used in Probes, so both tables must change
    /// together when the reading order changes. For example "coin" is at 10 and "max_daily_limit"
    /// at 27. "email_v" at 13 can reject a record but has no probe. "(stores)" at 23 is no member:
    /// it marks the point where the preference keys are written, after icard_verify and before the
    /// limits.
    /// </summary>
    private static readonly string[] MemberSteps =
    [
        "id", "name", "mobile", "email", "kyc_name", "state", "gender", "loyalty_point", "image", "dob", "coin",
        "deposite", "bonus", "email_v", "mobile_v", "r_code", "id_type", "bank", "icard", "hasBankInfo", "bank_data",
        "bank_verify", "icard_verify", "(stores)", "monthly_limit", "daily_limit", "max_monthly_limit", "max_daily_limit",
    ];

    [Fact]
    public void A_whole_record_fills_every_field_and_key()
    {
        var f = new AccountFixture();

        Assert.True(f.User.Save(AccountFixture.Element(UserRecords.B())));

        var u = f.User;
        Assert.Equal(("42", "Ravi", "9123456780", "0", "Ravi Kumar", "Goa", "Male"), (u.ID, u.Name, u.Mobile, u.Email, u.KYC_Name, u.State, u.Gender));
        // The date of birth is the text "null" in the record, and it is kept as text.
        Assert.Equal((7, 5, "null"), (u.LoyaltyPoint, u.Pic, u.DOB));
        Assert.Equal((20.5m, 10m, 2.25m), (u.Coin, u.DepositCoin, u.Bonus));
        Assert.Equal((true, "RAVI7", "Passport", "docs/pan-b.png", "docs/id-b.png"), (u.MobileVerified, u.ReferCode, u.ID_Type, u.Bank, u.ID_Proof));
        Assert.True(u.hasBankInfo);
        Assert.Equal("ravi@upi", u.BankInfo.GetProperty("upi").GetString());
        Assert.Equal((1, 1), (u.PANVerified, u.IDVerified));
        Assert.Equal((2000, 200, 60000, 12000), (u.MonthlyLimit, u.DailyLimit, u.MonthlyMaxLimit, u.DailyMaxLimit));
        Assert.True(u.IsSignedIn);

        var p = f.Prefs;
        Assert.Equal("42", p.GetString("USER_TOKEN"));
        // The PAN and Aadhar names both come from kyc_name, and the bank user name from the name
        // inside bank_data. Record B spells them differently, "Ravi Kumar" and "Ravi K", so a
        // mix-up would show.
        Assert.Equal(["ZYXWV9876A", "Ravi Kumar", "999988887777", "Ravi Kumar", "null", "Ravi K", "UPI Bank"],
            new[] { "PAN_NUMBER", "PAN_NAME", "AADHAR_NUMBER", "AADHAR_NAME", "AADHAR_DOB", "BANK_USER_NAME", "BANK_NAME" }.Select(p.GetString));
        Assert.Equal([1, 1, 1], new[] { "PAN_ID", "AADHAR_ID", "BANK_ID" }.Select(p.GetInt));
        Assert.True(p.Saves > 0);
    }

    /// <summary>
    /// A null value removes the member; any other value replaces it as text. The texts mark the
    /// limits of the number reader: "12,5" has a decimal comma, "1.5" and "1e0" are not plain
    /// integers, "99999999999" is beyond an int, and an empty or blank text is no number. An id of
    /// "0" is refused as well.
    /// </summary>
    [Theory]
    [InlineData("id", null)]
    [InlineData("id", "0")]
    [InlineData("loyalty_point", null)]
    [InlineData("loyalty_point", "ten")]
    [InlineData("image", null)]
    [InlineData("image", "1.5")]
    [InlineData("coin", null)]
    [InlineData("coin", "12,5")]
    [InlineData("deposite", null)]
    [InlineData("deposite", "")]
    [InlineData("bonus", null)]
    [InlineData("bonus", "abc")]
    [InlineData("email_v", null)]
    [InlineData("mobile_v", null)]
    [InlineData("mobile_v", "yes")]
    [InlineData("hasBankInfo", null)]
    [InlineData("hasBankInfo", "true")]
    [InlineData("bank_verify", null)]
    [InlineData("icard_verify", null)]
    [InlineData("icard_verify", "1e0")]
    [InlineData("monthly_limit", null)]
    [InlineData("daily_limit", null)]
    [InlineData("daily_limit", "99999999999")]
    [InlineData("max_monthly_limit", null)]
    [InlineData("max_daily_limit", null)]
    [InlineData("max_daily_limit", " ")]
    public void A_faulty_member_rejects_the_record_and_keeps_what_was_read_before_it(string member, string? value)
    {
        // The second set saves B over A on one fixture, just as the faulty record is saved over A
        // below. Each probe must differ between the sets, or it could not show which record a
        // value came from.
        var before = Values(UserRecords.A());
        var after = Values(UserRecords.A(), UserRecords.B());
        Assert.All(Probes.Select((p, i) => (p.What, i)), x => Assert.NotEqual(before[x.i], after[x.i]));

        var faulty = UserRecords.B();
        if (value is null)
        {
            faulty.Remove(member);
        }
        else
        {
            faulty[member] = value;
        }

        var f = new AccountFixture();
        Assert.True(f.User.Save(AccountFixture.Element(UserRecords.A())));
        Assert.False(f.User.Save(AccountFixture.Element(faulty)));

        var broken = Array.IndexOf(MemberSteps, member);
        for (var i = 0; i < Probes.Length; i++)
        {
            // The comparison is strict because the faulty member itself keeps its old value. With
            // "image" at step 8, everything up to LoyaltyPoint at 7 comes from B, and Pic and all
            // later values stay at A. With "daily_limit" at 25, the preference keys of step 23 are
            // already B's. With "id" at 0, nothing changes.
            var expected = Probes[i].Step < broken ? after[i] : before[i];
            Assert.True(Equals(expected, Probes[i].Probe(f)), $"{Probes[i].What}: expected {expected}, got {Probes[i].Probe(f)}");
        }

        Assert.Contains(f.LogLines, l => l.StartsWith("Error Find ", StringComparison.Ordinal) && l.Contains(member, StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_without_its_loyalty_points_takes_the_texts_before_them_only()
    {
        var f = new AccountFixture();
        var record = UserRecords.B();
        record.Remove("loyalty_point");

        Assert.False(f.User.Save(AccountFixture.Element(record)));

        // USER_TOKEN is written together with the id at the first step, so it changes even though
        // the record as a whole is rejected.
        Assert.Equal(("42", "42", "Ravi", "Male"), (f.Prefs.GetString("USER_TOKEN"), f.User.ID, f.User.Name, f.User.Gender));
        // This fixture has held no earlier record, so the values after the fault are still at
        // their defaults, and PAN_ID was never written.
        Assert.Equal((0, 0, 0m), (f.User.Pic, f.User.LoyaltyPoint, f.User.Coin));
        Assert.False(f.Prefs.HasKey("PAN_ID"));
    }

    [Fact]
    public void Without_a_payout_account_the_bank_key_is_zero_and_the_bank_names_stay_as_they_were()
    {
        var f = new AccountFixture();
        // The keys start with values that the record does not contain, so the test can tell a key
        // that was overwritten from one that was left alone.
        f.Prefs.SetString("BANK_USER_NAME", "Old Holder");
        f.Prefs.SetString("BANK_NAME", "Old Bank");
        f.Prefs.SetInt("BANK_ID", 1);

        // Record A has hasBankInfo at "0". That writes 0 to BANK_ID but skips both bank names,
        // even though its bank_data holds some.
        Assert.True(f.User.Save(AccountFixture.Element(UserRecords.A())));

        Assert.Equal(0, f.Prefs.GetInt("BANK_ID"));
        Assert.Equal(("Old Holder", "Old Bank"), (f.Prefs.GetString("BANK_USER_NAME"), f.Prefs.GetString("BANK_NAME")));
        Assert.False(f.User.hasBankInfo);
    }

    /// <summary>
    /// State "2" is the telling case: it is a valid integer, so the record is accepted, but only
    /// "1" is stored as 1.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("2", 0)]
    public void Only_a_verified_pan_and_identity_document_store_one(string state, int stored)
    {
        var f = new AccountFixture();
        var record = UserRecords.A();
        record["bank_verify"] = state;
        record["icard_verify"] = state;

        Assert.True(f.User.Save(AccountFixture.Element(record)));

        Assert.Equal((stored, stored), (f.Prefs.GetInt("PAN_ID"), f.Prefs.GetInt("AADHAR_ID")));
        // The property keeps the state as it was sent, so for "2" it reads 2 while the stored key
        // is 0.
        Assert.Equal(int.Parse(state, System.Globalization.CultureInfo.InvariantCulture), f.User.PANVerified);
    }

    /// <summary>
    /// A missing or unreadable practice_coin gives 0, while the same fault in coin or bonus rejects
    /// the record.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("10000", 10000)]
    [InlineData("250.75", 250.75)]
    [InlineData("lots", 0)]
    public void Practice_chips_are_optional_and_never_reject_the_record(string? value, double expected)
    {
        var f = new AccountFixture();
        var record = UserRecords.A();
        if (value is not null)
        {
            record["practice_coin"] = value;
        }

        Assert.True(f.User.Save(AccountFixture.Element(record)));
        // Attribute arguments cannot be decimals, so the case holds a double. The cast is exact
        // for these values, 250.75 included.
        Assert.Equal((decimal)expected, f.User.PracticeCoin);
    }

    [Fact]
    public void A_record_that_is_not_an_object_changes_nothing()
    {
        var f = new AccountFixture();

        // The array holds a complete record, so it is refused for its shape alone. The default
        // element on the next line has no JSON value at all.
        Assert.False(f.User.Save(AccountFixture.Element(new JsonArray(UserRecords.A()))));
        Assert.False(f.User.Save(default));

        // "0" is the id of a user for whom no record has been read.
        Assert.Equal("0", f.User.ID);
        Assert.False(f.Prefs.HasKey("USER_TOKEN"));
    }

    [Fact]
    public void The_log_gets_no_value_of_a_record_only_the_member_at_fault()
    {
        var f = new AccountFixture();
        var record = UserRecords.B();
        // The fault sits in the last member read, so the PAN and Aadhar numbers have already been
        // stored by then. The bad value repeats the PAN number, which shows that the message
        // leaves out the faulty text too.
        record["max_daily_limit"] = "ZYXWV9876A";

        f.User.Save(AccountFixture.Element(record));

        Assert.DoesNotContain(f.LogLines, l => l.Contains("ZYXWV9876A", StringComparison.Ordinal) || l.Contains("999988887777", StringComparison.Ordinal));
        Assert.Contains("Error Find max_daily_limit is not an integer", f.LogLines);
    }

    /// <summary>
    /// Saves the records one after another on a single fixture, so later ones overwrite earlier
    /// ones, and returns the values in the order of Probes. Callers rely on that order to compare
    /// by index.
    /// </summary>
    private static object[] Values(params JsonObject[] records)
    {
        var f = new AccountFixture();
        foreach (var r in records)
        {
            Assert.True(f.User.Save(AccountFixture.Element(r)));
        }

        return Probes.Select(p => p.Probe(f)).ToArray();
    }
}
