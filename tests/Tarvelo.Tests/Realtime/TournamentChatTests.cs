/*
 * Checks which chats get through to a tournament table, where the sender may be the tournament or
 * the player's current cell. The fixture seats one tournament room, and tests usually deliver a
 * NEW_CELL message first so that the filter has a cell to compare with. Later chats then vary in
 * sender or tag, and the table state or message text shows whether they passed. The last test
 * repeats the plain case outside a tournament.
 */
using Tarvelo.Tests.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public sealed class TournamentChatTests
{
    /// <summary>
    /// Moves the local player, 1042, to cell C5.
    /// </summary>
    private const string NewCell = "{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"C5\"}";

    private static BoardFixture Tournament()
    {
        // The slot is found under the tournament id T9, not under the seated room's id ROOM-T.
        var f = new BoardFixture(gameType: 4, tournament: "T9");
        f.Seat("ROOM-T");
        return f;
    }

    // Sender, tag of the message, reaches the table.
    [Theory]
    [InlineData("C5", "GAME_STATE", true)]
    [InlineData("T9", "GAME_STATE", true)]
    [InlineData("C6", "GAME_STATE", false)]
    [InlineData("ROOM-T", "GAME_STATE", false)]
    public void Only_the_players_cell_and_the_tournament_reach_the_table(string sender, string tag, bool reaches)
    {
        var f = Tournament();
        // Without this the cell would still be "0", and the C5 row would be dropped as foreign.
        f.Server.onChatReceived("C5", NewCell);

        f.Server.onChatReceived(sender, Msg.Of(tag, ("VALUE", 3)));

        // A dropped chat leaves the game state at its initial 0. ROOM-T is dropped as well,
        // although it is the room that was seated.
        Assert.Equal(reaches ? 3 : 0, f.Slot("T9").roomManager.gameState);
    }

    [Theory]
    [InlineData("NOTIFICATION", "Round two starts soon")]
    [InlineData("PLAYER_WAITING", "")]
    public void Only_a_notification_passes_from_a_foreign_sender(string tag, string shown)
    {
        var f = Tournament();
        f.Server.onChatReceived("C5", NewCell);

        // Both rows carry the same texts and come from the foreign cell C6, so the tag alone
        // decides whether the message is shown.
        f.Server.onChatReceived("C6", Msg.Of(tag, ("PLAYER", BoardFixture.Me), ("MESSAGE", "Round two starts soon"), ("ROOM_MESSAGE", "Round two starts soon")));

        Assert.Equal(shown, f.Slot("T9").Table.manager.messagePanel.RoomMessage.Text);
    }

    [Fact]
    public void New_cell_for_me_is_applied_even_when_the_sender_filter_drops_it()
    {
        var f = Tournament();

        // The sender is neither the tournament nor a cell, so the assignment has to happen before
        // the filter discards the chat.
        f.Server.onChatReceived("SOMEONE", NewCell);

        Assert.Equal("C5", f.Realtime.CELL);
        Assert.Contains("Cell ID Assign C5", f.Log.Infos);
    }

    [Fact]
    public void New_cell_for_another_player_changes_nothing()
    {
        var f = Tournament();

        f.Server.onChatReceived("T9", "{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"2077\",\"CELL\":\"C8\"}");

        // "0" is the value held before a cell is assigned.
        Assert.Equal("0", f.Realtime.CELL);
    }

    [Fact]
    public void A_chat_from_the_cell_reaches_the_tournament_table_but_not_its_badges()
    {
        var f = Tournament();
        f.Server.onChatReceived("C5", NewCell);

        f.Server.onChatReceived("C5", Msg.Turn("2077", "t1"));

        // The turn badge follows the slot whose id equals the sender. C5 passes the filter but
        // matches no slot id, so the tint stays white until T9 sends the same turn.
        Assert.Equal(Tarvelo.Engine.Rgba.White, f.Slot("T9").Player[2].Tint);
        f.Server.onChatReceived("T9", Msg.Turn("2077", "t1"));
        Assert.Equal(Tarvelo.Realtime.TableInfo.TurnGreen, f.Slot("T9").Player[2].Tint);
    }

    [Fact]
    public void Outside_tournaments_nothing_is_filtered_by_cell()
    {
        var f = new BoardFixture();
        f.Seat("R1");

        f.Server.onChatReceived("R1", Msg.GameState(3));

        Assert.Equal(3, f.Slot("R1").roomManager.gameState);
    }
}
