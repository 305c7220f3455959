/*
 * Checks the string map that describes a room to the server, built from the session's choices and
 * a room id. Ordinary tables list every choice, while a tournament, type 4, is described by its id
 * alone.
 */
using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

public sealed class RoomPropertiesTests
{
    [Fact]
    public void A_free_points_table_for_two_has_the_agreed_properties()
    {
        var session = new GameManager("1") { Type = 3, Verient = 1, VerientValue = 0, NumberOfUser = 2, Mode = 1, Price = 0 };

        var map = RoomProperties.From(session, "RDC");

        Assert.Equal(
            new Dictionary<string, string>
            {
                ["TOURAMENT_ID"] = "RDC",
                ["GameType"] = "3",
                ["Verient"] = "1",
                ["VerientType"] = "0",
                ["Table"] = "2",
                ["GameMode"] = "1",
                ["Price"] = "0",
            },
            map);
    }

    /// <summary>
    /// A decimal remembers its scale, so 5.00 would print as "5.00" by default. Equal stakes must
    /// give equal text: 5.00 becomes "5" and 12.50 becomes "12.5".
    /// </summary>
    [Theory]
    [InlineData("0.5", "0.5")]
    [InlineData("5.00", "5")]
    [InlineData("10", "10")]
    [InlineData("0.0", "0")]
    [InlineData("12.50", "12.5")]
    public void The_stake_is_written_without_trailing_zeros(string price, string expected)
    {
        var session = new GameManager("1") { Type = 1, Price = decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture) };

        Assert.Equal(expected, RoomProperties.From(session, "RDC")["Price"]);
    }

    [Fact]
    public void A_tournament_room_has_only_its_id()
    {
        // The price of 10 is set on purpose, to show that it is left out for this type.
        var session = new GameManager("1") { Type = 4, Price = 10 };

        Assert.Equal(new Dictionary<string, string> { ["TOURAMENT_ID"] = "T5" }, RoomProperties.From(session, "T5"));
    }
}
