/*
 * Checks the periodic watch over a live board: how it notices a broken link, shows the lost panel,
 * asks for recoveries, brings up the session-expired panel and requests a missing tournament cell.
 * Most tests start from Broken, which leaves the clock at 1.5 seconds with the link down, and then
 * step time around the watch's four-second runs. A break has two parts, the client's LinkState and
 * the result reported to the listener, and tests change them separately. Results from the listener
 * can cancel or reset what the watch has begun.
 */
using Tarvelo.Realtime;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public sealed class ConnectionWatchTests
{
    // The watch runs at 0, 4, 8, ...; the link breaks at 1.5 and is noticed at 4.
    private static BoardFixture Broken()
    {
        // The connect takes the clock to 1.0 and the extra half second to 1.5, so a caller's time
        // is 1.5 plus whatever it advances.
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);
        f.Advance(0.5);
        f.Client.LinkState = RoomLinkState.Disconnected;
        f.Server.onConnectDone(RoomResult.CONNECTION_ERROR_RECOVERABLE);
        return f;
    }

    [Fact]
    public void The_first_recovery_comes_four_seconds_after_the_notice_then_every_eight()
    {
        // Steps stop a tenth of a second either side of 4, 8 and 16. The run at 4 only shows the
        // panel; after that every second run asks for a recovery.
        var f = Broken();
        f.Advance(2.4); // t = 3.9
        Assert.False(f.Realtime.ConnectionAbort.Shown);

        f.Advance(0.2); // t = 4.1: noticed
        Assert.True(f.Realtime.ConnectionAbort.Shown);
        Assert.Equal(0, f.Count("recover"));

        f.Advance(3.8); // t = 7.9
        Assert.Equal(0, f.Count("recover"));
        f.Advance(0.2); // t = 8.1
        Assert.Equal(1, f.Count("recover"));

        f.Advance(7.8); // t = 15.9
        Assert.Equal(1, f.Count("recover"));
        f.Advance(0.2); // t = 16.1
        Assert.Equal(2, f.Count("recover"));
        Assert.Equal(2, f.Listen.recoverCounter);
    }

    [Fact]
    public void At_most_ten_recoveries_are_asked_for_on_one_board_visit()
    {
        var f = Broken();

        // Without a limit, asking every eight seconds from 8 up to 401.5 would give 50 recoveries,
        // so the count shows the cap and not a lack of time.
        f.Advance(400);

        Assert.Equal(Reciever.MaxRecoveries, f.Count("recover"));
    }

    [Fact]
    public void A_successful_recovery_does_not_give_back_attempts()
    {
        var f = Broken();
        f.Advance(18); // two recoveries by t = 16
        f.Server.onConnectDone(RoomResult.SUCCESS_RECOVERED);
        f.Client.LinkState = RoomLinkState.Connected;
        // Ten seconds cover watch runs at 20, 24 and 28, so the watch sees the link up before it
        // breaks again. Two recoveries are already spent, which leaves eight for the second break.
        f.Advance(10);

        f.Client.LinkState = RoomLinkState.Disconnected;
        f.Server.onConnectDone(RoomResult.CONNECTION_ERROR_RECOVERABLE);
        f.Advance(400);

        Assert.Equal(Reciever.MaxRecoveries, f.Count("recover"));
    }

    [Fact]
    public void No_recovery_is_asked_for_when_the_session_is_gone()
    {
        var f = Broken();
        // Set before the first notice at 4, so no run ever sees a link that could be recovered;
        // the player is still shown the lost panel.
        f.Client.LinkState = RoomLinkState.Gone;

        f.Advance(60);

        Assert.Equal(0, f.Count("recover"));
        Assert.True(f.Realtime.ConnectionAbort.Shown);
    }

    [Fact]
    public void The_session_expired_panel_shows_120_seconds_after_the_lost_panel_and_hides_on_the_next_chat()
    {
        var f = Broken();
        f.Advance(2.6); // t = 4.1, lost panel shown at 4

        // The 120 seconds count from the lost panel at 4, not from the break at 1.5, so expiry is
        // due at 124.
        f.Advance(119.8); // t = 123.9
        Assert.False(f.Listen.SessionExpire.Shown);
        f.Advance(0.2); // t = 124.1
        Assert.True(f.Listen.SessionExpire.Shown);

        // The link is still marked as down here, so it is the arriving chat itself that hides the
        // panel.
        f.Server.onChatReceived("R1", "{\"TAG\":\"WAITING_FOR_PLAYER\"}");
        Assert.False(f.Listen.SessionExpire.Shown);
    }

    [Fact]
    public void A_recovered_link_cancels_the_session_expired_panel()
    {
        var f = Broken();
        // At 11.5 the lost panel is up and the expiry is already pending. The 200 seconds later on
        // run well past 124, when it would have appeared.
        f.Advance(10);

        f.Server.onConnectDone(RoomResult.SUCCESS_RECOVERED);
        f.Client.LinkState = RoomLinkState.Connected;
        f.Advance(200);

        Assert.False(f.Listen.SessionExpire.Shown);
        Assert.Equal(1, f.Realtime.SignalState);
    }

    [Fact]
    public void A_hard_failure_cancels_the_expiry_resets_the_recovery_count_and_hides_the_lost_panel()
    {
        var f = Broken();
        f.Advance(10); // one recovery at 8
        Assert.Equal(1, f.Listen.recoverCounter);

        f.Server.onConnectDone(RoomResult.UNKNOWN_ERROR);
        // Moves from 11.5 to 15.5, past the watch run at 12 but short of 16. The panel has to be
        // gone although LinkState still says Disconnected.
        f.Advance(4);

        Assert.Equal(0, f.Listen.recoverCounter);
        Assert.False(f.Realtime.ConnectionAbort.Shown);
        f.Advance(200);
        Assert.False(f.Listen.SessionExpire.Shown);
    }

    // Local user?, paused or resumed, lost panel, opponent panel (both start shown).
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, true, false)]
    public void Pause_and_resume_drive_the_two_lost_panels(bool local, bool paused, bool lost, bool opponent)
    {
        // Both panels are shown first so that hiding is visible. The user's own resume hides both,
        // the user's own pause hides only the opponent panel, an opponent's pause hides neither
        // and an opponent's resume hides only the opponent panel.
        var f = new BoardFixture();
        f.ConnectNow();
        f.Realtime.ConnectionAbort.Show();
        f.Realtime.OpponentConnectionAbort.Show();
        var user = local ? BoardFixture.Me : "2077";

        if (paused)
        {
            f.Server.onUserPaused("R1", user);
        }
        else
        {
            f.Server.onUserResumed("R1", user);
        }

        Assert.Equal(lost, f.Realtime.ConnectionAbort.Shown);
        Assert.Equal(opponent, f.Realtime.OpponentConnectionAbort.Shown);
    }

    [Fact]
    public void A_tournament_player_without_a_cell_asks_for_one_every_four_seconds_until_assigned()
    {
        var f = new BoardFixture(gameType: 4, tournament: "T9");
        f.Seat("ROOM-T");
        // Drops what was sent while seating, so only requests made by the watch remain to be
        // counted.
        f.Client.Sent.Clear();

        f.Advance(8); // watch at 4 and 8
        Assert.Equal([OutboundTag.CALL_CELL, OutboundTag.CALL_CELL], f.SentTags);

        f.Server.onChatReceived("ROOM-T", "{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"C5\"}");
        f.Client.Sent.Clear();
        // Takes the clock from 9 to 21, over runs at 12, 16 and 20 that would each have asked
        // again had the cell not been assigned.
        f.Advance(12);

        Assert.DoesNotContain(OutboundTag.CALL_CELL, f.SentTags);
    }

    [Fact]
    public void An_ordinary_table_never_asks_for_a_cell()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        f.Client.Sent.Clear();

        // Seating ends at 1 second, so this covers five watch runs, from 4 to 20.
        f.Advance(20);

        Assert.DoesNotContain(OutboundTag.CALL_CELL, f.SentTags);
    }

    [Fact]
    public void The_connection_tasks_end_with_the_board()
    {
        var f = Broken();
        // Stopped at 1.5, before the watch could notice the break at 4, so neither the panel nor a
        // recovery may follow.
        f.Realtime.Stop();

        f.Advance(100);

        Assert.Equal(0, f.Count("recover"));
        Assert.False(f.Realtime.ConnectionAbort.Shown);
    }
}
