using Tarvelo.Realtime;
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>A player's link drops under a running table and the connection watch takes the session back.</summary>
public sealed class RoomRecoveryTests
{
    [Fact]
    public async Task A_dropped_link_is_recovered_by_the_watch_and_the_table_keeps_receiving()
    {
        await using var rig = await RoomRig.StartAsync();
        using var asha = new Player(rig, "Asha");
        using var ravi = new Player(rig, "Ravi");
        await asha.SignUpAsync("9400000201");
        await ravi.SignUpAsync("9400000202");
        asha.OpenBoard();
        asha.Advance(1.0);
        await asha.UntilAsync(() => asha.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, "Asha seated");
        ravi.OpenBoard();
        ravi.Advance(1.0);
        await ravi.UntilAsync(() => ravi.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, "Ravi seated");

        // The socket goes away without a close, as a network drop would.
        ravi.Links[^1].Dispose();
        await ravi.UntilAsync(() => ravi.Realtime.listen!.tempConnectionError, "break noticed");
        Assert.Equal(RoomLinkState.Disconnected, ravi.Realtime.Client!.LinkState);
        Assert.Equal(0, ravi.Realtime.SignalState);

        // The watch notices within 4 seconds and asks for recovery 4 seconds later.
        for (var i = 0; i < 12 && ravi.Realtime.listen!.tempConnectionError; i++)
        {
            ravi.Advance(1.0);
            await Task.Delay(20);
            ravi.Clock.RunFrame();
        }

        await ravi.UntilAsync(() => !ravi.Realtime.listen!.tempConnectionError, "recovered");
        Assert.Equal(1, ravi.Realtime.listen!.recoverCounter);
        Assert.Equal(1, ravi.Realtime.SignalState);
        Assert.Equal(2, ravi.Links.Count);
        Assert.Equal(RealtimeController.ROOM_SUBSCRIBE_DONE, ravi.Realtime.Phase);

        // The recovered session is still seated and subscribed: the server's table goes on to the toss, and reaches him.
        var scripts = new[] { new TableScript(asha), new TableScript(ravi) };
        await WholeGameTests.PlayAsync(rig, scripts, () => ravi.OpenSlot!.roomManager.gameState >= GameStates.Toss);
        Assert.Contains(scripts[1].Got, m => m is CardMoveMessage { Tag: InboundTag.TOSS_CARD });
    }
}
