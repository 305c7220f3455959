/*
 * Plays a hand-written WebSocket client against the real room server, then checks that two
 * ordinary clients still end up at one table. The spoiler signs up like any player, but connects
 * and creates its room with raw JSON frames, asking for a single seat. Asha and then Ravi open the
 * same kind of table through the game's own client, and both must land in the spoiler's room.
 * AskAsync carries the raw exchange, pairing each request with its reply by number.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvelo.Account;
using Tarvelo.Realtime;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>A client of its own making creates a one-seat room with a table's properties; the game's own clients must still meet.</summary>
public sealed class RoomSpoilerTests
{
    [Fact]
    public async Task Two_players_looking_for_the_same_table_meet_even_where_a_one_seat_room_with_its_properties_waits()
    {
        await using var rig = await RoomRig.StartAsync();
        using var spoiler = new Player(rig, "Spoiler");
        using var asha = new Player(rig, "Asha");
        using var ravi = new Player(rig, "Ravi");
        await spoiler.SignUpAsync("9400000201");
        await asha.SignUpAsync("9400000202");
        await ravi.SignUpAsync("9400000203");

        // The free Points table for two that OpenBoard() chooses, asked for with a single seat.
        var props = RoomProperties.Of(Reciever.OrdinaryRoomName, 3, 1, 0, 2, 1, 0);
        // Disposed only when the test ends, so the spoiler's connection stays open while both
        // players look for a table.
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri($"ws://127.0.0.1:{rig.Rooms.Port}/"), CancellationToken.None);
        // The token comes from the spoiler's sign-up on this rig, because the room server checks
        // it against the backend's sessions.
        var connected = await AskAsync(ws, new JsonObject
        {
            ["op"] = "connect",
            ["req"] = 1,
            ["v"] = 1,
            ["appKey"] = RoomRig.AppKey,
            ["user"] = spoiler.User.ID,
            ["auth"] = spoiler.Preferences.GetString(PrefKeys.SESSION_TOKEN),
        });
        Assert.Equal(0, connected.GetProperty("code").GetInt32());
        var propsNode = new JsonObject();
        foreach (var (key, value) in props)
        {
            propsNode[key] = value;
        }

        var created = await AskAsync(ws, new JsonObject
        {
            ["op"] = "create-room",
            ["req"] = 2,
            ["name"] = "RDC",
            ["owner"] = "X",
            ["maxUsers"] = 1,
            ["props"] = propsNode,
        });
        var spoiled = created.GetProperty("room").GetString();

        // Asha is seated before Ravi starts looking: if the room kept to one seat, she would fill
        // it and he would end up elsewhere.
        asha.OpenBoard();
        asha.Advance(1.0);
        await asha.UntilAsync(() => asha.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, "Asha seated");
        ravi.OpenBoard();
        ravi.Advance(1.0);
        await ravi.UntilAsync(() => ravi.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, "Ravi seated");

        Assert.Equal(spoiled, asha.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.Equal(spoiled, ravi.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.False(ravi.Session.RoomCreator);
    }

    /// <summary>
    /// Reads until a frame repeats the request's number, passing over frames with another number or
    /// none, so each request on a socket needs its own.
    /// </summary>
    private static async Task<JsonElement> AskAsync(ClientWebSocket ws, JsonObject frame)
    {
        var req = frame["req"]!.GetValue<int>();
        await ws.SendAsync(Encoding.UTF8.GetBytes(frame.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        // One limit of ten seconds covers the whole wait, however many other frames arrive;
        // running out throws and fails the test.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var got = await ws.ReceiveAsync(buffer, wait.Token);
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, got.Count));
            if (doc.RootElement.TryGetProperty("req", out var r) && r.GetInt32() == req)
            {
                // The document is disposed on return, so the caller gets a copy that outlives it.
                return doc.RootElement.Clone();
            }
        }
    }
}
