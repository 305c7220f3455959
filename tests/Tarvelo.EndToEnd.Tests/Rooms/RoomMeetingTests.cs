using Tarvelo.Account;
using Tarvelo.Realtime;
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>Two signed-in clients choose the same free Points table for two, meet in one room on the real servers, and the server's table plays them.</summary>
public sealed class RoomMeetingTests
{
    [Fact]
    public async Task Two_players_meet_by_properties_the_server_deals_to_them_and_one_leaves()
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

        // Ravi's table request is answered by the table, from the room: both seats, under the names they signed up with.
        await ravi.UntilAsync(() => Heard<RoomInfoMessage>(ravi, room).Any(r => r.RoomData.Count == 2), "the table's seats");
        var seats = Heard<RoomInfoMessage>(ravi, room).Last(r => r.RoomData.Count == 2).RoomData;
        Assert.Equal([("Asha", asha.User.ID), ("Ravi", ravi.User.ID)], seats.Select(s => (s.DisplayName, s.PlayerId)).Order());
        Assert.Equal("Asha", ravi.Dispatcher!.getPlayerByName(asha.User.ID)!.getName());

        // The server's game moves both boards: each is dealt its own 13 cards.
        var scripts = new[] { new TableScript(asha), new TableScript(ravi) };
        await WholeGameTests.PlayAsync(rig, scripts, () => scripts.All(s => s.Player.Dispatcher!.Hand.NumberOfCard() == 13 && s.Player.Dispatcher.roomManager.gameState == GameStates.Play));
        Assert.Empty(asha.Dispatcher!.Hand.getCard().Select(c => c.CardID).Intersect(ravi.Dispatcher!.Hand.getCard().Select(c => c.CardID)));
        // What one player says to the table never reaches the other.
        Assert.DoesNotContain(asha.Heard, h => Tag(h.Text) == OutboundTag.GAME_REQUEST);

        // Asha leaves: her slot closes and she is back in the lobby; the table lets her go, and Ravi sits alone.
        asha.OpenSlot!.Table.manager.LeaveGame();
        Assert.Null(asha.OpenSlot);
        Assert.Equal("", asha.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        asha.Advance(0.6);
        Assert.Contains(RealtimeController.LobbyScene, asha.Screens.Loaded);

        await ravi.UntilAsync(() => Heard<RoomInfoMessage>(ravi, room).LastOrDefault()?.RoomData.Count == 1, "Asha's seat freed");
        Assert.Equal(ravi.User.ID, Heard<RoomInfoMessage>(ravi, room).Last().RoomData.Single().PlayerId);
        Assert.Contains(Heard<TotalPointMessage>(ravi, room), t => t.Player == asha.User.ID && t.StateString == "Left");
        Assert.Equal(room, ravi.OpenSlot!.teID.Text);
    }

    private static List<T> Heard<T>(Player player, string room)
        where T : InboundMessage =>
        [.. player.Heard.Where(h => h.Sender == room).Select(h => InboundMessage.TryRead(h.Text, out var m) ? m : null).OfType<T>()];

    private static string Tag(string text) => InboundMessage.TryRead(text, out var m) ? m.Tag : OutboundMessage.TryRead(text, out var o) ? o.Tag : "";
}
