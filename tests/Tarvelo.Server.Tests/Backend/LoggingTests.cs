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
        await s.Client.PostAsync("LOGIN", ("mobile", mobile), ("password", password + "x"));
        var otp = await s.RequestCodeAsync(mobile, "Mobile", id, session);
        var code = await s.LatestCodeAsync(mobile);
        await s.VerifyCodeAsync(otp, code, session);
        await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", pushToken), ("user_id", id));
        await s.Client.PostWithSessionAsync("garbage", "USER_INFO", ("id", id));

        Assert.NotEmpty(s.Logs.Lines);
        Assert.Contains(s.Logs.Lines, l => l.Contains("Account " + id + " signed in", StringComparison.Ordinal));
        foreach (var secret in new[] { mobile, password, pushToken, code, otp.Requester, session, login["session"] })
        {
            Assert.True(!s.Logs.Lines.Any(l => l.Contains(secret, StringComparison.Ordinal)), string.Join("\n", s.Logs.Lines.Where(l => l.Contains(secret, StringComparison.Ordinal))));
        }
    }
}
