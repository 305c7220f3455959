/*
 * Checks that the server host brings up the room server beside the backend, and that settings
 * under Rooms reach its options. The first test registers two players on a LiveServer and connects
 * RoomClients with the sessions it returned, which ties the room server to the backend's own
 * sessions. The second needs no server: it builds configurations from command-line arguments and
 * reads them through ServerSettings.
 */
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Support;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomHostingTests
{
    [Fact]
    public async Task The_server_host_runs_the_room_server_on_its_own_port_against_the_backends_sessions()
    {
        // Port 0 asks the system for a free port, so the real number has to be read back from the
        // running server.
        await using var live = await LiveServer.StartAsync(o => o with { RoomPort = 0, Rooms = new RoomOptions { AppKey = RoomRig.AppKey } });
        var (asha, ashaSession) = await live.RegisterAsync("Asha", "9876543210");
        var (ravi, raviSession) = await live.RegisterAsync("Ravi", "9876543211");
        var port = live.Server.RoomPort;
        Assert.NotEqual(0, port);
        Assert.NotEqual(live.Server.BaseUrl.Port, port);

        await using var a = await RoomClient.OpenAsync(port);
        await using var b = await RoomClient.OpenAsync(port);
        await using var forger = await RoomClient.OpenAsync(port);
        Assert.Equal(0, await a.ConnectAsync(asha, ashaSession));
        Assert.Equal(0, await b.ConnectAsync(ravi, raviSession));
        // Both the user and the session are genuine, but they do not belong together: the refusal
        // shows that the pair is checked, not just the session.
        Assert.Equal(1, await forger.ConnectAsync(asha, raviSession));

        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);
        await b.ChatAsync("namaste");
        Assert.Equal(ravi, (await a.ChatFromAsync(room, "namaste")).GetProperty("user").GetString());

        // The backend port does not speak the room protocol, nor the room port the backend's.
        using var http = new HttpClient();
        var onRoomPort = await http.PostAsync(new Uri($"http://127.0.0.1:{port}/api"), new StringContent("{}"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, onRoomPort.StatusCode);
    }

    [Fact]
    public async Task Room_settings_read_from_the_Rooms_section()
    {
        var c = ServerSettings.Configuration(["--Rooms:Port", "0", "--Rooms:AppKey", "k-from-settings", "--Rooms:RecoveryAllowanceSeconds", "30"], settingsFolder: LiveServer.NewFolder());

        var options = ServerSettings.Read(c);

        Assert.Equal(0, options.RoomPort);
        Assert.Equal(("k-from-settings", TimeSpan.FromSeconds(30)), (options.Rooms!.AppKey, options.Rooms.RecoveryAllowance));
        // Text where a number belongs is refused rather than replaced by a default.
        Assert.Throws<ArgumentException>(() => ServerSettings.Read(ServerSettings.Configuration(["--Rooms:FramesPerSecond", "many"], LiveServer.NewFolder())));

        var sends = ServerSettings.Read(ServerSettings.Configuration(["--Rooms:SendWindowMs", "2.5", "--Rooms:SendThreads", "3", "--Rooms:InlineScheduling", "false"], LiveServer.NewFolder())).Rooms!;
        Assert.Equal((TimeSpan.FromMilliseconds(2.5), 3, false), (sends.SendWindow, sends.SendThreads, sends.InlineScheduling));
        Assert.Throws<ArgumentException>(() => ServerSettings.Read(ServerSettings.Configuration(["--Rooms:InlineScheduling", "sometimes"], LiveServer.NewFolder())));
        // One second is a well-formed value but out of range, so it is Validate that refuses it
        // and not the reading.
        Assert.Throws<ArgumentException>(() => (new Tarvelo.Server.Rooms.RoomOptions() with { SendWindow = TimeSpan.FromSeconds(1) }).Validate());
    }
}
