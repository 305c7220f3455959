/*
 * Starts a real room server for the tests, with time, sessions and logging under their control. A
 * test calls StartAsync, opens connected users with ClientAsync, moves Time and edits Sessions
 * while the server runs, and disposes the rig at the end. The server asks FakeSessions about every
 * token, so what a test registers or revokes there takes effect on the next check.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>A room server on a free loopback port with a fake clock and a fake session store.</summary>
internal sealed class RoomRig : IAsyncDisposable
{
    public const string AppKey = "test-app-key-0123456";

    private readonly ILoggerFactory _loggers;

    /// <summary>
    /// Private because starting the server is asynchronous; StartAsync builds the parts and passes
    /// them in.
    /// </summary>
    private RoomRig(RunningRooms rooms, FakeTimeProvider time, FakeSessions sessions, LogCapture log, ILoggerFactory loggers)
    {
        Rooms = rooms;
        Time = time;
        Sessions = sessions;
        Log = log;
        _loggers = loggers;
    }

    /// <summary>Every line the room server logged.</summary>
    public LogCapture Log { get; }

    public RunningRooms Rooms { get; }

    public FakeTimeProvider Time { get; }

    public FakeSessions Sessions { get; }

    public int Port => Rooms.Port;

    public static async Task<RoomRig> StartAsync(Func<RoomOptions, RoomOptions>? configure = null)
    {
        // The clock stands still at this moment until a test advances it.
        var time = new FakeTimeProvider(new DateTimeOffset(2025, 6, 2, 4, 30, 0, TimeSpan.Zero));
        var sessions = new FakeSessions();
        // Port 0 lets the system pick a free port, so rigs can run side by side; the real number
        // comes from Rooms.Port.
        var options = new RoomOptions { Port = 0, AppKey = AppKey, Time = time };
        // The test's function receives options that already hold port, key and clock, so a with
        // expression keeps them and changes just what it names.
        options = configure?.Invoke(options) ?? options;
        var log = new LogCapture();
        var loggers = LoggerFactory.Create(b => b.AddProvider(log).SetMinimumLevel(LogLevel.Trace));
        return new RoomRig(await RunningRooms.StartAsync(options, sessions, loggers), time, sessions, log, loggers);
    }

    /// <summary>A client connected as <paramref name="user"/> with a valid session.</summary>
    public async Task<RoomClient> ClientAsync(string user, bool read = true)
    {
        // With read false the client is opened but not connected as the user; the caller must send
        // the connect frame itself.
        var client = await RoomClient.OpenAsync(Port, read);
        if (read)
        {
            Assert.Equal(0, await client.ConnectAsync(user, Sessions.TokenOf(user)));
        }

        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, since it may still log while it stops.
        await Rooms.DisposeAsync();
        _loggers.Dispose();
    }

    /// <summary>Sessions by token, as the backend would hold them; every user may play for cash unless marked otherwise.</summary>
    internal sealed class FakeSessions : ISessionValidator
    {
        public const string CashRefusal = "Verify your number first (test rig).";

        /// <summary>
        /// Concurrent, because the server looks tokens up while the test adds or removes them.
        /// </summary>
        private readonly ConcurrentDictionary<string, string> _users = new();
        private readonly ConcurrentDictionary<string, byte> _unverified = new();

        /// <summary>Makes the account check throw, as a store that cannot be reached would.</summary>
        public bool CheckFails { get; set; }

        public string TokenOf(string user)
        {
            // Asking for a token also registers it, so calling this after Revoke makes the session
            // valid again.
            var token = "token-of-" + user;
            _users[token] = user;
            return token;
        }

        public void Revoke(string user) => _users.TryRemove("token-of-" + user, out _);

        public void Unverified(string user) => _unverified[user] = 0;

        public ValueTask<string?> ValidateAsync(string token, CancellationToken cancellationToken) =>
            ValueTask.FromResult(_users.TryGetValue(token, out var user) ? user : null);

        /// <summary>
        /// CheckFails is tested first and throws from the call itself, not through the returned
        /// task. Otherwise null means the user may play for cash, and a text is the refusal.
        /// </summary>
        public ValueTask<string?> CashRefusalAsync(string user, CancellationToken cancellationToken) =>
            CheckFails ? throw new InvalidOperationException("The account store cannot be reached.")
                : ValueTask.FromResult(_unverified.ContainsKey(user) ? CashRefusal : null);
    }
}
