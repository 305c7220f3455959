/*
 * Covers creating an account: the FORM_VALIDATION_SIGN check of name and number, the SIGNUP
 * request itself, and the record a new user gets. Tests that need a taken name or number register
 * it first with RegisterAsync and then try a second one against it. Refusals carry a move value,
 * where "1" means the number already has an account and "0" that the input has to change.
 * UserRecordShape, at the end, holds the shape of a user record and is also used by the sign-in
 * tests.
 */
using System.Text.Json;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class SignUpTests
{
    // name, mobile, expected status, expected move ("" when the reply must pass)
    public static TheoryData<string, string, string, string> NameAndNumberChecks => new()
    {
        { "Priya Nair", "9000000002", "OK", "" },
        { "Priya Nair", "+919000000002", "OK", "" },
        { "Kiran Das", "9000000001", "FAIL", "1" },     // number registered: offer sign-in
        { "kiran  DAS", "9000000002", "FAIL", "0" },    // same name, other case and spacing
        { "Kir", "9000000002", "FAIL", "0" },            // too short
        { "   ", "9000000002", "FAIL", "0" },
        { "Priya Nair", "90000000", "FAIL", "0" },
        { "Priya Nair", "90000000ab", "FAIL", "0" },
    };

    [Theory]
    [MemberData(nameof(NameAndNumberChecks))]
    public async Task FORM_VALIDATION_SIGN_passes_only_a_free_name_and_number(string name, string mobile, string status, string move)
    {
        await using var s = await LiveServer.StartAsync();
        // The rows are measured against this one account: its number gives move 1, and its name in
        // any letter case or spacing gives move 0.
        await s.RegisterAsync("Kiran Das", "9000000001");

        var reply = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", name), ("mobile", mobile));

        Assert.Equal(status, reply.Status);
        if (status != "OK")
        {
            Assert.NotEmpty(reply.Message);
            Assert.Equal(move, reply["move"]);
        }
    }

    // registered name, name asked for, expected status
    public static TheoryData<string, string, string> LookAlikeNames => new()
    {
        { "Kiran Das", "Kiran\u200BDas", "FAIL" },          // zero-width space
        { "Kiran Das", "Kiran Das\u200D", "FAIL" },         // zero-width joiner after Latin
        { "Kiran Das", "Kiran\u200DDas", "FAIL" },
        { "Kiran Das", "\uFEFFKiran Das", "FAIL" },         // byte order mark
        { "Kiran Das", "Kiran\u2028Das", "FAIL" },          // line separator
        { "Kiran Das", "\u202EKiran Das", "FAIL" },         // right-to-left override
        { "Kiran Das", "Kiran\u00A0Das", "FAIL" },          // no-break space
        { "Kiran Das", "Kira\u034Fn Das", "FAIL" },         // combining grapheme joiner
        { "Kiran Das", "Kir\u0430n Das", "FAIL" },          // Cyrillic a
        { "Kiran Das", "\u041Airan Das", "FAIL" },          // Cyrillic Ka
        { "Kiran Das", "Kiran D\u03B1s", "FAIL" },          // Greek alpha
        { "COCO MAXE", "\u0421\u041E\u0421\u041E \u041C\u0410\u0425\u0415", "FAIL" },  // the same letters, all Cyrillic
        { "Boxer Tom", "\u0432\u043E\u0445er Tom", "FAIL" }, // Cyrillic in a Latin name
        { "Rohit Das", "R\u0966hit Das", "FAIL" },          // a Devanagari zero for the o
        { "Kiran Das", "\uFF2B\uFF49\uFF52\uFF41\uFF4E Das", "FAIL" }, // full-width letters: the same name
        { "Kiran Das", "Kiran Dasa", "OK" },
        { "Kiran Das", "कविता शर्मा", "OK" },                // Devanagari
        { "Kiran Das", "क्\u200Dष सिंह", "OK" },            // joiner after a virama: a half form
        { "Kiran Das", "क्\u200Cष सिंह", "OK" },            // non-joiner: the conjunct kept apart
        { "Kiran Das", "র\u200D্য রায়", "OK" },            // Bengali ya-phala after ra
        { "क्ष सिंह", "क्\u200Dष सिंह", "FAIL" },          // the joiner does not make another name
        { "Kiran Das", "क\u200D सिंह", "FAIL" },            // joiner before a space
        { "Kiran Das", "क्\u200Dಕ सिंह", "FAIL" },          // joiner between two scripts
        { "Kiran Das", "Raj भाई", "OK" },                    // Latin with one Indian script
        { "Kiran Das", "Raj भाई ਸਿੰਘ", "FAIL" },             // with two
        { "Kiran Das", "Sergey Иванов", "FAIL" },            // Latin with Cyrillic
        { "Kiran Das", "Сергей Иванов", "OK" },              // Cyrillic alone
    };

    /// <summary>
    /// Three rules are at work. Hidden or odd characters are refused, except a joiner that follows
    /// a virama and stands between letters of one script. Alphabets may not be mixed, except Latin
    /// with one Indian script: "Raj भाई" passes, but adding a Gurmukhi word fails. Last, a name
    /// that reads the same as a taken one is refused, as with full-width letters. Being merely
    /// close is allowed: "Kiran Dasa" is free beside "Kiran Das".
    /// </summary>
    [Theory]
    [MemberData(nameof(LookAlikeNames))]
    public async Task A_name_that_hides_characters_mixes_look_alike_alphabets_or_reads_as_a_taken_one_is_refused(string registered, string name, string status)
    {
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync(registered, "9000000001");

        var check = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", name), ("mobile", "9000000002"));
        // SIGNUP is sent whatever the check said, because a client could skip
        // FORM_VALIDATION_SIGN. Both must reach the same verdict, so the name rule has to hold in
        // SIGNUP itself.
        var signup = await s.Client.PostAsync("SIGNUP", ("name", name), ("mobile", "9000000002"), ("password", "look alike"), ("image", "1"), ("refralCode", ""), ("requester", ""));

        Assert.Equal((status, status), (check.Status, signup.Status));
        if (status == "FAIL")
        {
            // The number used is free, so move must be "0"; a "1" would send the user to sign in
            // to an account that does not exist.
            Assert.Equal("0", check["move"]);
        }
        else
        {
            // An accepted name comes back exactly as typed, joiners included, even though the
            // comparison with taken names looks past them.
            Assert.Equal(name, WireReply.Text(signup.First, "name"));
        }
    }

    [Fact]
    public async Task SIGNUP_returns_a_record_the_app_accepts_and_a_session()
    {
        await using var s = await LiveServer.StartAsync();
        // The number is sent with its +91 prefix and expected back as the bare ten digits, the
        // form in which accounts are compared.
        var reply = await s.Client.PostAsync("SIGNUP", ("name", "Meena Iyer"), ("mobile", "+919876500001"), ("password", "my secret"), ("image", "3"), ("refralCode", ""));

        Assert.Equal("OK", reply.Status);
        var record = reply.First;
        UserRecordShape.AssertAccepted(record);
        Assert.Equal("Meena Iyer", WireReply.Text(record, "name"));
        Assert.Equal("9876500001", WireReply.Text(record, "mobile"));
        Assert.Equal("3", WireReply.Text(record, "image"));
        // Fields not filled in at sign-up do not read as blank: email reads as "0" and dob as
        // "null". These are exact values, so a change to an empty string would fail here.
        Assert.Equal("0", WireReply.Text(record, "email"));
        Assert.Equal("null", WireReply.Text(record, "dob"));
        Assert.Equal("0", WireReply.Text(record, "mobile_v"));
        Assert.Matches("^[A-Za-z0-9_-]{43}$", reply["session"]);
    }

    [Fact]
    public async Task A_new_account_holds_practice_coins_only()
    {
        // An amount other than the default 10000.00 shows that the setting is used, and its odd
        // half shows that two decimals are kept. The grant must land in practice_coin and leave
        // the other three balances at 0.00.
        await using var s = await LiveServer.StartAsync(o => o with { PracticeCoins = 2500.50m });
        var (id, session) = await s.RegisterAsync("Practice Pal", "9876500002");

        var info = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

        var record = info.First;
        Assert.Equal("2500.50", WireReply.Text(record, "practice_coin"));
        Assert.Equal("0.00", WireReply.Text(record, "coin"));
        Assert.Equal("0.00", WireReply.Text(record, "deposite"));
        Assert.Equal("0.00", WireReply.Text(record, "bonus"));
    }

    /// <summary>
    /// "five5" has five characters, one short of the minimum of six. A blank password gets a
    /// message of its own and not the one about length.
    /// </summary>
    [Theory]
    [InlineData("", "Password cannot be blank.")]
    [InlineData("five5", "Password must be at least 6 characters long.")]
    public async Task SIGNUP_refuses_a_weak_password_and_keeps_the_number_free(string password, string message)
    {
        await using var s = await LiveServer.StartAsync();
        var reply = await s.Client.PostAsync("SIGNUP", ("name", "Weak Pass"), ("mobile", "9876500003"), ("password", password), ("image", "1"), ("refralCode", ""));

        Assert.Equal("FAIL", reply.Status);
        Assert.Equal(message, reply.Message);
        // Asks again with the same name and number: OK means that the refused sign-up left no
        // half-made account behind to block a second try.
        var check = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", "Weak Pass"), ("mobile", "9876500003"));
        Assert.Equal("OK", check.Status);
    }

    [Fact]
    public async Task A_second_sign_up_with_the_same_number_is_refused_and_the_first_account_keeps_its_password()
    {
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync("First Owner", "9876500004", "first password");

        // The name is new and the number is written with a leading 0, so the refusal shows that
        // numbers are compared after the prefix is dropped. The LOGIN below then proves that the
        // first account's password was not overwritten.
        var second = await s.Client.PostAsync("SIGNUP", ("name", "Second Owner"), ("mobile", "09876500004"), ("password", "second password"), ("image", "1"), ("refralCode", ""));
        var login = await s.Client.PostAsync("LOGIN", ("mobile", "9876500004"), ("password", "first password"));

        Assert.Equal("FAIL", second.Status);
        Assert.Equal("1", second["move"]);
        Assert.Equal("OK", login.Status);
        Assert.Equal("First Owner", WireReply.Text(login.First, "name"));
    }

    [Fact]
    public async Task Concurrent_sign_ups_of_one_number_make_one_account()
    {
        await using var s = await LiveServer.StartAsync();
        // The names differ, so the requests clash on the number alone. Several may find it free
        // before any of them has stored it, so a check made beforehand is not enough to leave one
        // winner.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(i =>
            s.Client.PostAsync("SIGNUP", ("name", "Racer " + i), ("mobile", "9876500005"), ("password", "race password"), ("image", "1"), ("refralCode", ""))));

        Assert.Single(replies, r => r.Status == "OK");
        // The losers must get the ordinary answer for a taken number, with move "1", and not a
        // general failure from the clash.
        Assert.All(replies.Where(r => r.Status != "OK"), r => Assert.Equal("1", r["move"]));
    }

    /// <summary>
    /// The rows try a quote that would end the statement, a condition that is always true, and a
    /// mix of wildcards, backslash and double quote. They have to come back unchanged, neither
    /// escaped nor stripped.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE users;--")]
    [InlineData("x' OR '1'='1")]
    [InlineData("%_%_ \\\" ;")]
    public async Task A_name_that_looks_like_SQL_is_stored_and_returned_literally(string name)
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync(name, "9876500006");

        var info = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));
        // A second, unrelated name is still free afterwards, which shows that the users table is
        // still there and that the stored name does not match everything.
        var other = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", "Another Name"), ("mobile", "9876500007"));

        Assert.Equal(name, WireReply.Text(info.First, "name"));
        Assert.Equal("OK", other.Status);
    }

    [Fact]
    public async Task Names_are_matched_literally_not_as_patterns()
    {
        await using var s = await LiveServer.StartAsync();
        // Read as LIKE patterns, "ab_d" would match "abcd" and "100%" would match "1000", and both
        // free names would be refused.
        await s.RegisterAsync("ab_d", "9876500008");
        await s.RegisterAsync("100%", "9876500009");

        var underscore = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", "abcd"), ("mobile", "9876500010"));
        var percent = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", "1000"), ("mobile", "9876500010"));
        // Literal matching still ignores letter case, so "AB_D" counts as the taken "ab_d".
        var same = await s.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", "AB_D"), ("mobile", "9876500010"));

        Assert.Equal("OK", underscore.Status);
        Assert.Equal("OK", percent.Status);
        Assert.Equal("FAIL", same.Status);
    }
}

