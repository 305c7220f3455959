using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Tests.Support;

/// <summary>A real server on 127.0.0.1 with a free port, a SQLite file in a temp folder and a fake clock.</summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2025, 6, 2, 4, 30, 0, TimeSpan.Zero);

    private readonly bool _ownsFolder;

    private LiveServer(RunningServer server, FakeTimeProvider time, LogCapture logs, string folder, bool ownsFolder)
    {
        Server = server;
        Time = time;
        Logs = logs;
        Folder = folder;
        _ownsFolder = ownsFolder;
        Client = new WireClient(server.BaseUrl);
    }

    public RunningServer Server { get; }
    public FakeTimeProvider Time { get; }
    public LogCapture Logs { get; }
    public string Folder { get; }
    public WireClient Client { get; }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "tarvelo-server-tests", Guid.NewGuid().ToString("N"));

    /// <param name="folder">An existing data folder to reuse (a restart); a fresh one when null.</param>
    public static async Task<LiveServer> StartAsync(Func<ServerOptions, ServerOptions>? configure = null, string? folder = null, FakeTimeProvider? time = null)
    {
        var ownsFolder = folder is null;
        folder ??= NewFolder();
        time ??= new FakeTimeProvider(Start);
        var logs = new LogCapture();
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            Time = time,
            Logging = b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(logs),
        };
        options = configure?.Invoke(options) ?? options;
        var server = await ServerHost.StartAsync(options);
        return new LiveServer(server, time, logs, folder, ownsFolder);
    }

    /// <summary>Registers an account and returns its id and session.</summary>
    /// <param name="requester">The requester token of a code accepted for the number before (the app's "Verify my number first").</param>
    public async Task<(string Id, string Session)> RegisterAsync(string name, string mobile, string password = "secret pass", string requester = "")
    {
        var reply = await Client.PostAsync("SIGNUP", ("name", name), ("mobile", mobile), ("password", password), ("image", "1"), ("refralCode", ""), ("requester", requester));
        Assert.True(reply.Status == "OK", "sign-up failed: " + reply.Body);
        return (WireReply.Text(reply.First, "id"), reply["session"]);
    }

    /// <summary>A player who typed the code sent to their number before registering, as the registration screen offers.</summary>
    public async Task<(string Id, string Session)> RegisterVerifiedAsync(string name, string mobile)
    {
        var sent = await RequestCodeAsync(mobile);
        var code = await LatestCodeAsync(mobile);
        var verified = await VerifyCodeAsync(sent, code);
        Assert.Equal("OK", verified.Status);
        var account = await RegisterAsync(name, mobile, requester: sent.Requester);
        var info = await Client.PostWithSessionAsync(account.Session, "USER_INFO", ("id", account.Id));
        Assert.Equal("1", WireReply.Text(info.First, "mobile_v"));
        return account;
    }

    /// <summary>Pays <paramref name="coins"/> into the account's deposit, as an add-cash payment would.</summary>
    public async Task GiveDepositAsync(string id, decimal coins)
    {
        var store = Server.Services.GetRequiredService<IBackendStore>();
        Assert.True(await store.PostTransferAsync(
            LedgerTransfer.FromHouse(TransferKinds.Payment, "order-" + id, 1, long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), LedgerAccounts.Deposit, Tarvelo.Server.Backend.Money.ToHundredths(coins)), default));
    }

    /// <summary>Asks for a code as the app does; returns the record number and the requester token of the "OK" reply.</summary>
    public async Task<(string Record, string Requester)> RequestCodeAsync(string number, string type = "Mobile", string userId = "0", string? session = null)
    {
        var reply = await Client.PostWithSessionAsync(session, "OTP", ("type", type), ("number", number), ("user_id", userId));
        Assert.True(reply.Status == "OK", reply.Body);
        return (WireReply.Text(reply.Data, 0), reply["requester"]);
    }

    /// <summary>"VERIFY_OTP" as the app sends it: the typed code, the record number and the requester token.</summary>
    public Task<WireReply> VerifyCodeAsync((string Record, string Requester) code, string typed, string? session = null) =>
        Client.PostWithSessionAsync(session, "VERIFY_OTP", ("otp", typed), ("record", code.Record), ("requester", code.Requester));

    /// <summary>The texts the sandbox delivered to an address, newest first, read through the outbox page.</summary>
    public async Task<List<string>> OutboxAsync(string to)
    {
        var json = await Client.Http.GetStringAsync("sandbox/outbox?to=" + Uri.EscapeDataString(to));
        using var doc = JsonDocument.Parse(json);
        return [.. doc.RootElement.GetProperty("data").EnumerateArray().Select(m => m.GetProperty("text").GetString()!)];
    }

    /// <summary>The code in the newest message to an address.</summary>
    public async Task<string> LatestCodeAsync(string to)
    {
        var texts = await OutboxAsync(to);
        Assert.NotEmpty(texts);
        return texts[0][..6];
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        if (_ownsFolder)
        {
            TryDelete(Folder);
        }
    }

    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
