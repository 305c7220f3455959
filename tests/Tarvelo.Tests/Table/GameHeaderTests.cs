/*
 * Checks the header line that a room info message produces, and the session fields filled on the
 * way. Messages are written as raw JSON and decoded first, so values reach the header as numbers
 * or as text. The header reads the table id from the session and not from the message, which is
 * why "R77" appears beside "room-9".
 */
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class GameHeaderTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so session changes do not carry over.
    /// </summary>
    private readonly TableFixture _f = new();

    /// <summary>
    /// Arguments go into the JSON unquoted: "2" arrives as a number and "\"2\"" as text. Only the
    /// round is quoted here.
    /// </summary>
    private static RoomInfoMessage RoomInfo(object type, object verient, object value, object price, object? players = null, string round = "2") =>
        Decoded.Read<RoomInfoMessage>(
            $"{{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[],\"GameType\":{type},\"Verient\":{verient},\"VerientType\":{value}," +
            $"\"TOTAL_PLAYER\":{players ?? 6},\"Price\":{price},\"ROUND\":\"{round}\",\"ROOM_ID\":\"room-9\"}}");

    /// <summary>
    /// A point value is shown with two decimals, 0.5 as 0.50, while a pool price stays 50.5. The
    /// last case shows that a price that is no number does not make a tournament fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, "0.5", "Cash Game | Point : 0.50")]
    [InlineData(1, 1, 0, "\"2\"", "Cash Game | Point : 2.00")]
    [InlineData(1, 2, 2, "10", "Cash Game | Deal : 2 | Round : 2 | Price : 10")]
    [InlineData(2, 3, 101, "\"50.5\"", "Private Game | Pool : 101 | Round : 2 | Price : 50.5")]
    [InlineData(1, 4, 0, "1", "Cash Game | ")]
    [InlineData(3, 2, 3, "0", "Practice Game | Deal : Best of 3 | ID : room-9")]
    [InlineData(3, 2, 2, "0", "Practice Game | Deal : Best of 2 | ID : room-9")]
    [InlineData(3, 3, 201, "0", "Practice Game | Pool : 201 | ID : room-9")]
    [InlineData(3, 1, 0, "0", "Practice Game | Point : Free | ID : room-9")]
    [InlineData(4, 3, 101, "0", "Tournament ID : R77 | Deal")]
    [InlineData(4, 1, 0, "\"free\"", "Tournament ID : R77 | Deal")]
    public void Header_describes_the_table(int type, int verient, int value, string price, string details)
    {
        var header = new GameHeader(_f.Session);

        Assert.True(header.init(RoomInfo(type, verient, value, price)));

        Assert.Equal(details, header.Details.Text);
        Assert.Equal("ID:R77", header.GameId.Text);
        Assert.Equal((type, verient, value, 6), (_f.Session.Type, _f.Session.Verient, _f.Session.VerientValue, _f.Session.NumberOfUser));
    }

    /// <summary>
    /// The first message leaves a known text behind, so the test can tell that type 9 updates the
    /// session without touching the details.
    /// </summary>
    [Fact]
    public void An_unknown_game_type_leaves_the_details_but_still_shows_the_id()
    {
        var header = new GameHeader(_f.Session);
        header.init(RoomInfo(1, 1, 0, "1"));

        Assert.True(header.init(RoomInfo(9, 3, 101, "1", 2)));

        Assert.Equal("Cash Game | Point : 1.00", header.Details.Text);
        Assert.Equal(9, _f.Session.Type);
        Assert.Equal(2, _f.Session.NumberOfUser);
    }

    /// <summary>
    /// Values convert in the order type, verient, value, players, price, and failsAt is the
    /// position of the bad one. With 3, type and verient are already stored as 1, while the value
    /// and the player count keep their 9.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", "1", "0", "6", "1", 1)]
    [InlineData("1", "\"Points\"", "0", "6", "1", 2)]
    [InlineData("1", "1", "\"\"", "6", "1", 3)]
    [InlineData("1", "1", "0", "\"six\"", "1", 4)]
    [InlineData("1", "1", "0", "6", "\"x\"", 5)]
    public void A_value_that_does_not_convert_stops_there(string type, string verient, string value, string players, string price, int failsAt)
    {
        // 9 differs from every valid value sent, so a field that still holds it was not written.
        _f.Session.Type = 9;
        _f.Session.Verient = 9;
        _f.Session.VerientValue = 9;
        _f.Session.NumberOfUser = 9;
        var header = new GameHeader(_f.Session);
        header.Details.Text = "before";

        Assert.False(header.init(RoomInfo(type, verient, value, price, players)));

        Assert.Equal(failsAt > 1 ? 1 : 9, _f.Session.Type);
        Assert.Equal(failsAt > 2 ? 1 : 9, _f.Session.Verient);
        Assert.Equal(failsAt > 3 ? 0 : 9, _f.Session.VerientValue);
        Assert.Equal(failsAt > 4 ? 6 : 9, _f.Session.NumberOfUser);
        Assert.Equal("before", header.Details.Text);
        Assert.Equal("", header.GameId.Text);
        Assert.Equal(1m, _f.Session.Price);
    }

    /// <summary>
    /// The init call fills the details first, so that clearing them can be seen. The id appears
    /// here without the "ID:" prefix that init gives it.
    /// </summary>
    [Fact]
    public void Enabling_clears_the_details_and_shows_balances_and_the_current_id()
    {
        var header = new GameHeader(_f.Session, () => (12.5m, 300m));
        header.init(RoomInfo(1, 1, 0, "1"));

        header.OnEnable();

        Assert.Equal("", header.Details.Text);
        Assert.Equal("12.5", header.Bonus.Text);
        Assert.Equal("300", header.Coins.Text);
        Assert.Equal("R77", header.GameId.Text);
    }
}
