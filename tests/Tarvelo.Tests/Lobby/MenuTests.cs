/*
 * Checks the menus around the lobby: the side menu with its sections, the bottom bar, the header
 * and the page head. Side() builds the side menu on a LobbyFixture with a settings panel and a
 * fake browser, and returns all four so that a test can look at each. Tests press buttons or call
 * the handlers directly, then compare shown views and tints, the scenes in f.Loaded and the pages
 * in browser.Opened. The side menu is shown first wherever its entries are pressed, because
 * showing it resets the entries.
 */
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Shell;
using Tarvelo.Tests.Shell;

namespace Tarvelo.Tests.Lobby;

public class MenuTests
{
    /// <summary>
    /// The tint of a lit entry's dots, text and drop arrow, written out here so that a changed
    /// colour in the menu fails the test.
    /// </summary>
    private static readonly Rgba Red = new(105f / 255f, 22f / 255f, 27f / 255f, 1);

    /// <summary>
    /// The settings panel is created here and handed to the side menu, so a test sees the same
    /// panel that entry 5 opens. Each call gives a new set, with nothing shared between cases.
    /// </summary>
    private static (LobbyFixture F, SideMenuController Side, SettingPanel Settings, FakeBrowser Browser) Side()
    {
        var f = new LobbyFixture();
        var browser = new FakeBrowser();
        var settings = new SettingPanel(f.Prefs, new SoundManager(SilentAudio.Instance, SilentAudio.Instance, f.Prefs), () => "1.5");
        var side = new SideMenuController(f.User, f.Account.Screens, new WebPages(f.Account.Net.Settings.WebsiteUrl, browser), settings, f.Account.Net.Log);
        return (f, side, settings, browser);
    }

    /// <summary>
    /// An empty panel name means that the entry opens none of the four sections. Entry 5 is the one
    /// row where the side menu itself must close.
    /// </summary>
    [Theory]
    [InlineData(0, "AccountDetailsPanel", true)]
    [InlineData(1, "", true)]
    [InlineData(2, "", true)]
    [InlineData(3, "PromotionPanel", true)]
    [InlineData(4, "", true)]
    [InlineData(5, "SettingPanel", false)]
    [InlineData(6, "AboutUsPanel", true)]
    public void A_main_entry_lights_alone_in_red_and_opens_its_own_section(int entry, string panel, bool menuStays)
    {
        var (_, side, _, _) = Side();
        side.Menu.Show();
        // Another entry is pressed first, so the test also proves that the old one goes dark and
        // its section closes. Entry 0 is preceded by 6, and the rest by 0; with entry 3,
        // AccountDetailsPanel opens first and must be gone once PromotionPanel shows.
        side.buttons[entry == 0 ? 6 : 0].Click();

        side.buttons[entry].Click();

        var panels = new[] { side.AccountDetailsPanel, side.PromotionPanel, side.AboutUsPanel, side.SettingPanel };
        // Compares one flag per panel, in the same order on both sides. With an empty name no
        // panel matches, so all four must be hidden.
        Assert.Equal(panels.Select(p => p.Name == panel), panels.Select(p => p.Shown));
        Assert.Equal(menuStays, side.Menu.Shown);
        // Runs over the whole button list, including the sign-out entry that no row presses, so a
        // stray highlight anywhere is caught.
        for (var i = 0; i < side.buttons.Count; i++)
        {
            var b = side.buttons[i];
            var lit = i == entry;
            Assert.Equal(lit, b.Selected.Shown);
            Assert.Equal(lit ? Red : Rgba.White, b.Dots.Tint);
            Assert.Equal(lit ? Red : Rgba.White, b.ButtonText.Tint);
            Assert.Equal(lit ? Red : Rgba.White, b.DropMenu.Tint);
            Assert.Equal(lit ? 0 : 90, b.ArrowDegrees);
        }
    }

    [Fact]
    public void Opening_the_menu_closes_every_section_and_the_settings_panel()
    {
        var (_, side, settings, _) = Side();
        side.Menu.Show();
        // Entry 5 hides the menu as it opens the settings, so the Show below is a real change from
        // hidden to shown, and that is what must trigger the reset.
        side.TaskOnClick(5);
        Assert.True(settings.Root.Shown);

        side.Menu.Show();

        Assert.False(settings.Root.Shown);
        Assert.All(side.buttons, b => Assert.Equal((false, 90f), (b.Selected.Shown, b.ArrowDegrees)));
    }

    [Fact]
    public void The_last_entry_signs_out_at_once_without_asking()
    {
        var (f, side, _, _) = Side();
        f.User.ID = "17";
        f.Prefs.SetString("SESSION_TOKEN", "tok");
        side.Menu.Show();

        // Index 7 follows the seven entries of the theory above. It is tested apart because it
        // ends the session and removes the stored token instead of opening a section.
        side.buttons[7].Click();

        Assert.False(f.Pop.QuitPanel.Shown || f.Pop.Panel.Shown);
        Assert.Equal(["login"], f.Loaded);
        Assert.False(f.Prefs.HasKey("SESSION_TOKEN"));
    }