/// <summary>
/// Describes the user record the app can read, sorted by how each member is converted, so that
/// sign-up and sign-in are held to the same shape. A member that is renamed or dropped, or that no
/// longer parses, fails with its name in the message.
/// </summary>
internal static class UserRecordShape
{
    private static readonly string[] Integers =
        ["loyalty_point", "image", "email_v", "mobile_v", "hasBankInfo", "bank_verify", "icard_verify", "monthly_limit", "daily_limit", "max_monthly_limit", "max_daily_limit"];

    private static readonly string[] Decimals = ["coin", "deposite", "bonus"];

    /// <summary>
    /// These are checked for presence alone, because some have no real value on a new account; dob,
    /// for one, reads as "null".
    /// </summary>
    private static readonly string[] Texts = ["id", "name", "mobile", "email", "kyc_name", "state", "gender", "dob", "r_code", "id_type", "bank", "icard", "pan_number", "aadhar_number"];

    /// <summary>Every member the app converts is there and converts (the app rejects the whole record otherwise).</summary>
    public static void AssertAccepted(JsonElement record)
    {
        // Checked first, because looking up a member on anything but a JSON object throws and
        // would hide the real cause.
        Assert.Equal(JsonValueKind.Object, record.ValueKind);
        foreach (var key in Integers)
        {
            Assert.True(WireReply.TryInt(record, key, out _), key + " is not an integer: " + record);
        }

        foreach (var key in Decimals)
        {
            Assert.True(WireReply.TryDecimal(record, key, out _), key + " is not a decimal: " + record);
        }

        foreach (var key in Texts)
        {
            Assert.True(record.TryGetProperty(key, out _), key + " is missing");
        }

        // bank_data has to be a nested object even for an account with no bank details; a null or
        // a string fails here.
        Assert.Equal(JsonValueKind.Object, record.GetProperty("bank_data").ValueKind);
        // The id must be a positive whole number without leading zeros, which also keeps it apart
        // from "0", the value that names no user in requests.
        Assert.Matches("^[1-9][0-9]*$", WireReply.Text(record, "id"));
    }
}
