/*
 * Covers the TABLE_PLAYERS request, which tells how many players are seated at tables of one kind,
 * the kind being given by its room properties. Players sit down through RoomClient on the room
 * port, while the count is asked over HTTP with a session from registration, so the tests show
 * that both sides of one server agree. FreePointsForTwo is the base kind, and With derives the
 * neighbouring kinds from it.
 */
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Rooms;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class TablePlayersTests
{
    // A free Points table for two, as the game builds its room properties.
    private static readonly (string Name, string Value)[] FreePointsForTwo =
        [("TOURAMENT_ID", "RDC"), ("GameType", "3"), ("Verient", "1"), ("VerientType", "0"), ("Table", "2"), ("GameMode", "1"), ("Price", "0")];

    /// <summary>
    /// Swaps the value of one property and keeps the others in their order. A name that is not in
    /// the list changes nothing, so a misspelt one would silently ask about the base kind.
    /// </summary>
    private static (string, string)[] With(string name, string value) =>
        [.. FreePointsForTwo.Select(p => p.Name == name ? (p.Name, value) : p)];

    /// <summary>
    /// Port 0 lets the system pick a free port, which the tests then read from
    /// live.Server.RoomPort. A plain LiveServer.StartAsync() has no room server, which the last
    /// test relies on.
    /// </summary>
    private static Task<LiveServer> WithRoomsAsync() =>
        LiveServer.StartAsync(o => o with { RoomPort = 0, Rooms = new RoomOptions { AppKey = RoomRig.AppKey } });

    /// <summary>
    /// The status is asserted before the count is read, with the body as the failure message, so a
    /// refusal shows its own text. The count stays the string that was sent.
    /// </summary>
    private static async Task<string> CountAsync(LiveServer live, string session, params (string, string)[] kind)
    {
        var reply = await live.Client.PostWithSessionAsync(session, "TABLE_PLAYERS", kind);
        Assert.True(reply.Status == "OK", reply.Body);
        return WireReply.Text(reply.Data, "players");
    }

    [Fact]
    public async Task The_count_is_of_the_players_seated_now_at_tables_of_exactly_that_kind()
    {
        await using var live = await WithRoomsAsync();
        var (asha, ashaSession) = await live.RegisterAsync("Asha", "9876543210");
        var (ravi, raviSession) = await live.RegisterAsync("Ravi", "9876543211");
        var (mohan, mohanSession) = await live.RegisterAsync("Mohan", "9876543212");
        // With nobody seated the answer is still OK with "0", not a refusal.
        Assert.Equal("0", await CountAsync(live, ashaSession, FreePointsForTwo));

        await using var a = await RoomClient.OpenAsync(live.Server.RoomPort);
        await using var b = await RoomClient.OpenAsync(live.Server.RoomPort);
        await using var c = await RoomClient.OpenAsync(live.Server.RoomPort);
        Assert.Equal(0, await a.ConnectAsync(asha, ashaSession));
        Assert.Equal(0, await b.ConnectAsync(ravi, raviSession));
        Assert.Equal(0, await c.ConnectAsync(mohan, mohanSession));
        // Asha and Ravi fill the table for two, and Mohan sits alone at one for six, hence the
        // counts 2 and 1. Mohan does the asking, so the count does not depend on sitting at such a
        // table.
        var room = await a.OpenRoomAsync(2, FreePointsForTwo);
        Assert.Equal(0, RoomClient.Code(await b.JoinByPropertiesAsync(FreePointsForTwo)));
        await c.OpenRoomAsync(6, With("Table", "6"));

        // The full room counts; a table differing in any one property does not.
        Assert.Equal("2", await CountAsync(live, mohanSession, FreePointsForTwo));
        Assert.Equal("1", await CountAsync(live, mohanSession, With("Table", "6")));
        Assert.Equal("0", await CountAsync(live, mohanSession, With("Verient", "3")));
        Assert.Equal("0", await CountAsync(live, mohanSession, With("Price", "0.5")));
        Assert.Equal("0", await CountAsync(live, mohanSession, With("GameType", "1")));

        Assert.Equal(0, RoomClient.Code(await b.AskAsync("leave-room", ("room", room))));
        // One of the two has left, so the count must drop to 1: it follows the seats taken now,
        // not the joins made so far.
        Assert.Equal("1", await CountAsync(live, mohanSession, FreePointsForTwo));
    }

    [Theory]
    [InlineData("no session", "Please sign in.")]
    [InlineData("Price", "Which tables to count was not understood.")]
    [InlineData("TOURAMENT_ID", "Which tables to count was not understood.")]
    [InlineData("long", "Which tables to count was not understood.")]
    public async Task A_question_without_a_session_or_a_whole_table_kind_is_refused(string fault, string message)
    {
        await using var live = await WithRoomsAsync();
        var (_, session) = await live.RegisterAsync("Asha", "9876543210");
        // "long" makes the Price 33 characters long and "no session" keeps the kind whole, so only
        // the session can be at fault there. Another value names the property to leave out, which
        // leaves six of the seven.
        var kind = fault switch
        {
            "long" => With("Price", new string('9', 33)),
            "no session" => FreePointsForTwo,
            _ => [.. FreePointsForTwo.Where(p => p.Name != fault)],
        };

        var reply = await live.Client.PostWithSessionAsync(fault == "no session" ? null : session, "TABLE_PLAYERS", kind);

        Assert.Equal(("FAIL", message), (reply.Status, reply.Message));
    }

    [Fact]
    public async Task A_server_without_a_room_server_says_it_has_no_count_rather_than_zero()
    {
        await using var live = await LiveServer.StartAsync();
        var (_, session) = await live.RegisterAsync("Asha", "9876543210");

        var reply = await live.Client.PostWithSessionAsync(session, "TABLE_PLAYERS", FreePointsForTwo);

        Assert.Equal(("FAIL", "Table counts are not available."), (reply.Status, reply.Message));
    }
}
