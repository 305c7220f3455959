/*
 * Drives the loader's start-up chain with canned replies and checks where it ends: a screen, the
 * update pop-up, a waiting location box or the retry panel. The chain asks for GAME_DATA, then
 * OFFERS, then LOCATION_ALERT if the location check is on, and last USER_INFO if a user id is
 * stored. Each test builds its own Chain, puts any stored values into the preferences before
 * Loader.Start, and then answers the requests in that order. Results are read from the request
 * tags, the loaded screens, the log lines and the loader's own panels.
 */
using System.Text.Json.Nodes;
using Tarvelo.Account;
using Tarvelo.Engine;

namespace Tarvelo.Tests.Account;

public class StartupTests
{
    /// <summary>
    /// A readable refusal. The chain treats it as an empty offer list and goes on, whereas
    /// F.Fail("OFFERS") stops it with the retry panel.
    /// </summary>
    private const string NoOffers = "{\"status\":\"FAIL\",\"message\":\"No offers\"}";

    /// <summary>
    /// Internal rather than private because StartupFuzzTests drives the same chain.
    /// </summary>
    internal sealed class Chain
    {
        public Chain(string appVersion = "1.5")
        {
            // The fixture has to come first, since the other parts take their root, request layer,
            // user and log from it. Provider and Opened are set by property initializers, which
            // run before this body.
            F = new AccountFixture(appVersion);
            Location = new LocationManager(F.Root.CreateChild(), F.Net.Api, F.User, Provider, null, F.Net.Log);
            // Opened.Add stands where a link would be opened, so a test can read the address that
            // a click asked for.
            Update = new AppUpdate(F.User, "https://www.tarvelo.test/Tarvelo.apk", Opened.Add);
            Loader = new Loader(F.Root.CreateChild(), F.Net.Api, F.User, Location, F.Prefs, F.Screens, Update, F.Net.Log);
        }

        public AccountFixture F { get; }

        public FakeLocation Provider { get; } = new() { IsEnabledByUser = true };

        public LocationManager Location { get; }

        public AppUpdate Update { get; }

        public Loader Loader { get; }

        public List<string> Opened { get; } = [];

        /// <summary>
        /// The defaults let the chain pass straight on to the offers: the version equals the
        /// fixture's 1.5, no update is offered and the location check is off.
        /// </summary>
        public void GameData(string appVersion = "1.5", string updatePop = "0", string location = "0") =>
            F.Reply("GAME_DATA", new JsonObject { ["status"] = "OK", ["data"] = GameInfoTests.Info(appVersion, updatePop, location) }.ToJsonString());

        /// <summary>Runs the chain up to the session restore with the location check off.</summary>
        public void ToUser()
        {
            // After the offers reply the chain has either asked for USER_INFO, if USER_TOKEN was
            // stored beforehand, or already loaded the sign-in screen.
            Loader.Start();
            GameData();
            F.Reply("OFFERS", NoOffers);
        }
    }

    [Fact]
    public void Game_information_comes_first_in_the_background_then_the_offers_without_a_user()
    {
        var c = new Chain();

        c.Loader.Start();
        Assert.Equal(["GAME_DATA"], c.F.Tags);
        Assert.False(c.F.Net.Overlay);
        c.GameData();

        Assert.True(c.Loader.ServerDetail);
        Assert.Equal(["GAME_DATA", "OFFERS"], c.F.Tags);
        Assert.Equal(["TAG"], AccountFixture.FieldNames(c.F.Sent("OFFERS")));
        Assert.Contains("Loader Get Game Info", c.F.LogLines);
    }

    [Fact]
    public void An_update_offer_shows_the_pop_up_with_the_servers_texts_and_stops_the_chain()
    {
        var c = new Chain();
        c.Loader.Start();

        c.GameData(appVersion: "1.6", updatePop: "1");
        // Moving the clock gives any delayed step a chance to run, so the missing OFFERS tag below
        // means that the chain has stopped and is not merely late.
        c.F.Clock.Advance(5);

        Assert.True(c.Loader.UpdatePopUp.Shown);
        Assert.Equal(("Update", "A new version is out", "Get it"), (c.Update.TitleText.Text, c.Update.Message.Text, c.Update.ButtonText.Text));
        Assert.False(c.Loader.ServerDetail);
        Assert.Equal(["GAME_DATA"], c.F.Tags);
        Assert.Empty(c.F.Screens.Loaded);

        // The click opens the link but does not resume the chain: GAME_DATA is still the only
        // request afterwards.
        c.Update.ButtonText.Click();
        Assert.Equal(["https://www.tarvelo.test/Tarvelo.apk"], c.Opened);
        Assert.Equal(["GAME_DATA"], c.F.Tags);
    }

