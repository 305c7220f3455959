/*
 * Follows one-time codes through a live server, from the OTP request to VERIFY_OTP and on to the
 * verified flags of an account. RequestCodeAsync gives back a record number with a requester
 * handle, LatestCodeAsync reads the code from the sandbox outbox, and VerifyCodeAsync presents
 * them together, with a session where the code belongs to an account. The tests cover lifetime,
 * the limit on tries, who may try a code, what an accepted code is good for at sign-up, the hourly
 * cap, and where codes may be seen. Time passes only when a test advances s.Time, so the limits
 * are checked to the exact moment.
 */
using System.Net;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class OtpTests
{
    private const string Mobile = "9400000001";

    [Fact]
    public async Task A_code_goes_to_the_sandbox_outbox_and_the_reply_carries_its_record_number()
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await s.Client.PostAsync("OTP", ("type", "Mobile"), ("number", Mobile), ("user_id", "0"));

        Assert.Equal("OK", reply.Status);
        // The record number is the first element of data, while the requester handle is a field of
        // its own beside it.
        Assert.True(WireReply.TryInt(reply.Root.GetProperty("data"), 0, out var record) && record > 0, reply.Body);
        // 43 characters is the length of 32 bytes in URL-safe base64 without padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", reply["requester"]);
        var texts = await s.OutboxAsync(Mobile);
        Assert.Single(texts);
        // The pattern has no end anchor, so the text may go on after these words.
        Assert.Matches("^[0-9]{6} is your Tarvelo verification code", texts[0]);
        Assert.True(File.Exists(Path.Combine(s.Folder, "sandbox", "outbox.jsonl")));
    }

    [Fact]
    public async Task Verifying_marks_the_mobile_verified_and_the_code_works_only_once()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Otp User", Mobile);
        var record = await s.RequestCodeAsync(Mobile, "Mobile", id, session);
        var code = await s.LatestCodeAsync(Mobile);

        var verified = await s.VerifyCodeAsync(record, code, session);
        // The same record, code and session are sent again, so the use of the code is the only
        // thing that can make this one fail.
        var again = await s.VerifyCodeAsync(record, code, session);
        // The account is read after both tries, so the refused repeat must also leave the flag
        // set.
        var info = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

        Assert.Equal("OK", verified.Status);
        Assert.Equal("FAIL", again.Status);
        Assert.Equal("1", WireReply.Text(info.First, "mobile_v"));
    }

    [Fact]
    public async Task A_code_expires_after_five_minutes()
    {
        await using var s = await LiveServer.StartAsync();
        var first = await s.RequestCodeAsync(Mobile);
        var firstCode = await s.LatestCodeAsync(Mobile);
        // A code lives for less than five minutes: at 4:59.999 the first is accepted, and at
        // exactly 5:00 the second is refused.
        s.Time.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromMilliseconds(1));
        var inTime = await s.VerifyCodeAsync(first, firstCode);

        // The first code is used up by now, so the second half needs a fresh one, whose age counts
        // from the moved clock.
        var second = await s.RequestCodeAsync(Mobile);
        var secondCode = await s.LatestCodeAsync(Mobile);
        s.Time.Advance(TimeSpan.FromMinutes(5));
        var late = await s.VerifyCodeAsync(second, secondCode);

        Assert.Equal("OK", inTime.Status);
        Assert.Equal("FAIL", late.Status);
        Assert.Contains("expired", late.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task After_five_wrong_tries_even_the_right_code_is_refused()
    {
        await using var s = await LiveServer.StartAsync();
        var record = await s.RequestCodeAsync(Mobile);
        var code = await s.LatestCodeAsync(Mobile);
        // The guess must differ from the real code, which is random and could be 000000 itself.
        var wrong = code == "000000" ? "111111" : "000000";

        var messages = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Each wrong try uses up one of five, so the first reply reports 4 left and the fifth
            // leaves none.
            var r = await s.VerifyCodeAsync(record, wrong);
            Assert.Equal("FAIL", r.Status);
            messages.Add(r.Message);
        }

        // This is the sixth try; the code is right and no time has passed, so the used-up tries
        // alone cause the refusal.
        var right = await s.VerifyCodeAsync(record, code);

        Assert.Equal("Wrong code. 4 tries left.", messages[0]);
        Assert.Equal("FAIL", right.Status);
        Assert.Contains("Too many wrong tries", right.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Malformed_codes_are_answered_as_such_and_cost_no_try()
    {
        await using var s = await LiveServer.StartAsync();
        var record = await s.RequestCodeAsync(Mobile);
        var code = await s.LatestCodeAsync(Mobile);
        var wrong = code == "000000" ? "111111" : "000000";
        // More of them than a code has tries: an empty "Verify" press, short, long, letters, other digits, a gap.
        string[] malformed = ["", "   ", "12345", "1234567", "12a456", "１２３４５６", "12 456", "٠١٢٣٤٥"];

        var replies = new List<(string, string)>();
        foreach (var typed in malformed)
        {
            var r = await s.VerifyCodeAsync(record, typed);
            replies.Add((r.Status, r.Message));
        }

        // Eight malformed entries came before this one, yet it reports 4 tries left, so none of
        // them was counted.
        var wrongReply = await s.VerifyCodeAsync(record, wrong);
        // Spaces around the code are dropped before it is checked, whereas the gap inside "12 456"
        // made that entry malformed.
        var right = await s.VerifyCodeAsync(record, " " + code + " ");

        Assert.All(replies, r => Assert.Equal(("FAIL", "Please enter the 6-digit code."), r));
        Assert.Equal("Wrong code. 4 tries left.", wrongReply.Message);
        Assert.Equal("OK", right.Status);
    }

    [Fact]
    public async Task Concurrent_guesses_cannot_exceed_the_tries()
    {
        await using var s = await LiveServer.StartAsync();
        var record = await s.RequestCodeAsync(Mobile);
        var code = await s.LatestCodeAsync(Mobile);
        // Twenty different codes that start just after the real one and wrap at a million: for
        // 999995 they run from 999996 to 000015, with D6 keeping the leading zeros. None can equal
        // the real code.
        var wrongs = Enumerable.Range(0, 20).Select(i => ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + 1 + i) % 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture));

        // WhenAll runs through the lazy sequence at once, so all twenty requests are started
        // before any reply is awaited.
        var replies = await Task.WhenAll(wrongs.Select(w => s.VerifyCodeAsync(record, w)));
        var right = await s.VerifyCodeAsync(record, code);

        // Exactly five guesses may be judged as wrong codes; were the count read and written in
        // separate steps, two guesses could share one try and more would get this answer.
        Assert.Equal(5, replies.Count(r => r.Message.StartsWith("Wrong code", StringComparison.Ordinal)));
        Assert.Equal("FAIL", right.Status);
    }

    [Fact]
    public async Task Tries_by_anyone_but_the_requester_are_refused_and_do_not_use_up_the_code()
    {
        await using var s = await LiveServer.StartAsync();
        var victim = await s.RequestCodeAsync(Mobile);
        var code = await s.LatestCodeAsync(Mobile);
        var wrong = code == "000000" ? "111111" : "000000";
        var attacker = await s.RequestCodeAsync("9400000005");
        var (_, otherSession) = await s.RegisterAsync("Someone Else", "9400000006");
        // Differs from the right handle in its last character alone, and the choice of A or B
        // makes sure that it does differ.
        var nearMiss = victim.Requester[..^1] + (victim.Requester[^1] == 'A' ? 'B' : 'A');

        // More wrong tries than a code allows, each with a handle that is not the victim's.
        var replies = new List<WireReply>();
        // Four handles, each tried without a session and with a stranger's, make eight wrong
        // tries, three more than would lock the code if they counted.
        foreach (var requester in new[] { "", attacker.Requester, nearMiss, new string('A', 43) })
        {
            replies.Add(await s.VerifyCodeAsync((victim.Record, requester), wrong));
            replies.Add(await s.VerifyCodeAsync((victim.Record, requester), wrong, otherSession));
        }

        var right = await s.VerifyCodeAsync(victim, code);

        // Every refusal has the same words and no count of tries left, so the reply does not tell
        // which part was wrong.
        Assert.All(replies, r => Assert.Equal(("FAIL", "Invalid code. Please request a new one."), (r.Status, r.Message)));
        Assert.Equal("OK", right.Status);
    }

    [Fact]
    public async Task An_accounts_code_is_tried_only_with_a_session_of_that_account()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Otp User", Mobile);
        var (_, otherSession) = await s.RegisterAsync("Other User", "9400000006");
        var sent = await s.RequestCodeAsync(Mobile, "Mobile", id, session);
        var code = await s.LatestCodeAsync(Mobile);

        // The two refused tries come before the owner's and carry the right code, so they also
        // show that a refusal does not use the code up.
        var noSession = await s.VerifyCodeAsync(sent, code);
        var otherAccount = await s.VerifyCodeAsync(sent, code, otherSession);
        var own = await s.VerifyCodeAsync(sent, code, session);
        var info = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

        Assert.Equal(("FAIL", "FAIL", "OK"), (noSession.Status, otherAccount.Status, own.Status));
        Assert.Equal("1", WireReply.Text(info.First, "mobile_v"));
    }

    [Fact]
    public async Task A_visitors_code_verifies_no_account_that_already_holds_the_number()
    {
        await using var s = await LiveServer.StartAsync();
        // Signing up with a number does not verify it, so this account starts with mobile_v at 0.
        var (squatter, squatterSession) = await s.RegisterAsync("Number Squatter", Mobile);

        // The number's real owner confirms it from the sign-in screen, signed out.
        var owner = await s.RequestCodeAsync(Mobile);
        var verified = await s.VerifyCodeAsync(owner, await s.LatestCodeAsync(Mobile));
        var info = await s.Client.PostWithSessionAsync(squatterSession, "USER_INFO", ("id", squatter));

        // The code itself is accepted, but it was requested without an account, so the flag of the
        // account holding the number stays as it was.
        Assert.Equal("OK", verified.Status);
        Assert.Equal("0", WireReply.Text(info.First, "mobile_v"));
    }

    // which proof the sign-up presents, minutes between accepting the code and signing up, mobile_v of the new account
    [Theory]
    [InlineData("accepted", 0, "1")]
    [InlineData("accepted", 29, "1")]
    [InlineData("accepted", 31, "0")]
    [InlineData("none", 0, "0")]
    [InlineData("sent, not accepted", 0, "0")]
    [InlineData("accepted for another number", 0, "0")]
    public async Task A_visitors_accepted_code_verifies_only_the_sign_up_that_presents_it(string proof, int minutes, string mobileVerified)
    {
        // Codes live for an hour here, so the 31-minute wait tests the age of the acceptance and
        // not that of the code. The rows place that limit between 29 and 31 minutes.
        await using var s = await LiveServer.StartAsync(o => o with { OtpLifetime = TimeSpan.FromHours(1) });
        var accepted = await s.RequestCodeAsync(Mobile);
        Assert.Equal("OK", (await s.VerifyCodeAsync(accepted, await s.LatestCodeAsync(Mobile))).Status);
        // A newer request for the same number stays open, and the rows that present the earlier,
        // accepted handle must work in spite of it.
        var pending = await s.RequestCodeAsync(Mobile);
        var elsewhere = await s.RequestCodeAsync("9400000007");
        Assert.Equal("OK", (await s.VerifyCodeAsync(elsewhere, await s.LatestCodeAsync("9400000007"))).Status);
        s.Time.Advance(TimeSpan.FromMinutes(minutes));
        // "none" falls to the last arm and signs up with an empty handle.
        var requester = proof switch
        {
            "accepted" => accepted.Requester,
            "sent, not accepted" => pending.Requester,
            "accepted for another number" => elsewhere.Requester,
            _ => "",
        };

        var (id, session) = await s.RegisterAsync("Fresh Player", Mobile, requester: requester);
        // The sign-up goes through whichever proof is given; a bad or late one just leaves the
        // number unverified.
        var info = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

        Assert.Equal(mobileVerified, WireReply.Text(info.First, "mobile_v"));
    }

    [Fact]
    public async Task A_number_gets_at_most_the_hourly_cap_of_codes()
    {
        await using var s = await LiveServer.StartAsync(o => o with { OtpHourlyCap = 3 });
        // The three codes go out at minutes 0, 1 and 2, and the loop leaves the clock at minute 3.
        for (var i = 0; i < 3; i++)
        {
            await s.RequestCodeAsync(Mobile);
            s.Time.Advance(TimeSpan.FromMinutes(1));
        }

        // The country prefix must not make this a different number, or the cap could be passed by
        // writing it another way.
        var capped = await s.Client.PostAsync("OTP", ("type", "Mobile"), ("number", "+91" + Mobile), ("user_id", "0"));
        var otherNumber = await s.Client.PostAsync("OTP", ("type", "Mobile"), ("number", "9400000002"), ("user_id", "0"));
        // The clock reaches minute 61, when the first code is over an hour old, so the number has
        // room under the cap again.
        s.Time.Advance(TimeSpan.FromMinutes(58));
        var hourLater = await s.Client.PostAsync("OTP", ("type", "Mobile"), ("number", Mobile), ("user_id", "0"));

        Assert.Equal("FAIL", capped.Status);
        Assert.Equal("OK", otherNumber.Status);
        Assert.Equal("OK", hourLater.Status);
        // Three codes before the cap and one after it; the refused request put nothing in the
        // outbox.
        Assert.Equal(4, (await s.OutboxAsync(Mobile)).Count);
    }

    [Fact]
    public async Task A_number_verified_before_sign_up_opens_a_verified_account()
    {
        await using var s = await LiveServer.StartAsync();
        var record = await s.RequestCodeAsync(Mobile);
        var code = await s.LatestCodeAsync(Mobile);
        Assert.Equal("OK", (await s.VerifyCodeAsync(record, code)).Status);

        // SIGNUP is posted directly because the check is on the record in its own reply, not on a
        // later USER_INFO.
        var signup = await s.Client.PostAsync("SIGNUP", ("name", "Verified First"), ("mobile", Mobile), ("password", "verified pw"), ("image", "1"), ("refralCode", ""), ("requester", record.Requester));
        var unverified = await s.Client.PostAsync("SIGNUP", ("name", "Not Verified"), ("mobile", "9400000003"), ("password", "verified pw"), ("image", "1"), ("refralCode", ""), ("requester", ""));

        Assert.Equal("1", WireReply.Text(signup.First, "mobile_v"));
        Assert.Equal("0", WireReply.Text(unverified.First, "mobile_v"));
    }

    [Fact]
    public async Task A_signed_in_user_verifies_only_their_own_number()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Otp User", Mobile);

        // The session is valid and the number well formed; it is refused because it is not the
        // number of this account.
        var reply = await s.Client.PostWithSessionAsync(session, "OTP", ("type", "Mobile"), ("number", "9400000009"), ("user_id", id));

        Assert.Equal("FAIL", reply.Status);
        Assert.Empty(await s.OutboxAsync("9400000009"));
    }

    [Fact]
    public async Task Verifying_an_email_from_the_profile_records_it_as_verified()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Mail User", Mobile);
        // The address is typed in mixed case, but the outbox lookup and the stored email both use
        // lower case.
        var record = await s.RequestCodeAsync("Mail.User@Example.com", "Email", id, session);
        var code = await s.LatestCodeAsync("mail.user@example.com");

        var verified = await s.VerifyCodeAsync(record, code, session);
        var info = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

        Assert.Equal("OK", verified.Status);
        // The profile is not saved in this test, so it is the accepted code that puts the address
        // on the account.
        Assert.Equal("mail.user@example.com", WireReply.Text(info.First, "email"));
        Assert.Equal("1", WireReply.Text(info.First, "email_v"));
    }

    /// <summary>
    /// The rows are a number that is too short, an address without an @, and a usable number with a
    /// type the server does not know.
    /// </summary>
    [Theory]
    [InlineData("Mobile", "12345", "0")]
    [InlineData("Email", "not-an-address", "0")]
    [InlineData("Fax", "9400000001", "0")]
    public async Task An_unusable_request_sends_nothing(string type, string number, string userId)
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await s.Client.PostAsync("OTP", ("type", type), ("number", number), ("user_id", userId));

        Assert.Equal("FAIL", reply.Status);
        Assert.NotEmpty(reply.Message);
        Assert.Empty(await s.OutboxAsync(""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("999")]
    [InlineData("-1")]
    public async Task Verifying_an_unknown_record_fails(string record)
    {
        await using var s = await LiveServer.StartAsync();

        // The code has the right format, so the record is what varies: empty, letters, a number
        // not issued, and a negative one.
        var reply = await s.Client.PostAsync("VERIFY_OTP", ("otp", "123456"), ("record", record));

        Assert.Equal("FAIL", reply.Status);
    }

    [Fact]
    public async Task The_outbox_page_answers_only_loopback_names_even_when_the_backend_answers_others()
    {
        await using var s = await LiveServer.StartAsync(o => o with { AllowedHosts = ["tarvelo.test"] });

        using var named = new HttpRequestMessage(HttpMethod.Get, "sandbox/outbox");
        // Only the Host header changes; the request still goes to the same local server.
        named.Headers.Host = "tarvelo.test";
        using var page = await s.Client.Http.SendAsync(named);
        using var local = await s.Client.Http.GetAsync("sandbox/outbox");

        // This host passes the server's host check, so the page itself answers 404; a host that is
        // not allowed gets 400 instead, as the next test shows.
        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.OK), (page.StatusCode, local.StatusCode));
    }

    [Fact]
    public async Task The_code_is_neither_stored_nor_logged_and_the_outbox_page_is_for_this_machine_only()
    {
        await using var s = await LiveServer.StartAsync();
        var record = await s.RequestCodeAsync(Mobile);
        var code = await s.LatestCodeAsync(Mobile);
        Assert.Equal("OK", (await s.VerifyCodeAsync(record, code)).Status);

        using var foreignHost = new HttpRequestMessage(HttpMethod.Get, "sandbox/outbox");
        foreignHost.Headers.Host = "evil.example";
        using var page = await s.Client.Http.SendAsync(foreignHost);
        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);

        Assert.DoesNotContain(s.Logs.Lines, l => l.Contains(code, StringComparison.Ordinal));
        // The server is stopped before its database files are read, so it is no longer writing to
        // them.
        await s.Server.DisposeAsync();
        // Latin-1 turns each byte into one character, so the digits of a code can be found as text
        // inside binary files. The pattern also takes in files whose names merely begin with
        // tarvelo.db.
        var db = string.Concat(Directory.GetFiles(s.Folder, "tarvelo.db*").Select(File.ReadAllBytes).Select(System.Text.Encoding.Latin1.GetString));
        Assert.DoesNotContain(code, db, StringComparison.Ordinal);
    }
}
