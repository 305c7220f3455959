/*
 * Covers a signed-in user's background requests and the way out: refreshing the record, refreshing
 * the offers and signing out. SignedIn prepares a saved record and a stored session without going
 * through the sign-in screen. The refresh tests answer the request and check whether the event was
 * raised and the data taken. The sign-out tests check that the local state is wiped whatever
 * becomes of the LOGOUT request.
 */
using System.Text.Json.Nodes;

namespace Tarvelo.Tests.Account;

public class RefreshAndSignOutTests
{
    /// <summary>
    /// Save takes over the record but not the session, so the session is stored separately; without
    /// it the requests would carry no Authorization header.
    /// </summary>
    private static AccountFixture SignedIn()
    {
        var f = new AccountFixture();
        Assert.True(f.User.Save(AccountFixture.Element(UserRecords.A())));
        f.Prefs.SetString("SESSION_TOKEN", UserRecords.Session);
        return f;
    }

    [Fact]
    public void A_refresh_asks_in_the_background_by_the_user_token_and_raises_the_event_when_the_record_is_taken()
    {
        var f = SignedIn();
        var raised = 0;
        f.User.onUpdateUserInfo += () => raised++;

        f.User.RefreshData();
        // The record refresh runs without the overlay, unlike the offer refresh, which shows it
        // until the reply arrives.
        Assert.False(f.Net.Overlay);
        Assert.Equal("17", AccountFixture.Field(f.Sent("USER_INFO"), "id"));
        Assert.Equal("Bearer " + UserRecords.Session, f.Sent("USER_INFO").Header("Authorization"));
        var fresh = UserRecords.A();
        fresh["coin"] = "99.5";
        f.Reply("USER_INFO", AccountFixture.Ok(fresh));

        Assert.Equal((1, 99.5m), (raised, f.User.Coin));
    }

