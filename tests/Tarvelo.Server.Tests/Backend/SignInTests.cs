/*
 * Covers the two steps of signing in: FORM_VALIDATION, which tells the app where to go with a
 * typed number, and LOGIN, which checks the password and hands out a session. Each test registers
 * the same account on a fresh LiveServer, so wrong-password counts do not carry over from one test
 * to another. The later tests cover the lock after five wrong passwords: how long it lasts, that
 * it holds against simultaneous requests, and that a right password resets the count. The test
 * clock stands in for waiting.
 */
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class SignInTests
{
    private const string Mobile = "9123456780";
    private const string Password = "correct horse";

    // typed number, expected status, expected move ("" for none checked), whether a message must show
    [Theory]
    [InlineData(Mobile, "FAIL", "0", false)]            // registered: the app goes on to LOGIN
    [InlineData("+91" + Mobile, "FAIL", "0", false)]
    [InlineData("9123456781", "OK", "1", true)]          // unknown: message and the offer to sign up
    [InlineData("91234", "OK", "0", true)]               // not a number: message only
    [InlineData("9123' OR 1=1", "OK", "0", true)]
    public async Task FORM_VALIDATION_tells_the_app_whether_the_number_may_sign_in(string typed, string status, string move, bool message)
    {
        // The status reads the other way round from most requests: a registered number gives FAIL
        // without a message, while unknown and malformed numbers both give OK with one. Between
        // those two, move tells the app whether to offer sign-up.
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync("Sign In User", Mobile, Password);

        var reply = await s.Client.PostAsync("FORM_VALIDATION", ("mobile", typed));

        Assert.Equal(status, reply.Status);
        Assert.Equal(move, reply["move"]);
        Assert.Equal(message, reply.Message.Length > 0);
    }

    [Fact]
    public async Task LOGIN_with_the_right_password_returns_the_record_and_a_new_session()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, signupSession) = await s.RegisterAsync("Sign In User", Mobile, Password);

        var reply = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", Password));

        Assert.Equal("OK", reply.Status);
        UserRecordShape.AssertAccepted(reply.First);
        Assert.Equal(id, WireReply.Text(reply.First, "id"));
        Assert.Matches("^[A-Za-z0-9_-]{43}$", reply["session"]);
        // Signing in issues a token of its own instead of handing back the one from sign-up; the
        // USER_INFO call then proves that the new one works.
        Assert.NotEqual(signupSession, reply["session"]);
        var info = await s.Client.PostWithSessionAsync(reply["session"], "USER_INFO", ("id", id));
        Assert.Equal("OK", info.Status);
    }

    /// <summary>
    /// The rows are a wrong letter case, a blank password, a number nobody registered and two
    /// malformed numbers. All share one message, so a LOGIN reply does not tell which of the two
    /// values was wrong.
    /// </summary>
    [Theory]
    [InlineData(Mobile, "correct horsE")]
    [InlineData(Mobile, "")]
    [InlineData("9123456789", Password)]
    [InlineData("9123456780' --", Password)]
    [InlineData("' OR '1'='1", "' OR '1'='1")]
    public async Task LOGIN_refuses_wrong_credentials_with_one_message_and_no_session(string mobile, string password)
    {
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync("Sign In User", Mobile, Password);

        var reply = await s.Client.PostAsync("LOGIN", ("mobile", mobile), ("password", password));

        Assert.Equal("FAIL", reply.Status);
        Assert.Equal("Invalid mobile number or password.", reply.Message);
        Assert.Equal("", reply["session"]);
    }

    [Fact]
    public async Task Five_wrong_passwords_lock_the_account_for_a_while_even_against_the_right_one()
    {
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync("Sign In User", Mobile, Password);
        // Five wrong guesses reach the limit exactly. Each is still answered FAIL, and the lock
        // shows on the next attempt.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("FAIL", (await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", "guess " + i))).Status);
        }

        var locked = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", Password));
        // The lock lasts 15 minutes from the fifth wrong guess: it holds at 14 and is gone at 15.
        // The two attempts refused in between must not extend it, or the last one would fail.
        s.Time.Advance(TimeSpan.FromMinutes(14));
        var stillLocked = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", Password));
        s.Time.Advance(TimeSpan.FromMinutes(1));
        var open = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", Password));

        Assert.Equal("FAIL", locked.Status);
        Assert.Contains("Too many wrong passwords", locked.Message, StringComparison.Ordinal);
        Assert.Equal("FAIL", stillLocked.Status);
        Assert.Equal("OK", open.Status);
    }

    [Fact]
    public async Task A_burst_of_wrong_passwords_gets_only_the_limit_checked_and_the_right_one_inside_it_is_refused()
    {
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync("Sign In User", Mobile, Password);

        // 100 guesses at once; the lock must be claimed before any of them is hashed.
        var burst = Enumerable.Range(0, 100).Select(i => s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", "guess " + i))).ToList();
        // A separate list, because the loop removes finished tasks from it while burst must keep
        // all 100 for the count at the end.
        var pending = burst.ToList();
        // Takes replies in the order they finish and stops at the first one that reports the lock.
        // That is the earliest moment the test can know the lock is set.
        while (pending.Count > 0)
        {
            var done = await Task.WhenAny(pending);
            pending.Remove(done);
            if ((await done).Message.StartsWith("Too many wrong passwords", StringComparison.Ordinal))
            {
                break;
            }
        }

        // The lock is set while most of the burst is still in flight: the right password now is refused.
        var right = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", Password));
        var replies = await Task.WhenAll(burst);

        // Exactly five guesses may get as far as the password check, however the 100 requests
        // overlap; the other 95 must get the lock message. Counting a failure only after hashing
        // would let more through.
        Assert.Equal(5, replies.Count(r => r.Message == "Invalid mobile number or password."));
        Assert.All(replies.Where(r => r.Message != "Invalid mobile number or password."),
            r => Assert.StartsWith("Too many wrong passwords", r.Message, StringComparison.Ordinal));
        Assert.Equal("FAIL", right.Status);
        Assert.StartsWith("Too many wrong passwords", right.Message, StringComparison.Ordinal);
        Assert.Equal("", right["session"]);
    }

    [Fact]
    public async Task A_right_password_clears_the_count_of_wrong_ones()
    {
        await using var s = await LiveServer.StartAsync();
        await s.RegisterAsync("Sign In User", Mobile, Password);
        // Four wrong guesses stay one below the limit. Two rounds make eight in all, so if the
        // right password did not clear the count, the first guess of round two would be the fifth
        // and the sign-in after it would be refused.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 4; i++)
            {
                await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", "guess"));
            }

            Assert.Equal("OK", (await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", Password))).Status);
        }
    }
}
