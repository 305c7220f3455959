/*
 * Follows the board's connection from opening to leaving: when the connect is sent, what each
 * result code does to the signal, the error flags, the attempt count and the phase, and when a new
 * connect is allowed. Tests take a BoardFixture to the connect with ConnectNow, then report a
 * result through Server.onConnectDone, as the room service would. Outcomes are read from the calls
 * recorded by the fake client, the listener's flags and the recorded page loads. Results act at
 * once, while the indicator waits for the next tick.
 */
using Tarvelo.Account;
using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

public sealed class ConnectResultTests
{
    [Fact]
    public void The_board_connects_one_second_after_it_opens_with_the_users_id_and_session_token()
    {
        var f = new BoardFixture();
        // 0.99 and then 0.02 seconds land just before and just after the one-second mark, so a
        // connect sent early or late fails.
        f.Advance(0.99);
        Assert.Empty(f.Client.Calls);

        f.Advance(0.02);

        Assert.Equal(["connect " + BoardFixture.Me], f.Client.Calls);
        Assert.Equal(BoardFixture.Token, f.Client.AuthData);
        Assert.Equal(RoomSettings.RecoveryAllowanceSeconds, f.Client.RecoveryAllowance);
        Assert.Same(f.Listen, f.Client.Listener);
        Assert.Equal(RealtimeController.CONNECTION_START, f.Realtime.Phase);
        Assert.Contains((false, ""), f.PageLoads);
    }

    // Code, signal, temp error, hard error, attempts counted, phase afterwards, calls after the connect.
    [Theory]
    [InlineData(0, 1, false, false, 0, RealtimeController.ROOM_JOIN, "joinprops")]
    [InlineData(1, -1, true, true, 1, RealtimeController.CONNECTION_START, "")]
    [InlineData(4, -1, false, false, 1, RealtimeController.CONNECTION_START, "")]
    [InlineData(5, -1, false, true, 1, RealtimeController.CONNECTION_START, "")]
    [InlineData(8, 1, false, false, 0, RealtimeController.CONNECTION_START, "")]
    [InlineData(9, 0, true, false, 0, RealtimeController.CONNECTION_START, "")]
    [InlineData(3, 0, false, false, 0, RealtimeController.CONNECTION_START, "")]
    public void Each_connect_result_sets_signal_flags_and_next_step(int code, int signal, bool temp, bool hard, int attempts, int phase, string next)
    {
        var f = new BoardFixture();
        f.ConnectNow();

        f.Server.onConnectDone(code);

        Assert.Equal(signal, f.Realtime.SignalState);
        Assert.Equal(temp, f.Listen.tempConnectionError);
        Assert.Equal(hard, f.Listen.ConnectionError);
        Assert.Equal(attempts, f.Listen.ReAttemptCounter);
        Assert.Equal(phase, f.Realtime.Phase);
        // The first call is the connect itself; skipping it leaves what the result caused. For
        // code 0 that is "joinprops", and for the others an empty string, meaning nothing more was
        // called.
        Assert.Equal(next, string.Join(",", f.Client.Calls.Skip(1)));
        Assert.Contains("Connection Code " + code, f.Log.Infos);
    }

    [Theory]
    [InlineData(1, "Api key Error")]
    [InlineData(5, "Server is Closed")]
    public void Hard_failures_are_logged(int code, string line)
    {
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(code);
        Assert.Contains(line, f.Log.Infos);
    }

    [Fact]
    public void Success_clears_the_broken_link_and_the_attempt_count()
    {
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.CONNECTION_ERROR_RECOVERABLE);
        f.Server.onConnectDone(RoomResult.CONNECTION_ERROR);
        // Two failures were reported but one attempt is counted, because a recoverable error does
        // not add to the count.
        Assert.Equal(1, f.Listen.ReAttemptCounter);

        f.Server.onConnectDone(RoomResult.SUCCESS);