    [Fact]
    public void Without_a_stored_user_the_store_is_wiped_and_sign_in_opens_without_asking_for_a_record()
    {
        var c = new Chain();
        // USER_TOKEN is left out on purpose. A session token alone does not count as a stored
        // user, and the unrelated sound and push keys must be wiped as well.
        c.F.Prefs.SetInt("SOUND", 0);
        c.F.Prefs.SetString("FCM_TOKEN", "push-1");
        c.F.Prefs.SetString("SESSION_TOKEN", UserRecords.Session);

        c.ToUser();

        Assert.True(c.Loader.Offer);
        Assert.Equal(0, c.F.Count("USER_INFO"));
        Assert.Equal(["login"], c.F.Screens.Loaded);
        Assert.DoesNotContain(PrefKeys.All, c.F.Prefs.HasKey);
        Assert.Contains("Getting User", c.F.LogLines);
    }

    [Fact]
    public void A_stored_user_with_a_valid_record_lands_in_the_lobby()
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        c.F.Prefs.SetString("SESSION_TOKEN", UserRecords.Session);

        c.ToUser();
        // The request combines two stored keys: USER_TOKEN becomes the id field and SESSION_TOKEN
        // the bearer header.
        var info = c.F.Sent("USER_INFO");
        Assert.Equal("17", AccountFixture.Field(info, "id"));
        Assert.Equal("Bearer " + UserRecords.Session, info.Header("Authorization"));
        c.F.Reply("USER_INFO", AccountFixture.Ok(UserRecords.A()));

