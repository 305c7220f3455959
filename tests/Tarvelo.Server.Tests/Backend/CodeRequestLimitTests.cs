/*
 * Checks the hourly limits on requests for codes, first through a live server with many requests
 * at once, then on the limiter alone with small caps. The direct tests build each request by hand
 * from a tag and a client address, the two things they vary, and read the outcome from the lease.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

/// <summary>One client cannot have codes sent to number after number, nor everyone together without end.</summary>
public sealed class CodeRequestLimitTests
{
    [Fact]
    public async Task One_client_gets_codes_sent_to_at_most_its_hourly_cap_of_numbers()
    {
        await using var s = await LiveServer.StartAsync();
        // D5 pads to five digits, giving 9410000000 to 9410000029: thirty different numbers, so no
        // refusal can come from asking twice for the same one.
        var numbers = Enumerable.Range(0, 30).Select(i => "94100" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture)).ToList();

        // All thirty are started together, so the cap has to hold under concurrent requests. Which
        // ten get through is open, so only counts are checked.
        var replies = await Task.WhenAll(numbers.Select(n => s.Client.PostAsync("OTP", ("type", "Mobile"), ("number", n), ("user_id", "0"))));
        var sent = (await s.OutboxAsync("")).Count;

        Assert.Equal(10, replies.Count(r => r.Status == "OK"));
        Assert.All(replies.Where(r => r.Status != "OK"), r =>
            Assert.Equal((HttpStatusCode.TooManyRequests, "Too many codes were requested. Please try again later."), (r.Code, r.Message)));
        Assert.Equal(10, sent);
    }

    // client address of each code request in turn, with a cap of 2 per client and 4 for the server; which are let through
    [Theory]
    [InlineData("10.0.0.1 10.0.0.1 10.0.0.1", "yes yes no")]
    [InlineData("10.0.0.1 10.0.0.2 10.0.0.3 10.0.0.4 10.0.0.5", "yes yes yes yes no")]
    [InlineData("2001:db8::1 2001:db8::2 2001:db8::3", "yes yes no")]              // one /64 is one client
    [InlineData("2001:db8::1 2001:db8:0:1::1 2001:db8::2", "yes yes yes")]
    [InlineData("10.0.0.1 ::ffff:10.0.0.1 10.0.0.1", "yes yes no")]                // the same address mapped to IPv6
    public void Code_requests_are_limited_per_client_address_and_overall(string addresses, string expected)
    {
        // In the first row the client's cap refuses the third request with the server at 2 of 4;
        // in the second, the fifth address has asked for nothing yet but the server's 4 are used
        // up.
        using var limiter = CodeRequestLimits.Create(new ServerOptions { OtpClientHourlyCap = 2, OtpServerHourlyCap = 4 });

        var let = addresses.Split(' ').Select(a =>
        {
            // Each lease is disposed at once, so the expected refusals also show that a finished
            // request does not give its place back.
            using var lease = limiter.AttemptAcquire(Request("OTP", a));
            return lease.IsAcquired ? "yes" : "no";
        });

        Assert.Equal(expected, string.Join(' ', let));
    }

    [Fact]
    public void Other_requests_are_not_counted()
    {
        using var limiter = CodeRequestLimits.Create(new ServerOptions { OtpClientHourlyCap = 1, OtpServerHourlyCap = 1 });

        for (var i = 0; i < 50; i++)
        {
            using var lease = limiter.AttemptAcquire(Request(i % 2 == 0 ? "VERIFY_OTP" : "LOGIN", "10.0.0.1"));
            Assert.True(lease.IsAcquired);
        }

        // With both caps at 1, a single counted request among the fifty would have used up the
        // place this one needs.
        using var code = limiter.AttemptAcquire(Request("OTP", "10.0.0.1"));
        Assert.True(code.IsAcquired);
    }

    private static DefaultHttpContext Request(string tag, string address)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(address);
        // The limiter runs here without the rest of the pipeline, so the parsed form carrying the
        // tag is put into Items by hand.
        context.Items[BackendEndpoints.FormItem] = WireBody.Parse(Encoding.UTF8.GetBytes("{\"TAG\":\"" + tag + "\"}")).Form;
        return context;
    }
}