        Assert.False(f.Listen.tempConnectionError);
        Assert.Equal(0, f.Listen.ReAttemptCounter);
    }

    [Fact]
    public void A_stored_active_table_is_joined_by_id_without_a_property_search()
    {
        var f = new BoardFixture(activeTable: "R7");
        f.ConnectNow();

        f.Server.onConnectDone(RoomResult.SUCCESS);

        // With a table stored, the join names R7 directly; a "joinprops" here would risk seating
        // the player at a different table.
        Assert.Equal(["connect 1042", "join R7"], f.Client.Calls);
        Assert.Equal(RealtimeController.ROOM_JOIN, f.Realtime.Phase);
    }

    [Fact]
    public void The_indicator_follows_the_signal_state_at_each_tick()
    {
        var f = new BoardFixture();
        f.Advance(1.0);
        Assert.Equal(RealtimeController.Connecting, f.Realtime.ConnectionImage.Tint);

        f.Server.onConnectDone(RoomResult.SUCCESS);
        // The result has arrived but the tint is still the old one, since it is only brought up to
        // date by the tick within the next second.
        Assert.Equal(RealtimeController.Connecting, f.Realtime.ConnectionImage.Tint);
        f.Advance(1.0);
        Assert.Equal(RealtimeController.Online, f.Realtime.ConnectionImage.Tint);

        f.Server.onConnectDone(RoomResult.CONNECTION_ERROR);
        f.Advance(1.0);
        Assert.Equal(RealtimeController.Failed, f.Realtime.ConnectionImage.Tint);
    }

    [Fact]
    public void A_failed_first_connect_counts_an_attempt_but_starts_no_new_connection()
    {
        var f = new BoardFixture();
        f.ConnectNow();

        f.Server.onConnectDone(RoomResult.CONNECTION_ERROR);
        // Thirty seconds leave ample time for a delayed retry to show up; the count must still be
        // the first connect alone.
        f.Advance(30);

        Assert.Equal(1, f.Count("connect 1042"));
        Assert.Equal(1, f.Listen.ReAttemptCounter);
    }

    [Fact]
    public void Reconnecting_after_failures_is_bounded_to_five_full_connections()
    {
        var f = new BoardFixture();
        f.ConnectNow();

        for (var i = 0; i < 7; i++)
        {
            // Each round asks for a reconnection, waits for its connect to go out and then fails
            // it. Seven failures exceed the limit of five, so the total is 13 where an unlimited
            // retry would give 15, and the attempt counter stops at MaxReAttempts.
            f.Realtime.reConnection();
            f.Advance(2.0);
            f.Server.onConnectDone(RoomResult.CONNECTION_ERROR);
        }

        // One first connect, seven second-term connects, and a full connect after only five of the failures.
        Assert.Equal(1 + 7 + 5, f.Count("connect 1042"));
        Assert.Equal(Reciever.MaxReAttempts, f.Listen.ReAttemptCounter);
    }

    [Fact]
    public void Connection_acts_only_from_phase_none()
    {
        var f = new BoardFixture();
        f.ConnectNow();

        // The phase is already CONNECTION_START, so this call must send nothing. With the link
        // Gone, recoverConnection does get a second connect out from that same phase and leaves it
        // at CONNECTION_START again.
        f.Realtime.Connection();
        Assert.Equal(1, f.Count("connect 1042"));

        f.Client.LinkState = RoomLinkState.Gone;
        f.Listen.recoverConnection();
        Assert.Equal(2, f.Count("connect 1042"));
        Assert.Equal(RealtimeController.CONNECTION_START, f.Realtime.Phase);
    }

    [Fact]
    public void Recover_connection_does_nothing_while_the_link_is_up()
    {
        var f = new BoardFixture();
        f.ConnectNow();
        // The fake client reports Gone by default, which would cause a second connect, so the link
        // has to be marked up explicitly.
        f.Client.LinkState = RoomLinkState.Connected;

        f.Listen.recoverConnection();

        Assert.Equal(1, f.Count("connect 1042"));
    }

    [Fact]
    public void Leaving_the_board_forgets_the_table_disconnects_and_loads_the_lobby_even_if_disconnect_throws()
    {
        var f = new BoardFixture(activeTable: "R7");
        f.ConnectNow();
        var throwing = new ThrowingDisconnect();
        // Swapped in only after the connect, because this client throws on Connect and the other
        // room operations.
        f.Realtime.Client = throwing;

        f.Realtime.DisConnectedAndLeave();

        Assert.Equal("", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.Equal(1, throwing.Disconnects);
        // The lobby load must be the last page load recorded, although the disconnect threw on the
        // way.
        Assert.Equal((true, RealtimeController.LobbyScene), f.PageLoads[^1]);
    }

    private sealed class ThrowingDisconnect : ChatOnlyClient
    {
        public int Disconnects { get; private set; }

        /// <summary>
        /// Accepts chat silently, so a message sent on leaving cannot be what fails and Disconnect
        /// stays the only source of an exception.
        /// </summary>
        public override void SendChat(string text)
        {
        }

        public override void Disconnect()
        {
            // Counted before the throw, so the test can tell that the disconnect was attempted.
            Disconnects++;
            throw new InvalidOperationException("socket already closed");
        }
    }
}
