/*
 * Tests how UserController.SaveGameInfo takes over game information or turns it down, and which
 * running versions its constructor accepts. Info builds the record, and the tests pass it through
 * AccountFixture.Element and read the outcome back from the controller. LocationTests uses Info as
 * well, to set the location switch.
 */
using System.Text.Json.Nodes;
using Tarvelo.Account;

namespace Tarvelo.Tests.Account;

public class GameInfoTests
{
    /// <summary>
    /// A null argument leaves the member out altogether, which is a different case from an empty
    /// string. The defaults form a record that a 1.5 app accepts, with no update offered and the
    /// location switch off.
    /// </summary>
    internal static JsonObject Info(string? appVersion = "1.5", string? updatePop = "0", string? location = "0")
    {
        var info = new JsonObject
        {
            ["game_data"] = new JsonObject { ["point_game"] = new JsonArray() },
            ["loyalty_point"] = new JsonArray(new JsonObject { ["point"] = "100", ["bonus"] = "10", ["extra"] = "", ["total"] = "10" }),
            ["UpdateMessage"] = "A new version is out",
            ["update_pop_title"] = "Update",
            ["update_button_text"] = "Get it",
        };
        if (appVersion is not null)
        {
            info["app_version"] = appVersion;
        }

        if (updatePop is not null)
        {
            info["update_pop"] = updatePop;
        }

        if (location is not null)
        {
            info["Location"] = location;
        }

        return info;
    }

    /// <summary>
    /// Versions are compared by value, so 1.50 equals 1.5 and offers nothing even when update_pop
    /// is 1. A lower server version such as 1.4 still counts as different. The last row shows that
    /// a missing update_pop is accepted while the versions are equal.
    /// </summary>
    [Theory]
    [InlineData("1.6", "1", true)]
    [InlineData("1.6", "0", false)]
    [InlineData("1.50", "1", false)]
    [InlineData("1.5", "1", false)]
    [InlineData("1.4", "1", true)]
    [InlineData("1.50", null, false)]
    public void The_update_is_offered_when_the_versions_differ_as_numbers_and_the_server_asks(string server, string? updatePop, bool allow)
    {
        var f = new AccountFixture(appVersion: "1.5");

        Assert.True(f.User.SaveGameInfo(AccountFixture.Element(Info(server, updatePop))));

        Assert.Equal(allow, f.User.Updatebox.Allow);
        Assert.Equal(("Update", "A new version is out", "Get it"), (f.User.Updatebox.Title, f.User.Updatebox.Message, f.User.Updatebox.ButtonText));
        Assert.Equal(server, f.User.AppVersion);
    }

    [Fact]
    public void Game_information_fills_the_catalogue_the_loyalty_levels_and_the_location_switch()
    {
        var f = new AccountFixture();

        Assert.True(f.User.SaveGameInfo(AccountFixture.Element(Info(location: "1"))));

        Assert.True(f.User.Location);
        Assert.Equal(0, f.User.GameInfo.GetProperty("point_game").GetArrayLength());
        Assert.Equal("100", f.User.LoyaltyInfo[0].GetProperty("point").GetString());
    }

    /// <summary>
    /// Each row spoils a single member. The bad update_pop values come with version 1.6, because
    /// only differing versions make that member matter.
    /// </summary>
    [Theory]
    [InlineData(null, "0", "0")]
    [InlineData("", "0", "0")]
    [InlineData("1.5.2", "0", "0")]
    [InlineData("1.5", "0", null)]
    [InlineData("1.5", "0", "on")]
    [InlineData("1.6", null, "0")]
    [InlineData("1.6", "yes", "0")]
    public void Game_information_that_cannot_be_judged_is_not_taken_over(string? server, string? updatePop, string? location)
    {
        var f = new AccountFixture(appVersion: "1.5");
        // A good record with the location switch on goes in first, so the final asserts can tell
        // kept state from state that was never set: taking over "0" or 1.6 from a refused record
        // would show.
        Assert.True(f.User.SaveGameInfo(AccountFixture.Element(Info("1.5", "0", "1"))));

        Assert.False(f.User.SaveGameInfo(AccountFixture.Element(Info(server, updatePop, location))));

        Assert.Equal(("1.5", true, false), (f.User.AppVersion, f.User.Location, f.User.Updatebox.Allow));
        Assert.Contains(f.LogLines, l => l.StartsWith("Error Find ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1.5.2")]
    [InlineData("")]
    [InlineData("v1")]
    public void A_running_version_that_is_not_a_number_is_refused_when_the_app_is_put_together(string version)
    {
        // AccountFixture would build the controller itself; using the network fixture directly
        // leaves only the controller's constructor inside the lambda that must throw.
        var net = new Tarvelo.Tests.Api.ApiFixture();
        Assert.Throws<ArgumentException>(() => new UserController(net.Api, net.Screens, net.Preferences, version));
    }
}