    [Fact]
    public void A_sub_entry_is_logged_and_help_and_rules_open_their_pages()
    {
        var (f, side, _, browser) = Side();
        side.Menu.Show();

        // The fifth sub-entry is logged under its zero-based index, so the expected line ends in
        // 4.
        side.subbuttons[4].Click();
        side.HelpAndSupport();
        side.howToPlay();

        Assert.Contains("SubButton 4", f.LogLines);
        // Pages are compared in the order of the calls, each as the site's base address with its
        // own path added.
        Assert.Equal(["https://www.tarvelo.test/mobile/contact.php", "https://www.tarvelo.test/mobile/game-rule.php"], browser.Opened);
    }

    /// <summary>Every way to another screen, with the scene name it must load, written out here as the screens are named.</summary>
    [Theory]
    [InlineData("side KYC", "KYCManager")]
    [InlineData("side TransactionHistory", "transactionhistory")]
    [InlineData("side Profile", "profile")]
    [InlineData("side Refer", "refer")]
    [InlineData("side OfferPages", "offers")]
    [InlineData("side AddCashLimit", "addcashlimit")]
    [InlineData("side Redeem", "redeemcoins")]
    [InlineData("side LoyaltyPage", "Rewards")]
    [InlineData("bottom Home", "NewLobbyScene")]
    [InlineData("bottom Offers", "offers")]
    [InlineData("bottom Rewards", "refer")]
    [InlineData("bottom Redeem", "redeemcoins")]
    [InlineData("bottom Wallet", "WalletSceneNew")]
    [InlineData("header AddCash", "addcash")]
    [InlineData("head Back", "NewLobbyScene")]
    [InlineData("lobby Wallet", "WalletSceneNew")]
    [InlineData("lobby Profile", "profile")]
    [InlineData("lobby LoadGame(0)", "Splash")]
    public void Every_menu_way_loads_its_screen_by_its_exact_name(string way, string scene)
    {
        var (f, side, _, _) = Side();
        var bottom = new BottomMenuController(f.Api, f.Prefs, f.Account.Screens);
        var header = new HeaderController(side.Menu, f.Account.Screens);
        var head = new HeadController(f.Account.Screens);
        var menu = f.Menu();
        // Method groups call a handler directly, while the lambdas go through a button and so test
        // its wiring too. The default arm takes any text not listed, so a new data row needs its
        // own arm or it will press LoadGame(0).
        Action press = way switch
        {
            "side KYC" => side.KYC,
            "side TransactionHistory" => side.TransactionHistory,
            "side Profile" => side.Profile,
            "side Refer" => side.Refer,
            "side OfferPages" => side.OfferPages,
            "side AddCashLimit" => side.AddCashLimit,
            "side Redeem" => side.Redeem,
            "side LoyaltyPage" => side.LoyaltyPage,
            "bottom Home" => () => bottom.Home.Click(),
            "bottom Offers" => () => bottom.OffersButton.Click(),
            "bottom Rewards" => () => bottom.RewardsButton.Click(),
            "bottom Redeem" => () => bottom.RedeemButton.Click(),
            "bottom Wallet" => () => bottom.WalletButton.Click(),
            "header AddCash" => header.AddCash,
            "head Back" => head.Back,
            "lobby Wallet" => menu.Wallet,
            "lobby Profile" => menu.Profile,
            _ => () => menu.LoadGame(0),
        };

        press();

        // Exactly one load is expected, so building the four controllers must not load a scene by
        // itself.
        Assert.Equal([scene], f.Loaded);
    }

    [Fact]
    public void The_header_opens_and_closes_the_side_menu_and_a_head_without_a_bank_panel_closes_nothing()
    {
        var (f, side, _, _) = Side();
        var header = new HeaderController(side.Menu, f.Account.Screens);
        header.Menu();
        Assert.True(side.Menu.Shown);
        header.HideMenu();
        Assert.False(side.Menu.Shown);

        var bank = new View("BankPanel");
        new HeadController(f.Account.Screens, bank).CloseBankPanel();
        // Without a bank panel the call must simply return; an exception here fails the test.
        new HeadController(f.Account.Screens).CloseBankPanel();
        Assert.False(bank.Shown);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("318274650", true)]
    public void The_active_table_button_leads_back_to_the_seated_table_only_when_there_is_one(string? active, bool usable)
    {
        var f = new LobbyFixture();
        // The fixture seats the player at table 4711, so the key is removed first; the null row
        // then tests a missing key and the "" row an empty one.
        f.Prefs.DeleteKey("ACTIVE_TABLE");
        if (active is not null)
        {
            f.Prefs.SetString("ACTIVE_TABLE", active);
        }

        var bottom = new BottomMenuController(f.Api, f.Prefs, f.Account.Screens);
        bottom.OnShown();

        Assert.Equal(usable, bottom.Activetable.Interactable);
        Assert.Equal(usable, bottom.Activetable.Click());
        // Called directly to get past the disabled button: the method must make its own check and
        // do nothing when no table is stored.
        bottom.OpenActiveTable();
        Assert.Equal(usable, f.Api.PageLoader.Shown);
        f.Advance(0.5);
        // Board appears twice because the click and the direct call each start a load, which
        // arrives after the half second.
        Assert.Equal(usable ? ["Board", "Board"] : [], f.Loaded);
    }
}
