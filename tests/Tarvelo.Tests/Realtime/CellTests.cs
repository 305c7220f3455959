/*
 * Pins down which messages change the controller's CELL and which leave it alone. Messages are
 * decoded from JSON and handed straight to the RealtimeController, with no board or clock
 * involved. CELL starts at "0", is set by a message that names the session's user, returns to "0"
 * when a tournament round or the tournament ends, and is written into outgoing messages.
 */
using Tarvelo.Realtime;
using Tarvelo.Tests.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public class CellTests
{
    /// <summary>
    /// The cell is "c1" beforehand, so an expected "c1" means the message was ignored. Ids are
    /// compared as exact text: the number 1042 matches, "1042 " with a trailing space does not. A
    /// missing or empty cell never overwrites the old one, and PLAYER_DATA has to be a list.
    /// </summary>
    [Theory]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"c9\"}", "c9")]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"PLAYER\":1042,\"CELL\":17}", "17")]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"2077\",\"CELL\":\"c9\"}", "c1")]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042 \",\"CELL\":\"c9\"}", "c1")]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"CELL\":\"c9\"}", "c1")]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\"}", "c1")]
    [InlineData("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"\"}", "c1")]
    [InlineData("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"2077\",1042],\"TABLE_ID\":\"t4\"}", "t4")]
    [InlineData("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"2077\",\"3001\"],\"TABLE_ID\":\"t4\"}", "c1")]
    [InlineData("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":\"1042\",\"TABLE_ID\":\"t4\"}", "c1")]
    [InlineData("{\"TAG\":\"TABLE_INFO\",\"TABLE_ID\":\"t4\"}", "c1")]
    [InlineData("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"1042\"]}", "c1")]
    [InlineData("{\"TAG\":\"TROUND_FINISH\"}", "0")]
    [InlineData("{\"TAG\":\"TOURNAMENT_RESULT\"}", "0")]
    [InlineData("{\"TAG\":\"ROUND_FINISH\"}", "c1")]
    [InlineData("{\"TAG\":\"TURN\",\"PLAYER\":\"1042\",\"CELL\":\"c9\",\"TABLE_ID\":\"t4\",\"PLAYER_DATA\":[\"1042\"]}", "c1")]
    public void The_cell_follows_only_the_messages_that_assign_or_end_it(string json, string expected)
    {
        var controller = new RealtimeController(new GameManager("1042"), () => "Asha") { CELL = "c1" };
        var m = Decoded.Read(json);

        // Each message goes through all the handlers, so a row also proves that the handlers not
        // meant for it leave the cell alone. OnTableInfo takes the typed message, hence the check.
        controller.OnNewCell(m);
        if (m is TableInfoMessage info)
        {
            controller.OnTableInfo(info);
        }

        controller.OnTournamentRoundEnd(m);

        Assert.Equal(expected, controller.CELL);
    }

    [Fact]
    public void The_cell_starts_at_zero_and_goes_out_with_the_next_message()
    {
        var client = new FakeRoomClient();
        var controller = new RealtimeController(new GameManager("1042"), () => "Asha", client);
        Assert.Equal("0", controller.CELL);

        var m = Decoded.Read("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"c9\"}");
        Assert.True(controller.OnNewCell(m));
        controller.recievedTurn();

        Assert.Equal(["{\"TAG\":\"TURN_REQUEST_DONE\",\"CELL\":\"c9\"}"], client.Sent);
    }

    [Fact]
    public void A_session_without_a_user_takes_no_cell_from_a_message_without_a_player()
    {
        // With no user id, an absent PLAYER or an empty list entry could look equal to the user.
        // Neither may count as a match, or a session without a user would take someone's cell.
        var controller = new RealtimeController(new GameManager(null), () => "");
        var m = Decoded.Read("{\"TAG\":\"NEW_CELL\",\"CELL\":\"c9\"}");
        var info = Decoded.Read<TableInfoMessage>("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"\"],\"TABLE_ID\":\"t4\"}");

        Assert.False(controller.OnNewCell(m));
        Assert.False(controller.OnTableInfo(info));
        Assert.Equal("0", controller.CELL);
    }
}
