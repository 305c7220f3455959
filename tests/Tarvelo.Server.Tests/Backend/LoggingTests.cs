/*
 * Checks what the server writes to its log, using the lines and entries LiveServer captures. The
 * first test sends private values through sign-up, sign-in, code and push-token calls, then
 * searches the captured lines for each of them. The second makes a known mix of requests, moves
 * the clock ten minutes and compares the summary line with the count of that traffic.
 */
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class LoggingTests
{
    [Fact]
    public async Task No_log_line_carries_a_password_code_requester_token_mobile_push_token_or_session()
    {
        await using var s = await LiveServer.StartAsync();
        const string mobile = "9700000001";
        const string password = "Pa55word-never-logged";
        const string pushToken = "fcm-token-never-logged-0123456789";

        var (id, session) = await s.RegisterAsync("Logged User", mobile, password);
        var login = await s.Client.PostAsync("LOGIN", ("mobile", mobile), ("password", password));
        // The wrong password contains the right one, so a log line quoting the failed attempt
        // would be found by the same search.
        await s.Client.PostAsync("LOGIN", ("mobile", mobile), ("password", password + "x"));
        var otp = await s.RequestCodeAsync(mobile, "Mobile", id, session);
        var code = await s.LatestCodeAsync(mobile);
        await s.VerifyCodeAsync(otp, code, session);
        await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", pushToken), ("user_id", id));
        await s.Client.PostWithSessionAsync("garbage", "USER_INFO", ("id", id));

        // Without these two checks an empty log would pass the search below; they prove that lines
        // were captured, a sign-in among them.
        Assert.NotEmpty(s.Logs.Lines);
        Assert.Contains(s.Logs.Lines, l => l.Contains("Account " + id + " signed in", StringComparison.Ordinal));
        // Sign-up and sign-in each hand out a session, so both are searched for.
        foreach (var secret in new[] { mobile, password, pushToken, code, otp.Requester, session, login["session"] })
        {
            Assert.True(!s.Logs.Lines.Any(l => l.Contains(secret, StringComparison.Ordinal)), string.Join("\n", s.Logs.Lines.Where(l => l.Contains(secret, StringComparison.Ordinal))));
        }
    }
    [Fact]
    public async Task Requests_log_at_Debug_while_Information_holds_start_up_and_a_periodic_summary()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Busy User", "9700000002", "right password");
        for (var i = 0; i < 20; i++)
        {
            await s.Client.PostAsync("GAME_DATA");
        }

        // Answered are 1 sign-up, 20 GAME_DATA, 2 LOGIN, 1 USER_INFO with a session and 1 code
        // request, 25 in all, of which the wrong password is the one not OK. The USER_INFO without
        // a session and the body that is not JSON are the 2 refused before a handler.
        await s.Client.PostAsync("LOGIN", ("mobile", "9700000002"), ("password", "wrong password"));
        await s.Client.PostAsync("LOGIN", ("mobile", "9700000002"), ("password", "right password"));
        await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));
        await s.Client.PostAsync("USER_INFO", ("id", id));
        await s.Client.PostRawAsync("not json");
        await s.RequestCodeAsync("9700000003");

        // The lines so far are kept so that Except can leave just what the clock's move adds.
        var beforeSummary = Informative(s);
        s.Time.Advance(TimeSpan.FromMinutes(10));
        var summary = Informative(s).Except(beforeSummary).ToList();

        // Start-up says where the server listens; nothing at Information is about one request.
        Assert.Equal("Backend listening", Assert.Single(beforeSummary).Split(" on ")[0]);
        Assert.Equal(
            "Since the last summary: 25 requests answered (24 OK, 1 not), 2 refused before a handler, 1 sign-ins, 1 wrong passwords, " +
            "0 accounts locked, 1 accounts created, 1 codes sent, 0 code requests over a cap, 0 client mistakes, 0 server faults",
            Assert.Single(summary));
        // Ten idle minutes must add no new text: a summary full of zeros would show up here as a
        // second entry.
        s.Time.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(summary, Informative(s).Except(beforeSummary));
    }

    /// <summary>The server's own lines at Information and above, message only.</summary>
    private static List<string> Informative(LiveServer s) =>
        [.. s.Logs.Entries.Where(e => e.Level >= LogLevel.Information && !e.Category.StartsWith("Microsoft.", StringComparison.Ordinal)).Select(e => e.Message)];
}

