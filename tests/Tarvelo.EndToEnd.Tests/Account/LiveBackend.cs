using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tarvelo.Server;

namespace Tarvelo.EndToEnd.Tests.Account;

/// <summary>The reference server started in this process on a free loopback port, with a data folder of its own.</summary>
public sealed class LiveBackend : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarvelo-e2e-" + Guid.NewGuid().ToString("N"));
    private RunningServer? _server;
    private int _nextMobile;

    /// <summary>A position the geofence lets play (Mumbai), so the location check runs and passes.</summary>
    public const string Location = "19.0760,72.8777";

    public RunningServer Server => _server ?? throw new InvalidOperationException("The server did not start.");

    public async Task InitializeAsync() =>
        _server = await ServerHost.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = _folder,
            LocationCheck = true,
        });

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A mobile number no test has used yet on this server.</summary>
    public string NewMobile() => "98" + (10_000_000 + Interlocked.Increment(ref _nextMobile)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The HTTP status of a "USER_INFO" for <paramref name="id"/> sent with <paramref name="session"/>, in the app's wire format.</summary>
    public async Task<HttpStatusCode> UserInfoStatusAsync(string id, string session)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.ApiUrl)
        {
            Content = new StringContent($$"""{"TAG":"USER_INFO","id":"{{Uri.EscapeDataString(id)}}"}""", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>The newest one-time code the sandbox "sent" to <paramref name="mobile"/>, read from its loopback outbox page.</summary>
    public async Task<string?> LastCodeFor(string mobile)
    {
        using var http = new HttpClient();
        var page = await http.GetStringAsync(new Uri(Server.BaseUrl, "sandbox/outbox?to=" + mobile));
        using var doc = JsonDocument.Parse(page);
        foreach (var message in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            // Newest first; the code is the text's first word.
            return message.GetProperty("text").GetString()!.Split(' ')[0];
        }

        return null;
    }
}
