/*
 * Drives a whole board through BoardFixture to pin how rooms are mapped onto table slots. Tests
 * seat rooms, then click a slot, deliver a chat through the server callback, advance time or leave
 * a table. They check the result in three places: what the slots show, the ordered calls recorded
 * by the fake client, and the tags it sent. Slots are reused rather than created on demand, so
 * several tests look at a free slot or at an id left behind in one. Call order matters, because
 * the last recorded call tells which room the client ended up in.
 */
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Table;
using Tarvelo.Tests.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public sealed class TableSlotTests
{
    /// <summary>
    /// Seats R1 before R2, which puts R1 in Rooms[0] and leaves Rooms[2] free; tests that index
    /// Rooms directly depend on this order.
    /// </summary>
    private static BoardFixture TwoTables()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        f.Seat("R2");
        return f;
    }

    [Fact]
    public void Each_subscribed_room_gets_its_own_slot_and_table()
    {
        var f = TwoTables();

        var one = f.Slot("R1");
        var two = f.Slot("R2");
        Assert.NotSame(one.Table.Setup, two.Table.Setup);
        Assert.Equal("R2", two.Table.ID);
        Assert.True(two.Table.Setup.Root.Shown);
        // The free third slot stays hidden, so having a table built for it is not enough to make
        // it visible.
        Assert.False(f.Tables.Rooms[2].Root.Shown);
        Assert.False(f.Tables.BackButton.Shown);
    }

    [Fact]
    public void A_chat_reaches_only_the_table_of_its_room()
    {
        var f = TwoTables();

        f.Server.onChatReceived("R2", Msg.GameState(3));
        // A turn for player 2077 tints Player[2] green, so the two tint checks show whether the
        // turn stayed inside R2's slot.
        f.Server.onChatReceived("R2", Msg.Turn("2077", "t1"));

        Assert.Equal(3, f.Slot("R2").roomManager.gameState);
        Assert.Equal(0, f.Slot("R1").roomManager.gameState);
        Assert.Equal(TableInfo.TurnGreen, f.Slot("R2").Player[2].Tint);
        Assert.Equal(Rgba.White, f.Slot("R1").Player[2].Tint);
    }

    [Fact]
    public void A_chat_from_an_unknown_room_reaches_no_table()
    {
        var f = TwoTables();

        f.Server.onChatReceived("R3", Msg.GameState(3));

        // Checking the whole list also covers the free slot, which must not pick up a chat merely
        // because no open slot matches.
        Assert.All(f.Tables.Rooms, r => Assert.Equal(0, r.roomManager.gameState));
    }

    [Fact]
    public void Picking_a_tab_joins_its_room_and_sends_the_rest_to_the_background()
    {
        var f = TwoTables();
        // Drops what seating sent, so the tags compared below come from the click alone.
        f.Client.Sent.Clear();

        Assert.True(f.Slot("R1").Root.Click());

        // The last two calls fix the order: the picked room is joined first, then the other open
        // room is subscribed to.
        Assert.Equal("join R1", f.Client.Calls[^2]);
        Assert.Equal("subscribe R2", f.Client.Calls[^1]);
        Assert.True(f.Slot("R1").Selection.Shown);
        Assert.True(f.Slot("R1").roomManager.Active);
        Assert.False(f.Slot("R2").Selection.Shown);
        Assert.False(f.Slot("R2").roomManager.Active);
        Assert.Equal("R1", f.Session.CurrentTournamentID);
        Assert.Equal([OutboundTag.GAME_INFO], f.SentTags);
        var board = f.Tables.Board.Children;
        // The picked table's root must end up as the board's last child, so switching tabs also
        // reorders the children.
        Assert.Same(f.Slot("R1").Table.Setup.Root, board[^1]);
    }

    [Fact]
    public void Adding_a_room_that_an_open_slot_holds_adds_nothing()
    {
        var f = TwoTables();

        f.Tables.AddTable("R1");

        // Counting shown slots catches a duplicate that a lookup by id would hide, since R1 would
        // be found either way.
        Assert.Equal(2, f.Tables.Rooms.Count(r => r.Root.Shown));
    }

    [Fact]
    public void A_freed_slot_that_still_carries_the_id_takes_the_room_again()
    {
        var f = TwoTables();
        f.Slot("R1").Table.manager.LeaveGame();
        // Leaving hides the slot but keeps its id text. A duplicate check on the id alone would
        // therefore take R1 as still open and refuse it.
        Assert.Equal("R1", f.Tables.Rooms[0].teID.Text);

        f.Tables.AddTable("R1");

        Assert.True(f.Slot("R1").Table.Setup.Root.Shown);
        Assert.Equal(2, f.Tables.Rooms.Count(r => r.Root.Shown));
    }

    [Fact]
    public void With_every_slot_taken_a_new_room_gets_no_table()
    {
        var f = TwoTables();
        // R3 fills the third and last slot, so R4 below has nowhere to go.
        f.Seat("R3");

        f.Seat("R4");

        Assert.DoesNotContain(f.Tables.Rooms, r => r.teID.Text == "R4");
        // The active-table preference is written even though no slot was found, so it can name a
        // room that has no table.
        Assert.Equal("R4", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
    }

    [Fact]
    public void Leaving_the_shown_one_of_two_tables_shows_the_other_and_rejoins_its_room()
    {
        var f = TwoTables();
        f.Slot("R1").Root.Click();
        f.Client.Sent.Clear();

        f.Slot("R1").Table.manager.LeaveGame();

        Assert.Contains("leave R1", f.Client.Calls);
        // The join of R2 must be the final call; joining before leaving R1 would put the leave
        // last.
        Assert.Equal("join R2", f.Client.Calls[^1]);
        Assert.Single(f.Tables.Rooms, r => r.Root.Shown);
        Assert.True(f.Slot("R2").Selection.Shown);
        Assert.True(f.Slot("R2").roomManager.Active);
        Assert.False(f.Tables.Rooms[0].Table.Setup.Root.Shown);
        Assert.Equal("R2", f.Session.CurrentTournamentID);
        Assert.Equal([OutboundTag.LEAVE_ROOM, OutboundTag.GAME_INFO], f.SentTags);
        // No page may be shown here, because a table is still open; the lobby is loaded when the
        // last one closes.
        Assert.DoesNotContain(f.PageLoads, p => p.Show);
    }

    [Fact]
    public void A_background_table_told_to_leave_closes_itself_not_the_shown_one()
    {
        var f = TwoTables();
        f.Slot("R1").Root.Click();

        // Player 1042 is the local player and R1 is on screen, so the room to close has to come
        // from the chat's sender, not from the current selection.
        f.Server.onChatReceived("R2", "{\"TAG\":\"LEAVE_TABLE\",\"PLAYER\":\"1042\"}");

        Assert.Contains("leave R2", f.Client.Calls);
        Assert.DoesNotContain("leave R1", f.Client.Calls);
        Assert.True(f.Slot("R1").Root.Shown);
    }

    [Fact]
    public void Leaving_without_naming_a_room_closes_the_shown_table()
    {
        var f = TwoTables();
        f.Slot("R2").Root.Click();

        // With no room given, the shown table is the one to close; R2 was clicked so that the
        // answer is not simply the first slot.
        f.Realtime.LeaveGame();

        Assert.Contains("leave R2", f.Client.Calls);
        Assert.True(f.Slot("R1").Selection.Shown);
        Assert.DoesNotContain(f.Tables.Rooms, r => r.Root.Shown && r.teID.Text == "R2");
    }

    [Fact]
    public void Leaving_the_last_table_forgets_it_disconnects_and_goes_back_to_the_lobby()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        Assert.Equal("R1", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));

        f.Slot("R1").Table.manager.LeaveGame();

        Assert.Contains("leave R1", f.Client.Calls);
        // Disconnecting comes last, after the room has been left, and the stored table id is
        // emptied so it no longer names R1.
        Assert.Equal("disconnect", f.Client.Calls[^1]);
        Assert.Equal("", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.Equal((true, RealtimeController.LobbyScene), f.PageLoads[^1]);
    }

    [Fact]
    public void Building_the_free_slots_does_not_restart_the_tournament_watch_but_closing_a_table_does()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        // Seating a room prepares free slots too; if that went through the same path as closing a
        // table, the watch would already have started here.
        Assert.Equal(0, f.Polling.Starts);

        f.Slot("R1").Table.manager.LeaveGame();

        Assert.Equal(1, f.Polling.Starts);
    }

    [Fact]
    public void Every_open_table_ticks_each_second_and_a_free_one_does_not()
    {
        var f = TwoTables();
        var one = f.Slot("R1").Table.manager;
        var two = f.Slot("R2").Table.manager;
        var free = f.Tables.Rooms[2].Table.manager;
        // Snapshot of the three counters before time moves. The open ones need only differ
        // afterwards, while the free one must be unchanged.
        var before = (one.TableManagerUpdate, two.TableManagerUpdate, free.TableManagerUpdate);

        f.Advance(1.0);

        Assert.NotEqual(before.Item1, one.TableManagerUpdate);
        Assert.NotEqual(before.Item2, two.TableManagerUpdate);
        Assert.Equal(before.Item3, free.TableManagerUpdate);
    }
}
