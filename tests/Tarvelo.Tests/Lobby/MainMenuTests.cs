/*
 * Checks the lobby's main menu, with a fresh LobbyFixture in each case so that the session, user
 * record, preferences and clock start from the same state. A test sets preferences or record
 * fields, builds the menu with f.Menu() and drives it by its own methods or by button clicks.
 * Server replies are handed in through f.Account.Reply, and delayed page loads wait until
 * f.Advance moves the clock. Results are read back from the views, the session and f.Loaded, the
 * list of scenes asked for.
 */
using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Lobby;
using Tarvelo.Tests.Account;

namespace Tarvelo.Tests.Lobby;

public class MainMenuTests
{
    /// <summary>
    /// The first row has all three flags at 1; each other row spoils a different one (0 or 2), so a
    /// check that skipped a flag, or took any non-zero value as done, would fail here.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false)]
    [InlineData(1, 1, 0, true)]
    [InlineData(0, 1, 1, true)]
    [InlineData(1, 2, 1, true)]
    public void The_selection_screen_shows_until_all_three_identity_checks_are_done_and_real_money_follows_them(int aadhar, int pan, int bank, bool selection)
    {
        var f = new LobbyFixture();
        f.Prefs.SetInt(PrefKeys.AADHAR_ID, aadhar);
        f.Prefs.SetInt(PrefKeys.PAN_ID, pan);
        f.Prefs.SetInt(PrefKeys.BANK_ID, bank);
        var menu = f.Menu();

        menu.OnShown();
        Assert.Equal(selection, menu.SelectionScreen.Shown);

        // Shown again by hand so that RealMoneyGame is tested by itself: with the checks done it
        // must hide the screen, otherwise it must leave it up and load KYCManager.
        menu.SelectionScreen.Show();
        menu.RealMoneyGame();

        Assert.Equal(selection, menu.SelectionScreen.Shown);
        Assert.Equal(selection ? ["KYCManager"] : [], f.Loaded);
    }

    [Fact]
    public void Showing_the_lobby_records_it_for_the_web_view_fills_the_header_and_asks_for_a_fresh_record()
    {
        var f = new LobbyFixture();
        f.User.Name = "Asha";
        f.User.Pic = 3;
        f.User.Coin = 1500.75m;
        f.User.Bonus = 50.00m;
        f.Api.PageLoading(true, "NewLobbyScene");
        f.Advance(0.5);
        var menu = f.Menu();

        menu.OnShown();

        Assert.Equal(3, f.Api.ActiveSceneIndex);
        // Money is shown without trailing zeros: a bonus of 50.00 reads "50", while 1500.75 keeps
        // its decimals.
        Assert.Equal(("Asha", "avatar/3", "1500.75", "50"), (menu.Name.Text, menu.Avatar.Picture!.Key, menu.Coins.Text, menu.Bonus.Text));
        Assert.Equal(1, f.Account.Count("USER_INFO"));
        f.Advance(0.5);
        Assert.False(f.Api.PageLoader.Shown);
    }

    [Fact]
    public void While_shown_the_lobby_follows_the_record_and_the_offers_and_stops_when_hidden()
    {
        var f = new LobbyFixture();
        var menu = f.Menu();
        menu.OnShown();
        // The second OnShown must not subscribe twice. OnHidden would then take away one handler
        // and leave the other, and the offer reply after hiding would open the panel.
        menu.OnShown();
        var record = UserRecords.A();
        record["coin"] = "99.5";
        record["bonus"] = "7";
        f.Account.Reply("USER_INFO", AccountFixture.Ok(record));
        Assert.Equal(("99.5", "7"), (menu.Coins.Text, menu.Bonus.Text));

        f.User.RefreshOffer();
        f.Account.Reply("OFFERS", """{"status":"OK","message":"","data":[{"title":"Welcome","description":"","code":"W1","expiry":"","logo":""}]}""");
        Assert.True(menu.OffersPanel.Shown);
        f.User.RefreshOffer();
        f.Account.Reply("OFFERS", """{"status":"OK","message":"","data":[]}""");
        Assert.False(menu.OffersPanel.Shown);

        menu.OnHidden();
        // The panel was closed by the empty reply above, so a non-empty offer list would reopen it
        // if the hidden menu still listened.
        f.User.Offer = JsonDocument.Parse("[{}]").RootElement.Clone();
        f.User.RefreshOffer();
        f.Account.Reply("OFFERS", """{"status":"OK","message":"","data":[{}]}""");
        Assert.False(menu.OffersPanel.Shown);
    }

    [Fact]
    public void The_tabs_switch_between_the_contest_grid_and_the_tournaments()
    {
        // Starts as a free session (3), to show that the tournament tab leaves the type alone and
        // the cash tab sets it to 1.
        var f = new LobbyFixture(type: 3);
        var menu = f.Menu();

        menu.TournamentTab.Click();
        Assert.Equal((false, true, 3), (menu.Contests.Root.Shown, menu.TournamentPanel.Shown, f.Session.Type));
        Assert.Equal([false, true], new[] { menu.CashTab, menu.TournamentTab }.Select(t => t.IsChosen));

        menu.CashTab.Click();
        Assert.Equal((true, false, 1), (menu.Contests.Root.Shown, menu.TournamentPanel.Shown, f.Session.Type));
        Assert.Equal([Choice.ChosenLabel, Choice.OtherLabel], new[] { menu.CashTab, menu.TournamentTab }.Select(t => t.Label.Tint));
    }

    [Fact]
    public void The_free_game_button_makes_the_session_free_and_opens_the_stake_selection()
    {
        var f = new LobbyFixture(type: 1);
        var menu = f.Menu();
        menu.OnShown();

        menu.FreeGameButton.Click();

        Assert.Equal(3, f.Session.Type);
        Assert.Equal(["betselection"], f.Loaded);
    }

    [Fact]
    public void The_back_key_and_the_quit_buttons_work_the_quit_prompt_and_sign_out_goes_to_sign_in()
    {
        var f = new LobbyFixture();
        var menu = f.Menu();

        menu.BackKey();
        Assert.True(f.Pop.QuitPanel.Shown);
        menu.HidePopUp();
        Assert.False(f.Pop.QuitPanel.Shown);
        menu.ShowQuitPanel();
        Assert.True(f.Pop.QuitPanel.Shown);

        f.User.ID = "17";
        menu.logoutAction();
        // The single entry also proves that the quit prompt steps above loaded no scene.
        Assert.Equal(["login"], f.Loaded);
        Assert.False(f.User.IsSignedIn);
    }
}
