using Tarvelo.Server;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Storage;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>The backend and the room server on loopback, the room server checking the backend's own sessions.</summary>
internal sealed class RoomRig : IAsyncDisposable
{
    public const string AppKey = "EndToEndRoomsKey0001";

    private readonly SqliteBackendStore _sessionStore;

    private RoomRig(RunningServer backend, SqliteBackendStore sessionStore, RunningRooms rooms, string folder)
    {
        Backend = backend;
        _sessionStore = sessionStore;
        Rooms = rooms;
        Folder = folder;
    }

    public RunningServer Backend { get; }

    public RunningRooms Rooms { get; }

    public string Folder { get; }

    public static async Task<RoomRig> StartAsync()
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
        var rooms = await RunningRooms.StartAsync(new RoomOptions { Port = 0, AppKey = AppKey }, new BackendSessionValidator(sessions, new CashAccess(store)));
        return new RoomRig(backend, store, rooms, folder);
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
}
