using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Storage;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>
/// The backend and the room server on loopback, the room server checking the backend's own sessions
/// and seating players under their accounts' names. The room server's clock is a fake one the test
/// moves (<see cref="Time"/>); its tables play on quick numbers (<see cref="Quick"/>) and deal from a
/// seeded source.
/// </summary>
internal sealed class RoomRig : IAsyncDisposable
{
    public const string AppKey = "EndToEndRoomsKey0001";

    private readonly SqliteBackendStore _sessionStore;

    private RoomRig(RunningServer backend, SqliteBackendStore sessionStore, RunningRooms rooms, FakeTimeProvider time, string folder)
    {
        Backend = backend;
        _sessionStore = sessionStore;
        Rooms = rooms;
        Time = time;
        Folder = folder;
    }

    /// <summary>Short waits between the steps of a game; turns keep room for a scripted player to think.</summary>
    public static EngineSettings Quick { get; } = EngineSettings.Default with
    {
        StartWait = TimeSpan.FromSeconds(1),
        StartCountdown = TimeSpan.FromSeconds(1),
        TossShow = TimeSpan.FromSeconds(1),
        DealShow = TimeSpan.FromSeconds(3),
        TurnSeconds = 20,
        ExtraSeconds = 10,
        ShowSeconds = 20,
        DeclareSeconds = 20,
        ResultSeconds = 3,
        SplitSeconds = 3,
        BotWait = TimeSpan.FromSeconds(5),
    };

    public RunningServer Backend { get; }

    public RunningRooms Rooms { get; }

    /// <summary>The room server's clock.</summary>
    public FakeTimeProvider Time { get; }

    public string Folder { get; }

    public static async Task<RoomRig> StartAsync(int seed = 1)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarvelo-e2e-rooms", Guid.NewGuid().ToString("N"));
        var backend = await ServerHost.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            RoomPort = 0,
            LocationCheck = false,
        });

        // A second handle on the same database file: the room server reads the sessions sign-in wrote.
        var store = SqliteBackendStore.Open(Path.Combine(backend.DataFolder, "tarvelo.db"), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var sessions = new SessionService(store, TimeProvider.System, TimeSpan.FromDays(30));
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var tables = 0;
        var options = new RoomOptions
        {
            Port = 0,
            AppKey = AppKey,
            Time = time,
            Tables = new TableOptions
            {
                Engine = Quick,
                Chance = _ =>
                {
                    var source = new SeededChance(seed * 1000 + Interlocked.Increment(ref tables));
                    return new TableChance(source, source);
                },
            },
        };
        var rooms = await RunningRooms.StartAsync(options, new BackendSessionValidator(sessions, new CashAccess(store), store));
        return new RoomRig(backend, store, rooms, time, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Rooms.DisposeAsync();
        _sessionStore.Dispose();
        await Backend.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A repeatable shuffle and salt, so that a failing game can be played again.</summary>
    private sealed class SeededChance(int seed) : IRandomSource, ISaltSource
    {
        private readonly Random _random = new(seed);

        public int Next(int maxExclusive) => _random.Next(maxExclusive);

        public void Fill(Span<byte> salt) => _random.NextBytes(salt);
    }
}
