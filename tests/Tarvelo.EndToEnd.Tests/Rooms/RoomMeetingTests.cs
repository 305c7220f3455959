using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Realtime;
using Tarvelo.Wire;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>Two signed-in clients choose the same free Points table for two and meet in one room on the real servers.</summary>
public sealed class RoomMeetingTests
{
    [Fact]
    public async Task Two_players_meet_by_properties_exchange_table_messages_and_one_leaves()
    {
        await using var rig = await RoomRig.StartAsync();
        using var asha = new Player(rig, "Asha");
        using var ravi = new Player(rig, "Ravi");
        await asha.SignUpAsync("9400000101");
        await ravi.SignUpAsync("9400000102");

        // Asha finds no room and creates it; Ravi's property join finds hers.
        asha.OpenBoard();
        asha.Advance(1.0);
        await asha.UntilAsync(() => asha.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, "Asha seated");
        Assert.True(asha.Session.RoomCreator);
        var room = asha.Preferences.GetString(PrefKeys.ACTIVE_TABLE);
        Assert.NotEqual("", room);

        ravi.OpenBoard();
        ravi.Advance(1.0);
        await ravi.UntilAsync(() => ravi.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, "Ravi seated");
        Assert.False(ravi.Session.RoomCreator);
        Assert.Equal(room, ravi.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.Equal(room, ravi.OpenSlot!.teID.Text);
        Assert.Equal(room, asha.OpenSlot!.teID.Text);

        // Ravi's table request reaches Asha from the room.
        await asha.UntilAsync(() => asha.Heard.Any(h => h.Sender == room && Tag(h.Text) == OutboundTag.GAME_REQUEST), "Ravi's GAME_REQUEST");

        // Asha's link plays the game's part: a table message into the room moves Ravi's table.
        asha.Realtime.Client!.SendChat(new GameStateMessage(3).ToJson());
        asha.Realtime.Client!.SendChat(new TurnMessage(ravi.User.ID, "t1").ToJson());
        await ravi.UntilAsync(() => ravi.OpenSlot!.roomManager.gameState == 3 && ravi.OpenSlot.MyTurn.Shown, "Ravi's table moved");

        // Asha leaves: her slot closes and she is back in the lobby; Ravi hears her leave.
        asha.OpenSlot!.Table.manager.LeaveGame();
        Assert.Null(asha.OpenSlot);
        Assert.Equal("", asha.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        asha.Advance(0.6);
        Assert.Contains(RealtimeController.LobbyScene, asha.Screens.Loaded);

        await ravi.UntilAsync(
            () => ravi.Heard.Any(h => h.Sender == room && Tag(h.Text) == OutboundTag.LEAVE_ROOM && Player(h.Text) == asha.User.ID),
            "Asha's LEAVE_ROOM");
        Assert.Equal(room, ravi.OpenSlot!.teID.Text);
    }

    private static string Tag(string text) => Field(text, "TAG");

    private static string Player(string text) => Field(text, "PLAYER");

    private static string Field(string text, string key)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
    }
}
