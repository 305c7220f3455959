using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Lobby;

/// <summary>The lobby's bottom bar: home, offers, rewards, redeem, wallet, and the way back to the table the player is seated at.</summary>
public sealed class BottomMenuController
{
    private readonly APIManager _api;
    private readonly IPreferences _prefs;
    private readonly IScreenLoader _screens;

    /// <param name="api">The page loader that opens the board.</param>
    /// <param name="prefs">Holds "ACTIVE_TABLE", the room the player is seated at.</param>
    /// <param name="screens">Loads the other screens.</param>
    public BottomMenuController(APIManager api, IPreferences prefs, IScreenLoader screens)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(screens);
        _api = api;
        _prefs = prefs;
        _screens = screens;
        Root = new View("BottomMenu");
        Activetable = Root.Add(new View("Activetable") { Text = "Active Table" });
        Home = Root.Add(new View("Home") { Text = "Home" });
        OffersButton = Root.Add(new View("Offers") { Text = "Offers" });
        RewardsButton = Root.Add(new View("Rewards") { Text = "Rewards" });
        RedeemButton = Root.Add(new View("Redeem") { Text = "Redeem" });
        WalletButton = Root.Add(new View("Wallet") { Text = "Wallet" });
        Activetable.Clicked += OpenActiveTable;
        Home.Clicked += HomeScreen;
        OffersButton.Clicked += Offers;
        RewardsButton.Clicked += Rewards;
        RedeemButton.Clicked += Redeem;
        WalletButton.Clicked += Wallet;
    }

    public View Root { get; }

    /// <summary>The active-table button; usable only while the player has a table to return to.</summary>
    public View Activetable { get; }

    public View Home { get; }

    public View OffersButton { get; }

    public View RewardsButton { get; }

    public View RedeemButton { get; }

    public View WalletButton { get; }

    private bool HasActiveTable => _prefs.HasKey(PrefKeys.ACTIVE_TABLE) && _prefs.GetString(PrefKeys.ACTIVE_TABLE).Length > 0;

    /// <summary>The bar was shown: the active-table button follows the stored active table.</summary>
    public void OnShown() => Activetable.Interactable = HasActiveTable;

    /// <summary>Back to the seated table through the page loader; without one, nothing.</summary>
    public void OpenActiveTable()
    {
        if (HasActiveTable)
        {
            _api.PageLoading(true, Scenes.Board);
        }
    }

    public void HomeScreen() => _screens.LoadScene(Scenes.Lobby);

    public void Offers() => _screens.LoadScene(Scenes.Offers);

    public void Rewards() => _screens.LoadScene(Scenes.Refer);

    public void Redeem() => _screens.LoadScene(Scenes.Redeem);

    public void Wallet() => _screens.LoadScene(Scenes.Wallet);
}
