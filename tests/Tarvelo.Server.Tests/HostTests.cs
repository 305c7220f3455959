/*
 * Checks which addresses the server agrees to listen on and which requests it answers. The address
 * and transport rules are called directly where possible; start-up failures, host names and
 * origins are tested against a server that is really started. Tests that expect the start to fail
 * create a data folder and remove it in a finally block, while the others dispose the live server.
 * The host and origin tests share one helper that posts the same request and varies the two
 * headers.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests;

public sealed class HostTests
{
    [Theory]
    [InlineData("http://127.0.0.1:3002", true)]
    [InlineData("http://127.0.0.5:0", true)]
    [InlineData("http://localhost:3002", true)]
    [InlineData("http://[::1]:3002", true)]
    [InlineData("https://0.0.0.0:443", true)]
    [InlineData("https://*:443", true)]
    [InlineData("http://0.0.0.0:3002", false)]
    [InlineData("http://*:3002", false)]
    [InlineData("http://+:3002", false)]
    [InlineData("http://[::]:3002", false)]
    [InlineData("http://192.168.1.10:3002", false)]
    [InlineData("http://example.com:3002", false)]
    [InlineData("ftp://127.0.0.1:21", false)]
    public void Plain_http_is_served_only_on_loopback(string url, bool allowed)
    {
        // Null when nothing was thrown, so one test serves the allowed and the refused addresses.
        var error = Record.Exception(() => ListenAddresses.EnsureAllowed([url]));

        Assert.Equal(allowed, error is null);
        if (!allowed)
        {
            Assert.IsType<ArgumentException>(error);
        }
    }

    [Fact]
    public async Task The_server_refuses_to_start_on_a_non_loopback_http_address()
    {
        var folder = LiveServer.NewFolder();
        try
        {
            // Port 0 keeps a port already in use from being the reason for the failure.
            await Assert.ThrowsAsync<ArgumentException>(() => ServerHost.StartAsync(new ServerOptions { Urls = ["http://0.0.0.0:0"], DataFolder = folder }));
        }
        finally
        {
            LiveServer.TryDelete(folder);
        }
    }

    [Fact]
    public async Task Without_the_sandbox_and_without_a_gateway_the_server_does_not_start()
    {
        var folder = LiveServer.NewFolder();
        try
        {
            // The address is one that plain http may use, so the missing sandbox is what stops the
            // start. The message must name that setting.
            var error = await Assert.ThrowsAsync<ArgumentException>(() =>
                ServerHost.StartAsync(new ServerOptions { Urls = ["http://127.0.0.1:0"], DataFolder = folder, Sandbox = false }));
            Assert.Contains("Sandbox", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            LiveServer.TryDelete(folder);
        }
    }

    [Fact]
    public async Task Port_zero_starts_on_a_free_port_and_reports_it()
    {
        // Both servers run at once, which is why their ports must differ.
        await using var a = await LiveServer.StartAsync();
        await using var b = await LiveServer.StartAsync();

        Assert.Equal("127.0.0.1", a.Server.BaseUrl.Host);
        Assert.NotEqual(0, a.Server.BaseUrl.Port);
        Assert.NotEqual(a.Server.BaseUrl.Port, b.Server.BaseUrl.Port);
        Assert.Equal(new Uri(a.Server.BaseUrl, "api"), a.Server.ApiUrl);
        // The room port is reported as the default although the base address got a free port.
        Assert.Equal(ServerOptions.DefaultRoomPort, a.Server.RoomPort);
        Assert.Equal("OK", (await a.Client.PostAsync("GAME_DATA")).Status);
    }

    [Fact]
    public async Task A_stopped_server_no_longer_answers()
    {
        var s = await LiveServer.StartAsync();
        // Read before the stop, so that the request goes to the address the server had.
        var url = s.Server.ApiUrl;
        await s.DisposeAsync();

        using var http = new HttpClient();
        // Nothing listens there any more, so the failure is one of connection and not an error
        // status.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.PostAsync(url, new StringContent("{}")));
    }

    /// <summary>
    /// The third row is the IPv4 loopback address written as IPv6, the form a dual-stack socket
    /// reports. An outside address passes once the request is https.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("::1", false, true)]
    [InlineData("::ffff:127.0.0.1", false, true)]
    [InlineData("10.0.0.7", false, false)]
    [InlineData("203.0.113.9", false, false)]
    [InlineData("203.0.113.9", true, true)]
    public void Plain_http_requests_from_other_machines_are_refused(string remote, bool https, bool allowed)
    {
        // A bare context is enough: the guard looks at the remote address and the scheme, and no
        // server has to run.
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        context.Request.Scheme = https ? "https" : "http";

        Assert.Equal(allowed, TransportGuard.Allows(context));
    }

    // Host header sent ("" for the server's own address), whether the request is answered
    [Theory]
    [InlineData("", true)]
    [InlineData("localhost", true)]
    [InlineData("LOCALHOST:3002", true)]
    [InlineData("127.0.0.1:1", true)]
    [InlineData("[::1]", true)]
    [InlineData("evil.example", false)]
    [InlineData("evil.example:3002", false)]
    [InlineData("127.0.0.1.evil.example", false)]
    [InlineData("tarvelo.test", false)]
    public async Task Requests_naming_another_host_are_refused(string host, bool answered)
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await SendAsync(s, host, origin: null);

        Assert.Equal(answered ? HttpStatusCode.OK : HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Theory]
    [InlineData("tarvelo.test", true)]
    [InlineData("api.tarvelo.test", true)]
    [InlineData("evil.example", false)]
    [InlineData("localhost", true)]
    public async Task Host_names_of_the_setting_are_answered_besides_the_loopback_ones(string host, bool answered)
    {
        // The plain entry covers the name itself and the starred one its subdomains. The loopback
        // names need no entry.
        await using var s = await LiveServer.StartAsync(o => o with { AllowedHosts = ["tarvelo.test", "*.tarvelo.test"] });

        var reply = await SendAsync(s, host, origin: null);

        Assert.Equal(answered ? HttpStatusCode.OK : HttpStatusCode.BadRequest, reply.StatusCode);
    }

    // Origin header ("{own}" for the server's own origin), whether the request is answered
    [Theory]
    [InlineData(null, true)]
    [InlineData("{own}", true)]
    [InlineData("http://evil.example", false)]
    [InlineData("null", false)]
    [InlineData("https://{host}", false)]
    [InlineData("http://127.0.0.1:1", false)]
    [InlineData("http://localhost:{port}", false)]
    [InlineData("file://", false)]
    public async Task Browser_requests_from_another_origin_are_refused(string? origin, bool answered)
    {
        await using var s = await LiveServer.StartAsync();
        var own = s.Server.BaseUrl;
        // The port is known only after the start, hence the placeholders. A null origin stays null
        // through the whole chain and no header is sent, unlike the text "null", which is sent and
        // refused.
        origin = origin?.Replace("{own}", own.GetLeftPart(UriPartial.Authority), StringComparison.Ordinal)
            .Replace("{host}", own.Authority, StringComparison.Ordinal).Replace("{port}", own.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        using var reply = await SendAsync(s, "", origin);
        var body = await reply.Content.ReadAsStringAsync();

        // An origin must match in scheme, host and port: https on the same authority fails, and so
        // does localhost with the right port, though it names the same machine. The refusal is a
        // 403 that still carries a JSON body with a status.
        Assert.Equal(answered ? HttpStatusCode.OK : HttpStatusCode.Forbidden, reply.StatusCode);
        Assert.Contains(answered ? "\"status\":\"OK\"" : "\"status\":\"FAIL\"", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://0.0.0.0:0")]
    [InlineData("https://*:0")]
    [InlineData("https://[::]:0")]
    public async Task Listening_on_every_address_needs_the_host_names_in_a_setting(string url)
    {
        var folder = LiveServer.NewFolder();
        try
        {
            // These https addresses pass the listening rule, so the start fails for want of host
            // names, and the message must name that setting.
            var error = await Assert.ThrowsAsync<ArgumentException>(() => ServerHost.StartAsync(new ServerOptions { Urls = [url], DataFolder = folder }));
            Assert.Contains("AllowedHosts", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            LiveServer.TryDelete(folder);
        }
    }

    /// <summary>
    /// Posts a fixed request to the path "api", resolved against the client's base address. The
    /// caller owns the response.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(LiveServer s, string host, string? origin)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api")
        {
            Content = new StringContent("{\"TAG\":\"GAME_DATA\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        // With an empty host the header is left unset, and the client fills it in from the address
        // it calls.
        if (host.Length > 0)
        {
            request.Headers.Host = host;
        }

        if (origin is not null)
        {
            // Added without validation so that odd values reach the server exactly as written.
            request.Headers.TryAddWithoutValidation("Origin", origin);
        }

        // Awaited here rather than returned as a task, since the request would otherwise be
        // disposed while still being sent.
        return await s.Client.Http.SendAsync(request);
    }

    [Fact]
    public void The_default_data_folder_is_under_the_users_local_data_folder()
    {
        // DoNotVerify returns the path even if the folder does not exist; the default option would
        // give an empty string on such a machine.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        Assert.Equal(Path.Combine(local, "Tarvelo", "server"), new ServerOptions().ResolveDataFolder());
        // A relative folder is resolved against the current directory.
        Assert.Equal(Path.GetFullPath("some/where"), new ServerOptions { DataFolder = "some/where" }.ResolveDataFolder());
    }
}
