/*
 * Drives LocationManager through its check: the switch from the game information, access to the
 * service, its start, a position, and a LOCATION_ALERT request whose OK raises onLocationFetch.
 * Check wires a manager to an AccountFixture and a FakeLocation and counts the passes. A test sets
 * up the fake before StartLocation, then advances the manual clock, clicks a button or answers the
 * request by hand. The last two tests cover SettingsLocationProvider, which works from a fixed
 * position.
 */
using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Tests.Account;

public class LocationTests
{
    private sealed class Lifetime : IAppLifetime
    {
        public int Quits { get; private set; }

        public void Quit() => Quits++;
    }

    private sealed class Check
    {
        /// <summary>
        /// The flags are independent: on is the server's Location switch, enabled is whether the
        /// phone's service is already on. With enabled false the manager has to request access
        /// first.
        /// </summary>
        public Check(bool on = true, bool enabled = true)
        {
            F = new AccountFixture();
            // Asserted so that a refused record fails here and not later as a puzzling result of
            // the manager.
            Assert.True(F.User.SaveGameInfo(AccountFixture.Element(GameInfoTests.Info(location: on ? "1" : "0"))));
            Provider.IsEnabledByUser = enabled;
            Manager = new LocationManager(F.Root.CreateChild(), F.Net.Api, F.User, Provider, Life, F.Net.Log);
            // A count and not a flag, so a callback raised twice, or once per check, can be told
            // apart.
            Manager.onLocationFetch += () => Passed++;
        }

        public AccountFixture F { get; }

        public FakeLocation Provider { get; } = new();

        public Lifetime Life { get; } = new();

        public LocationManager Manager { get; }

        public int Passed { get; private set; }
    }

    [Fact]
    public void Switched_off_the_check_passes_at_once_without_asking_anyone()
    {
        var c = new Check(on: false, enabled: false);
        // Shown beforehand, so the assert below proves that passing hides the loader and not
        // merely that it never appeared.
        c.Manager.LoaderUI.Show();

        c.Manager.StartLocation();

        Assert.Equal(1, c.Passed);
        Assert.False(c.Manager.LoaderUI.Shown);
        Assert.Equal((0, 0), (c.Provider.AccessRequests, c.Provider.Starts));
        Assert.Empty(c.F.Tags);
        Assert.Contains("Location is disable", c.F.LogLines);
    }

    [Fact]
    public void A_position_is_sent_longitude_first_and_only_an_ok_lets_the_caller_go_on()
    {
        var c = new Check();

        c.Manager.StartLocation();

        Assert.True(c.Manager.LoaderUI.Shown);
        var alert = c.F.Sent("LOCATION_ALERT");
        // FieldNames drops the four common fields at the end, so this exact list also fixes the
        // order, lng before lat.
        Assert.Equal(["TAG", "lng", "lat"], AccountFixture.FieldNames(alert));
        Assert.Equal(("77.5946", "12.9716"), (AccountFixture.Field(alert, "lng"), AccountFixture.Field(alert, "lat")));
        Assert.False(c.F.Net.Overlay);
        // The service is stopped once the position is read, before the server has answered; the
        // loader stays until the OK.
        Assert.Equal(1, c.Provider.Stops);
        Assert.Equal(0, c.Passed);

        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("OK", ""));

