/*
 * Feeds damaged lists to the start-up chain and to the offer refresh of a signed-in user. The
 * start-up tests run the loader from StartupTests.Chain, which asks for GAME_DATA, then OFFERS,
 * then opens the sign-in screen; a damaged reply at either step must not stop it. The replies come
 * from two shared sets, and the offer set serves both the start-up and the refresh test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvelo.Api;

namespace Tarvelo.Tests.Account;

/// <summary>"OK" replies whose lists are missing or of the wrong type: they read as empty, and nothing throws inside the loop.</summary>
public class PartialReplyTests
{
    /// <summary>
    /// Covers a list that is missing, one that has the wrong type, and both set to null. The
    /// loyalty row uses an object where an array is expected.
    /// </summary>
    public static TheoryData<string> GameDataWithoutItsLists => new()
    {
        GameData(info => info.Remove("game_data")),
        GameData(info => info.Remove("loyalty_point")),
        GameData(info => info["game_data"] = "none"),
        GameData(info => info["loyalty_point"] = new JsonObject()),
        GameData(info => (info["game_data"], info["loyalty_point"]) = (null, null)),
    };

    /// <summary>
    /// The last row is a single offer not wrapped in a list; it must be dropped, not taken as one
    /// entry.
    /// </summary>
    public static TheoryData<string> OffersWithoutAList => new()
    {
        "{\"status\":\"OK\",\"message\":\"\"}",
        "{\"status\":\"OK\",\"data\":null}",
        "{\"status\":\"OK\",\"data\":\"none\"}",
        "{\"status\":\"OK\",\"data\":{\"code\":\"WELCOME\"}}",
    };

    [Theory]
    [MemberData(nameof(GameDataWithoutItsLists))]
    public void Game_information_without_a_catalogue_or_loyalty_levels_has_none_and_the_chain_goes_on(string reply)
    {
        var c = new StartupTests.Chain();
        c.Loader.Start();

        c.F.Reply("GAME_DATA", reply);

        // A reply handler that throws would be counted by the loop instead of failing the test, so
        // the count has to be checked explicitly.
        Assert.Equal(0, c.F.Net.Loop.FaultCount);
        Assert.True(c.Loader.ServerDetail);
        Assert.False(c.Loader.RetryPanel.Shown);
        Assert.Equal(["GAME_DATA", "OFFERS"], c.F.Tags);
        Assert.True(GameCatalogue.TryRead(c.F.User.GameInfo, out _));
        Assert.True(LoyaltyLevel.TryReadAll(c.F.User.LoyaltyInfo, out _));
        Assert.Equal((JsonValueKind.Object, JsonValueKind.Array), (c.F.User.GameInfo.ValueKind, c.F.User.LoyaltyInfo.ValueKind));
    }

    [Theory]
    [MemberData(nameof(OffersWithoutAList))]
    public void Offers_at_start_up_without_a_list_leave_none_and_the_chain_goes_on(string reply)
    {
        var c = new StartupTests.Chain();
        c.Loader.Start();
        // Offers are requested after the game data has been accepted, so that step is answered
        // with a good reply first.
        c.GameData();

        c.F.Reply("OFFERS", reply);

        Assert.Equal(0, c.F.Net.Loop.FaultCount);
        Assert.True(c.Loader.Offer);
        Assert.False(c.Loader.RetryPanel.Shown);
        Assert.Equal(["login"], c.F.Screens.Loaded);
        Assert.Equal((JsonValueKind.Array, 0), (c.F.User.Offer.ValueKind, c.F.User.Offer.GetArrayLength()));
    }

    [Theory]
    [MemberData(nameof(OffersWithoutAList))]
    public void An_offer_refresh_without_a_list_empties_the_offers_and_raises_the_event(string reply)
    {
        var f = new AccountFixture();
        Assert.True(f.User.Save(AccountFixture.Element(UserRecords.A())));
        var raised = 0;
        f.User.onUpdateOfferList += () => raised++;
        f.User.RefreshOffer();
        // A real offer is taken first, so the empty list at the end shows that the damaged reply
        // replaced it. The event is raised for both replies, hence the count of 2.
        f.Reply("OFFERS", new JsonObject { ["status"] = "OK", ["data"] = new JsonArray(new JsonObject { ["code"] = "FIRST50" }) }.ToJsonString());

        f.User.RefreshOffer();
        f.Reply("OFFERS", reply);

        Assert.Equal(0, f.Net.Loop.FaultCount);
        Assert.Equal(2, raised);
        Assert.Equal((JsonValueKind.Array, 0), (f.User.Offer.ValueKind, f.User.Offer.GetArrayLength()));
        Assert.False(f.Net.Overlay);
    }

    /// <summary>
    /// Applies the change to the sample game information and wraps the result in an OK reply, so a
    /// row differs from a good reply in the changed lists alone.
    /// </summary>
    private static string GameData(Action<JsonObject> change)
    {
        var info = GameInfoTests.Info();
        change(info);
        return new JsonObject { ["status"] = "OK", ["data"] = info }.ToJsonString();
    }
}
