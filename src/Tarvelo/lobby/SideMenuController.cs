using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Lobby;

/// <summary>
/// The lobby's side menu: eight main entries that open their sections (account details, promotion,
/// about), the settings panel or sign out, and the sub-entries' ways to the other screens and pages.
/// </summary>
/// <remarks>
/// It lives here, above the account, because entry 7 signs out through the user record. Which
/// control carries which sub-entry action is screen content; the actions are the methods below.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "subbuttons and Subbuttons are the menu's two rows of sub-entries, named as the screen names them.")]
public sealed class SideMenuController
{
    public const int MainEntries = 8;
    public const int SubEntries = 7;
    public const int FurtherSubEntries = 6;

    /// <summary>The colour of an opened entry's marker, label and arrow.</summary>
    public static readonly Rgba Highlight = new(105f / 255f, 22f / 255f, 27f / 255f, 1);

    private readonly UserController _user;
    private readonly IScreenLoader _screens;
    private readonly WebPages _pages;
    private readonly ILog _log;

    /// <param name="user">Signs out (entry 7).</param>
    /// <param name="screens">Loads the screens of the sub-entries.</param>
    /// <param name="pages">Opens the help and how-to-play pages.</param>
    /// <param name="settings">The settings panel that entry 5 opens.</param>
    /// <param name="log">The diagnostic log.</param>
    public SideMenuController(UserController user, IScreenLoader screens, WebPages pages, SettingPanel settings, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(settings);
        _user = user;
        _screens = screens;
        _pages = pages;
        _log = log ?? NullLog.Instance;

        Menu = new View("Menu", shown: false);
        MenuPanel = Menu.Add(new View("MenuPanel"));
        ButtonSection = Menu.Add(new View("ButtonSection"));
        buttons = [.. Enumerable.Range(0, MainEntries).Select(i => MenuPanel.Add(new SideMenuEntry("Entry" + Number(i))))];
        subbuttons = [.. Enumerable.Range(0, SubEntries).Select(i => ButtonSection.Add(new View("SubEntry" + Number(i))))];
        Subbuttons = [.. Enumerable.Range(0, FurtherSubEntries).Select(i => ButtonSection.Add(new View("FurtherSubEntry" + Number(i))))];
        AccountDetailsPanel = MenuPanel.Add(new View("AccountDetailsPanel", shown: false));
        PromotionPanel = MenuPanel.Add(new View("PromotionPanel", shown: false));
        AboutUsPanel = MenuPanel.Add(new View("AboutUsPanel", shown: false));
        SettingPanel = settings.Root;

        for (var i = 0; i < buttons.Count; i++)
        {
            var index = i;
            buttons[i].Clicked += () => TaskOnClick(index);
        }

        for (var i = 0; i < subbuttons.Count; i++)
        {
            var index = i;
            subbuttons[i].Clicked += () => TaskOnClick2(index);
        }

        Menu.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                closeAll();
            }
        };
    }

    /// <summary>The side menu's box.</summary>
    public View Menu { get; }

    public View MenuPanel { get; }

    public View ButtonSection { get; }

    public IReadOnlyList<SideMenuEntry> buttons { get; }

    /// <summary>Sub-entries whose press is only logged; their actions are bound by the screen.</summary>
    public IReadOnlyList<View> subbuttons { get; }

    /// <summary>Further sub-entries, with no action of their own.</summary>
    public IReadOnlyList<View> Subbuttons { get; }

    public View AccountDetailsPanel { get; }

    public View PromotionPanel { get; }

    public View AboutUsPanel { get; }

    public View SettingPanel { get; }

    /// <summary>Every section and the settings panel closed, every entry plain (white, arrow at 90 degrees).</summary>
    public void closeAll()
    {
        AccountDetailsPanel.Hide();
        PromotionPanel.Hide();
        AboutUsPanel.Hide();
        SettingPanel.Hide();
        foreach (var entry in buttons)
        {
            Paint(entry, false);
        }
    }

    /// <summary>Main entry <paramref name="i"/>: highlighted alone, then its section, the settings panel (closing the menu) or sign-out.</summary>
    /// <remarks>Entries 1, 2 and 4 only highlight: their sub-entries carry the actions. Sign-out asks for no confirmation.</remarks>
    public void TaskOnClick(int i)
    {
        if (i < 0 || i >= buttons.Count)
        {
            return;
        }

        closeAll();
        Paint(buttons[i], true);
        switch (i)
        {
            case 0:
                AccountDetailsPanel.Show();
                break;
            case 3:
                PromotionPanel.Show();
                break;
            case 5:
                SettingPanel.Show();
                Menu.Hide();
                break;
            case 6:
                AboutUsPanel.Show();
                break;
            case 7:
                _user.LogOut();
                break;
        }
    }

    public void TaskOnClick2(int i) => _log.Info("SubButton " + Number(i));

    public void HelpAndSupport() => _pages.Open(ProductPage.Contact);

    public void howToPlay() => _pages.Open(ProductPage.GameRules);

    public void KYC() => _screens.LoadScene(Scenes.Kyc);

    public void TransactionHistory() => _screens.LoadScene(Scenes.TransactionHistory);

    public void Profile() => _screens.LoadScene(Scenes.Profile);

    public void Refer() => _screens.LoadScene(Scenes.Refer);

    public void OfferPages() => _screens.LoadScene(Scenes.Offers);

    public void AddCashLimit() => _screens.LoadScene(Scenes.AddCashLimit);

    public void Redeem() => _screens.LoadScene(Scenes.Redeem);

    public void LoyaltyPage() => _screens.LoadScene(Scenes.Rewards);

    private static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static void Paint(SideMenuEntry entry, bool open)
    {
        var colour = open ? Highlight : Rgba.White;
        entry.Selected.Shown = open;
        entry.Dots.Tint = colour;
        entry.ButtonText.Tint = colour;
        entry.DropMenu.Tint = colour;
        entry.ArrowDegrees = open ? 0 : 90;
    }
}