        Assert.Equal(1, c.Passed);
        Assert.False(c.Manager.LoaderUI.Shown);
    }

    [Fact]
    public void A_refused_region_shows_the_servers_reason_and_the_caller_does_not_go_on()
    {
        var c = new Check();
        c.Manager.StartLocation();

        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("FAIL", "Real-money games are not allowed in your state"));

        Assert.True(c.Manager.NoAvai.Shown);
        Assert.Equal("Real-money games are not allowed in your state", c.Manager.MessageForuser.Text);
        // A refusal does not release the caller: the loader stays up along with the notice.
        Assert.True(c.Manager.LoaderUI.Shown);
        Assert.Equal(0, c.Passed);
    }

    /// <summary>
    /// Neither text is a readable reply, so the state stays as it was right after sending: loader
    /// up, no refusal notice, no pass.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    public void A_failed_transfer_changes_nothing(string reply)
    {
        var c = new Check();
        c.Manager.StartLocation();

        c.F.Reply("LOCATION_ALERT", reply);

        Assert.True(c.Manager.LoaderUI.Shown);
        Assert.False(c.Manager.NoAvai.Shown);
        Assert.Equal(0, c.Passed);
    }

    [Fact]
    public void Every_check_asks_the_backend_again()
    {
        var c = new Check();

        c.Manager.StartLocation();
        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("OK", ""));
        // The first OK is not remembered, so this call sends a second request that needs its own
        // answer.
        c.Manager.StartLocation();
        c.F.Reply("LOCATION_ALERT", AccountFixture.Status("OK", ""));

        Assert.Equal((2, 2), (c.F.Count("LOCATION_ALERT"), c.Passed));
    }

    [Fact]
    public void A_service_still_starting_after_twenty_seconds_gives_the_settings_pop_up()
    {
        var c = new Check();
        c.Provider.StartsAs = LocationStatus.Initializing;

        c.Manager.StartLocation();
        // Two steps pin the limit: at 19.9 seconds the manager still waits, and at 19.9 + 0.1 = 20
        // it gives up.
        c.F.Clock.Advance(19.9);
        Assert.False(c.Manager.OpenSettingPopUp.Shown);
        c.F.Clock.Advance(0.1);

        Assert.True(c.Manager.OpenSettingPopUp.Shown);
        Assert.Contains("Timed out", c.F.LogLines);
        Assert.Empty(c.F.Tags);
        // Stop is not called on a timeout, unlike after a position was read.
        Assert.Equal(0, c.Provider.Stops);
    }

    [Fact]
    public void A_position_that_comes_within_the_wait_is_sent_at_the_next_second()
    {
        var c = new Check();
        c.Provider.StartsAs = LocationStatus.Initializing;
        c.Manager.StartLocation();

        // The status is looked at once a second. The service runs from 4.5 seconds, but the
        // manager notices at 5, so nothing has been sent in between.
        c.F.Clock.Advance(4.5);
        c.Provider.Status = LocationStatus.Running;
        Assert.Empty(c.F.Tags);
        c.F.Clock.Advance(0.5);

        Assert.Equal(["LOCATION_ALERT"], c.F.Tags);
        Assert.False(c.Manager.OpenSettingPopUp.Shown);
    }

    /// <summary>
    /// Start moves the fake straight to these statuses, so the pop-up comes without advancing the
    /// clock.
    /// </summary>
    [Theory]
    [InlineData(LocationStatus.Failed)]
    [InlineData(LocationStatus.Stopped)]
    public void A_service_without_a_position_gives_the_settings_pop_up(LocationStatus status)
    {
        var c = new Check();
        c.Provider.StartsAs = status;

        c.Manager.StartLocation();

        Assert.True(c.Manager.OpenSettingPopUp.Shown);
        Assert.Contains("Unable to determine device location", c.F.LogLines);
        Assert.Empty(c.F.Tags);
    }

    [Fact]
    public void A_refusal_offers_to_ask_again_and_a_grant_then_runs_the_check()
    {
        var c = new Check(enabled: false);
        // Only one answer is queued. The second request, made by the click, finds the queue empty,
        // so the fake grants access and switches the service on, and the check runs to its
        // request.
        c.Provider.Answer(LocationAccess.Refused);

        c.Manager.StartLocation();
        Assert.True(c.Manager.OpenPopUpFor.Shown);
        Assert.Empty(c.F.Tags);

        c.Manager.AskButton.Click();

        Assert.False(c.Manager.OpenPopUpFor.Shown);
        Assert.Equal(2, c.Provider.AccessRequests);
        Assert.Equal(["LOCATION_ALERT"], c.F.Tags);
    }

    /// <summary>
    /// A final refusal opens the settings pop-up and not the one that offers to ask again; its
    /// close button hides it and quits once.
    /// </summary>
    [Fact]
    public void Refused_for_good_leaves_only_closing_the_app()
    {
        var c = new Check(enabled: false);
        c.Provider.Answer(LocationAccess.RefusedForGood);

        c.Manager.StartLocation();
        Assert.True(c.Manager.OpenSettingPopUp.Shown);
        c.Manager.CloseGameButton.Click();

        Assert.False(c.Manager.OpenSettingPopUp.Shown);
        Assert.Equal(1, c.Life.Quits);
        Assert.Equal(0, c.Passed);
    }

    [Fact]
    public void Access_granted_with_the_service_switched_off_does_not_ask_without_end()
    {
        var c = new Check(enabled: false);
        // The grant now leaves IsEnabledByUser false. A manager that kept asking until the service
        // was on would pass the fake's limit of 50 requests and get an exception; one request and
        // the settings pop-up are expected.
        c.Provider.GrantSwitchesOn = false;

        c.Manager.StartLocation();

        Assert.Equal(1, c.Provider.AccessRequests);
        Assert.True(c.Manager.OpenSettingPopUp.Shown);
        Assert.Empty(c.F.Tags);
    }

    [Fact]
    public void Coordinates_travel_with_a_full_stop_whatever_the_machines_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting with the current culture would give
            // -12,5. The finally block restores the old culture even when an assert fails, so
            // later tests do not inherit this one.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var c = new Check();
            c.Provider.LastPosition = new GeoPosition(-12.5, 77.25);

            c.Manager.StartLocation();

            Assert.Equal(("-12.5", "77.25"), (c.Manager.lat, c.Manager.lng));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Spaces around the numbers are allowed. 91 and 181 lie one degree beyond the limits for
    /// latitude and longitude, and NaN is text that number parsing can accept although it names no
    /// place.
    /// </summary>
    [Theory]
    [InlineData("12.9716,77.5946", true)]
    [InlineData(" -33.86 , 151.2 ", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("12.97", false)]
    [InlineData("91,0", false)]
    [InlineData("0,181", false)]
    [InlineData("12,97;77,59", false)]
    [InlineData("NaN,0", false)]
    public void A_position_from_the_settings_is_two_numbers_on_the_globe_or_none(string? setting, bool has)
    {
        // An unusable setting still yields a provider, neither null nor an exception: it refuses
        // for good and its start fails, two outcomes the manager answers with the settings pop-up.
        var p = SettingsLocationProvider.FromSetting(setting);
        LocationAccess? access = null;
        p.RequestAccess(a => access = a);
        p.Start();

        Assert.Equal(has, p.IsEnabledByUser);
        Assert.Equal(has ? LocationAccess.Granted : LocationAccess.RefusedForGood, access);
        Assert.Equal(has ? LocationStatus.Running : LocationStatus.Failed, p.Status);
    }

    [Fact]
    public void A_settings_position_passes_the_whole_check()
    {
        var c = new Check();
        var settings = new SettingsLocationProvider(new GeoPosition(28.6139, 77.209));
        // A second manager is needed because the one in Check is tied to the fake; c lends its
        // scope, request layer and a user whose location switch is on.
        var manager = new LocationManager(c.F.Root.CreateChild(), c.F.Net.Api, c.F.User, settings);

        manager.StartLocation();

        Assert.Equal(("77.209", "28.6139"), (AccountFixture.Field(c.F.Sent("LOCATION_ALERT"), "lng"), AccountFixture.Field(c.F.Sent("LOCATION_ALERT"), "lat")));
        // Stopped and not Running shows that the manager ends this provider's service after
        // reading the position, as it does with the fake.
        Assert.Equal(LocationStatus.Stopped, settings.Status);
    }
}