        Assert.Equal(["NewLobbyScene"], c.F.Screens.Loaded);
        Assert.Equal("17", c.F.User.ID);
    }

    /// <summary>
    /// All three replies are valid JSON, which is why they lead to sign-in and not to the retry
    /// panel: a refusal, a record wrapped in an array, and a record without an id.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"FAIL\",\"message\":\"Please sign in again.\"}")]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"id\":\"17\"}]}")]
    [InlineData("{\"status\":\"OK\",\"data\":{}}")]
    public void A_stored_user_the_backend_no_longer_accepts_goes_to_sign_in_and_the_token_stays(string reply)
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        c.F.Prefs.SetString("SESSION_TOKEN", UserRecords.Session);

        c.ToUser();
        c.F.Reply("USER_INFO", reply);

        Assert.Equal(["login"], c.F.Screens.Loaded);
        // Unlike a start without a stored user, a rejected record does not wipe the store.
        Assert.Equal(("17", UserRecords.Session), (c.F.Prefs.GetString("USER_TOKEN"), c.F.Prefs.GetString("SESSION_TOKEN")));
    }

    [Fact]
    public void An_offers_reply_that_is_not_json_stops_the_chain_and_retry_runs_it_again()
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        c.Loader.Start();
        c.GameData();

        c.F.Fail("OFFERS");

        Assert.Contains("Offer not found", c.F.LogLines);
        Assert.False(c.Loader.Offer);
        Assert.True(c.Loader.RetryPanel.Shown);
        Assert.Equal(0, c.F.Count("USER_INFO"));

        // Retry restarts the whole chain, so the third request is GAME_DATA again and not the
        // OFFERS request that failed.
        c.Loader.RetryButton.Click();
        Assert.False(c.Loader.RetryPanel.Shown);
        Assert.Equal(["GAME_DATA", "OFFERS", "GAME_DATA"], c.F.Tags);
    }

    [Fact]
    public void Offers_with_status_ok_are_kept()
    {
        var c = new Chain();
        c.Loader.Start();
        c.GameData();

        c.F.Reply("OFFERS", new JsonObject { ["status"] = "OK", ["data"] = new JsonArray(new JsonObject { ["code"] = "FIRST50" }) }.ToJsonString());

        Assert.Equal("FIRST50", c.F.User.Offer[0].GetProperty("code").GetString());
        Assert.Equal(["login"], c.F.Screens.Loaded);
    }

    /// <summary>
    /// The panel shows the backend's own message only for a readable refusal. Data that cannot be
    /// used, a reply that is not JSON and a failed request all show Loader.NoConnection.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"status\":\"FAIL\",\"message\":\"Down for maintenance\"}", "Down for maintenance")]
    [InlineData(false, "{\"status\":\"OK\",\"data\":{\"Location\":\"0\",\"app_version\":\"1.5.2\"}}", Loader.NoConnection)]
    [InlineData(false, "<html>", Loader.NoConnection)]
    [InlineData(true, "Connection refused", Loader.NoConnection)]
    public void Game_information_the_chain_cannot_use_stops_it_with_a_retry(bool failed, string reply, string message)
    {
        var c = new Chain();
        c.Loader.Start();

        if (failed)
        {
            c.F.Fail("GAME_DATA");
        }
        else
        {
            c.F.Reply("GAME_DATA", reply);
        }

        Assert.False(c.Loader.ServerDetail);
        Assert.Equal(["GAME_DATA"], c.F.Tags);
        Assert.Equal((true, message), (c.Loader.RetryPanel.Shown, c.Loader.RetryMessage.Text));
    }

    [Fact]
    public void A_user_info_reply_that_is_not_json_stops_with_a_retry()
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        c.ToUser();

        c.F.Fail("USER_INFO");

        // No screen may load here: an unreadable reply says nothing about whether the user is
        // still accepted, so the loader waits for a retry instead of opening sign-in.
        Assert.Empty(c.F.Screens.Loaded);
        Assert.True(c.Loader.RetryPanel.Shown);
    }

    [Fact]
    public void With_the_location_check_on_the_record_is_asked_for_only_once_the_backend_allows_the_position()
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        c.Loader.Start();
        c.GameData(location: "1");
        c.F.Reply("OFFERS", NoOffers);

        // The offers reply starts the location check, and USER_INFO has to wait for its result
        // although a user is stored.
        Assert.Contains("Start Getting Location", c.F.LogLines);
        Assert.Equal(["GAME_DATA", "OFFERS", "LOCATION_ALERT"], c.F.Tags);
        Assert.True(c.Location.LoaderUI.Shown);
        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("OK", ""));

        Assert.Equal(["GAME_DATA", "OFFERS", "LOCATION_ALERT", "USER_INFO"], c.F.Tags);
        Assert.False(c.Location.LoaderUI.Shown);
    }

    [Fact]
    public void A_position_the_backend_refuses_keeps_the_app_on_the_loading_screen()
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        c.Loader.Start();
        c.GameData(location: "1");
        c.F.Reply("OFFERS", NoOffers);

        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("FAIL", "Not in your state"));

        // A refusal opens neither the lobby nor sign-in; the box stays up and the session is not
        // restored.
        Assert.True(c.Location.NoAvai.Shown);
        Assert.Equal(0, c.F.Count("USER_INFO"));
        Assert.Empty(c.F.Screens.Loaded);
    }

    [Fact]
    public void A_later_location_check_does_not_restore_the_session_again()
    {
        var c = new Chain();
        c.ToUser();
        Assert.Equal(["login"], c.F.Screens.Loaded);

        // The loader has already finished its chain. If it still reacted to the end of a location
        // check, "login" would be loaded a second time.
        c.Location.StartLocation();

        Assert.Equal(["login"], c.F.Screens.Loaded);
    }

    [Fact]
    public void A_hidden_loading_screen_no_longer_follows_the_location_check()
    {
        var c = new Chain();
        c.Loader.Start();
        c.GameData(location: "1");
        c.F.Reply("OFFERS", NoOffers);

        // No user is stored, so a loader that still listened would answer the allowed position by
        // loading "login".
        c.Loader.OnHidden();
        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("OK", ""));

        Assert.Empty(c.F.Screens.Loaded);
    }

    [Fact]
    public void The_spinner_turns_its_shown_rings_clockwise_by_seven_five_and_three_degrees_a_step()
    {
        var c = new Chain();
        var s = c.Loader.Spinner;
        // A hidden ring must keep its angle, which is why the third value below is 0 and not 30.
        s.Cir3.Hide();

        c.F.Clock.Advance(GameLoop.FixedStep * 10);

        // Ten steps give 10 * 7 = 70 and 10 * 5 = 50 degrees.
        Assert.Equal((70f, 50f, 0f), (s.Cir1.Rotation, s.Cir2.Rotation, s.Cir3.Rotation), new RotationComparer());
        // Sixty steps in all make 60 * 7 = 420 degrees for the first ring, so the angle has to
        // wrap to stay within the range.
        c.F.Clock.Advance(GameLoop.FixedStep * 50);
        Assert.InRange(s.Cir1.Rotation, 0f, 360f);
    }

    /// <summary>Runs the chain until one box waits for the player.</summary>
    public static TheoryData<string> Boxes => ["update", "retry", "not available", "location off", "access refused"];

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_waiting_for_the_player_hides_the_spinner_and_stops_it_turning(string box)
    {
        var c = new Chain();
        c.F.Prefs.SetString("USER_TOKEN", "17");
        // The provider is set up before Start so that the location check meets the wanted state:
        // "access refused" needs the provider disabled, "location off" needs it to start as
        // failed. The refusal given below does not hold up the "not available" case, which still
        // gets as far as LOCATION_ALERT because the provider is enabled.
        c.Provider.IsEnabledByUser = box != "access refused";
        c.Provider.StartsAs = box == "location off" ? LocationStatus.Failed : LocationStatus.Running;
        c.Provider.Answer(LocationAccess.Refused);
        c.Loader.Start();
        // Confirms that the spinner is visible and no box is open yet; otherwise the checks at the
        // end could pass without the box having changed anything.
        c.F.Clock.Advance(GameLoop.FixedStep * 3);
        Assert.True(c.Loader.Spinner.Root.ShownInHierarchy);
        Assert.False(c.Loader.WaitsForPlayer);

        switch (box)
        {
            case "update":
                c.GameData(appVersion: "1.6", updatePop: "1");
                break;
            case "retry":
                c.F.Fail("GAME_DATA");
                break;
            default:
                // The three location boxes share this path. Only "not available" comes from a
                // backend reply; the other two come from the provider's state.
                c.GameData(location: "1");
                c.F.Reply("OFFERS", NoOffers);
                if (box == "not available")
                {
                    c.F.Reply("LOCATION_ALERT", AccountFixture.Status("FAIL", "Not in your state"));
                }

                break;
        }

        // One step passes before the angles are noted, so the spinner can settle after the box
        // appears.
        c.F.Clock.Advance(GameLoop.FixedStep);
        var s = c.Loader.Spinner;
        var at = (s.Cir1.Rotation, s.Cir2.Rotation, s.Cir3.Rotation);
        // A turning spinner would move by 140, 100 and 60 degrees in these 20 steps. None is a
        // full turn, so equal angles prove that it stands still.
        c.F.Clock.Advance(GameLoop.FixedStep * 20);

        Assert.True(c.Loader.WaitsForPlayer, box);
        Assert.False(s.Root.ShownInHierarchy, box);
        Assert.Equal(at, (s.Cir1.Rotation, s.Cir2.Rotation, s.Cir3.Rotation));
    }

    [Fact]
    public void Retry_brings_the_spinner_back_turning()
    {
        var c = new Chain();
        c.Loader.Start();
        c.F.Fail("GAME_DATA");
        c.F.Clock.Advance(GameLoop.FixedStep * 5);
        // Taken while the retry panel is up, so a different angle after the click can only come
        // from the spinner turning again.
        var before = c.Loader.Spinner.Cir1.Rotation;

        c.Loader.RetryButton.Click();
        c.F.Clock.Advance(GameLoop.FixedStep * 5);

        Assert.True(c.Loader.Spinner.Root.ShownInHierarchy);
        Assert.NotEqual(before, c.Loader.Spinner.Cir1.Rotation);
    }

    /// <summary>
    /// Compares the angles ring by ring with a small tolerance, because repeated float additions
    /// need not give exactly 70 or 50.
    /// </summary>
    private sealed class RotationComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            Math.Abs(x.Item1 - y.Item1) < 1e-3 && Math.Abs(x.Item2 - y.Item2) < 1e-3 && Math.Abs(x.Item3 - y.Item3) < 1e-3;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