    /// <summary>
    /// The last two rows have status OK but bring an empty list or a record with just an id and a
    /// name. A partial record must not be merged in, so the coins stay at 1500.75.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"FAIL\",\"message\":\"Please sign in again.\"}")]
    [InlineData("not json")]
    [InlineData("{\"status\":\"OK\",\"data\":[]}")]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"id\":\"17\",\"name\":\"X\"}]}")]
    public void A_refresh_that_brings_no_whole_record_raises_nothing(string reply)
    {
        var f = SignedIn();
        var raised = 0;
        f.User.onUpdateUserInfo += () => raised++;

        f.User.RefreshData();
        f.Reply("USER_INFO", reply);

        Assert.Equal(0, raised);
        Assert.Equal(1500.75m, f.User.Coin);
    }

    [Fact]
    public void A_refresh_answered_after_sign_out_does_not_sign_the_user_back_in()
    {
        var f = SignedIn();
        var raised = 0;
        f.User.onUpdateUserInfo += () => raised++;

        f.User.RefreshData();
        // Signing out while the refresh is still open is the point here. The late reply is a
        // complete, valid record, and taking it would restore the ID and USER_TOKEN that sign-out
        // has just removed.
        f.User.LogOut();
        f.Reply("USER_INFO", AccountFixture.Ok(UserRecords.A()));

        Assert.Equal(0, raised);
        Assert.Equal("0", f.User.ID);
        Assert.False(f.Prefs.HasKey("USER_TOKEN"));
    }

    [Fact]
    public void An_offer_refresh_shows_the_overlay_and_takes_the_list_on_ok_only()
    {
        var f = SignedIn();
        var raised = 0;
        f.User.onUpdateOfferList += () => raised++;

        f.User.RefreshOffer();
        Assert.True(f.Net.Overlay);
        Assert.Equal(["TAG", "id"], AccountFixture.FieldNames(f.Sent("OFFERS")));
        Assert.Equal("17", AccountFixture.Field(f.Sent("OFFERS"), "id"));
        // The refused reply is followed by a good one on the same user, so a refusal must not
        // block later refreshes, and the event is raised once in total.
        f.Reply("OFFERS", "{\"status\":\"FAIL\",\"message\":\"none\"}");
        Assert.Equal(0, raised);

        f.User.RefreshOffer();
        f.Reply("OFFERS", new JsonObject { ["status"] = "OK", ["data"] = new JsonArray(new JsonObject { ["code"] = "WELCOME" }) }.ToJsonString());

        Assert.Equal(1, raised);
        Assert.Equal("WELCOME", f.User.Offer[0].GetProperty("code").GetString());
        Assert.False(f.Net.Overlay);
    }

    [Fact]
    public void Sign_out_wipes_the_store_session_included_opens_sign_in_and_later_requests_carry_no_session()
    {
        var f = SignedIn();
        // Fills further keys first, so that the check over PrefKeys.All finds out if sign-out
        // removes less than the whole set.
        foreach (var key in new[] { "SOUND", "MUSIC", "VIBRATION" })
        {
            f.Prefs.SetInt(key, 1);
        }

        f.Prefs.SetString("FCM_TOKEN", "push-1");
        f.Prefs.SetString("ACTIVE_TABLE", "room-9");

        f.User.LogOut();

        Assert.DoesNotContain(Tarvelo.Account.PrefKeys.All, f.Prefs.HasKey);
        Assert.Equal("0", f.User.ID);
        Assert.False(f.User.IsSignedIn);
        Assert.Equal(["login"], f.Screens.Loaded);
        // Signing out resets the ID but leaves the name in memory, so IsSignedIn, not a filled
        // name, tells whether a user is present.
        Assert.Equal("Asha", f.User.Name);

        f.User.RefreshOffer();
        Assert.Null(f.Sent("OFFERS").Header("Authorization"));
    }

    /// <summary>
    /// The reply column also selects how the request ends: null makes it fail, an empty string
    /// leaves it unanswered for a frame, and other text is delivered as the body. The outcome must
    /// be the same in every row.
    /// </summary>
    [Theory]
    [InlineData("ended", "{\"status\":\"OK\",\"message\":\"Signed out.\",\"data\":[]}")]
    [InlineData("refused", "{\"status\":\"FAIL\",\"message\":\"Please sign in again.\",\"data\":[]}")]
    [InlineData("not json", "<html>502 Bad Gateway</html>")]
    [InlineData("server unreachable", null)]
    [InlineData("never answered", "")]
    public void Sign_out_asks_the_server_to_end_the_session_and_forgets_it_whatever_the_answer(string why, string? reply)
    {
        var f = SignedIn();

        f.User.LogOut();
        var sent = f.Sent("LOGOUT");
        Assert.Equal("17", AccountFixture.Field(sent, "user_id"));
        // The request needs the old session and user ID although LogOut wipes both, so it has to
        // be built before the wipe.
        Assert.Equal("Bearer " + UserRecords.Session, sent.Header("Authorization"));
        Assert.False(f.Net.Overlay, why);
        switch (reply)
        {
            case null:
                f.Fail("LOGOUT");
                break;
            case "":
                f.Frame();
                break;
            default:
                f.Reply("LOGOUT", reply);
                break;
        }

        Assert.DoesNotContain(Tarvelo.Account.PrefKeys.All, f.Prefs.HasKey);
        Assert.Equal(("0", false), (f.User.ID, f.User.IsSignedIn));
        Assert.Equal(["login"], f.Screens.Loaded);
        Assert.Equal(1, f.Count("LOGOUT"));
        Assert.DoesNotContain(f.LogLines, l => l.Contains(UserRecords.Session, StringComparison.Ordinal));
    }

    [Fact]
    public void Sign_out_when_the_transport_breaks_on_send_still_forgets_the_session()
    {
        var f = SignedIn();
        // Set after SignedIn so that the LOGOUT request is the one that meets the exception. It
        // must neither escape from LogOut nor be counted as a fault in the loop, and the wipe and
        // the screen change must still happen.
        f.Net.Transport.ThrowOnSend = new HttpRequestException("Network is unreachable");

        f.User.LogOut();
        f.Frame();

        Assert.DoesNotContain(Tarvelo.Account.PrefKeys.All, f.Prefs.HasKey);
        Assert.Equal(["login"], f.Screens.Loaded);
        Assert.Equal(0, f.Net.Loop.FaultCount);
    }
}
