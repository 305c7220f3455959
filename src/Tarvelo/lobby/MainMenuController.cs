using System.Globalization;
using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>
/// The lobby's main menu ("NewLobbyScene"): the player's header, the cash and tournament tabs over the
/// contest grid, the free-game and real-money choices, and the ways to the other screens.
/// </summary>
public sealed class MainMenuController
{
    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly GameManager _session;
    private readonly PopController _pop;
    private readonly IPreferences _prefs;
    private readonly IScreenLoader _screens;
    private readonly AvatarList _avatars;
    private readonly TableStart _start;
    private bool _listening;

    /// <param name="api">The request layer: the page loader and the web view's return.</param>
    /// <param name="user">The user record shown in the header.</param>
    /// <param name="session">The game session the choices write.</param>
    /// <param name="pop">The quit prompt.</param>
    /// <param name="prefs">Holds the three identity flags.</param>
    /// <param name="screens">Loads the other screens.</param>
    /// <param name="avatars">The avatar pictures.</param>
    /// <param name="start">The lobby's start steps.</param>
    /// <param name="contests">The contest grid.</param>
    /// <param name="settings">The settings panel, closed from here.</param>
    public MainMenuController(
        APIManager api,
        UserController user,
        GameManager session,
        PopController pop,
        IPreferences prefs,
        IScreenLoader screens,
        AvatarList avatars,
        TableStart start,
        FilterContestController contests,
        SettingPanel settings)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(pop);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(avatars);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(contests);
        ArgumentNullException.ThrowIfNull(settings);
        _api = api;
        _user = user;
        _session = session;
        _pop = pop;
        _prefs = prefs;
        _screens = screens;
        _avatars = avatars;
        _start = start;
        Contests = contests;
        Settings = settings;

        Root = new View(Scenes.Lobby);
        Avatar = Root.Add(new View("Avatar"));
        Name = Root.Add(new View("Name"));
        Bonus = Root.Add(new View("Bonus"));
        Coins = Root.Add(new View("Coins"));
        OffersPanel = Root.Add(new View("OffersPanel", shown: false));
        CashTab = Root.Add(new Choice("CashTab", "Cash"));
        TournamentTab = Root.Add(new Choice("TournamentTab", "Tournaments"));
        Root.Add(contests.Root);
        TournamentPanel = Root.Add(new View("TournamentPanel", shown: false));
        SelectionScreen = Root.Add(new View("SelectionScreen", shown: false));
        FreeGameButton = SelectionScreen.Add(new View("FreeGame") { Text = "Free Game" });
        RealMoneyButton = SelectionScreen.Add(new View("RealMoneyGame") { Text = "Real Money" });
        Root.Add(settings.Root);

        CashTab.Clicked += CashGame;
        TournamentTab.Clicked += Tournaments;
        FreeGameButton.Clicked += FreeGame;
        RealMoneyButton.Clicked += RealMoneyGame;
        Choice.ChooseOnly([CashTab, TournamentTab], 0);
    }

    public View Root { get; }

    public View Avatar { get; }

    public View Name { get; }

    public View Bonus { get; }

    public View Coins { get; }

    /// <summary>Shown while the user record holds at least one offer.</summary>
    public View OffersPanel { get; }

    public Choice CashTab { get; }

    public Choice TournamentTab { get; }

    public FilterContestController Contests { get; }

    public View TournamentPanel { get; }

    /// <summary>The choice between a free game and real money, shown until the player's identity checks are all done.</summary>
    public View SelectionScreen { get; }

    public View FreeGameButton { get; }

    public View RealMoneyButton { get; }

    public SettingPanel Settings { get; }

    /// <summary>True when the three identity flags ("AADHAR_ID", "PAN_ID", "BANK_ID") all equal 1.</summary>
    public bool IdentityDone =>
        _prefs.GetInt(PrefKeys.AADHAR_ID) == 1 && _prefs.GetInt(PrefKeys.PAN_ID) == 1 && _prefs.GetInt(PrefKeys.BANK_ID) == 1;

    /// <summary>The lobby was shown.</summary>
    /// <remarks>The offers panel also follows the offers already held, not only a later update, so offers read at start-up show.</remarks>
    public void OnShown()
    {
        _api.ActiveSceneIndex = Scenes.IndexOf(Scenes.Lobby);
        SelectionScreen.Shown = !IdentityDone;
        if (!_listening)
        {
            _listening = true;
            _user.onUpdateUserInfo += OnUpdateUserInfo;
            _user.onUpdateOfferList += OnUpdateOfferList;
        }

        _api.PageLoading(false, "");
        if (!_avatars.TryGet(_user.Pic, out var avatar))
        {
            _avatars.TryGet(0, out avatar);
        }

        Avatar.Picture = avatar;
        Name.Text = _user.Name;
        OnUpdateUserInfo();
        OnUpdateOfferList();
        if (Contests.Root.Shown)
        {
            Contests.OnShown();
        }

        _user.RefreshData();
    }

    public void OnHidden()
    {
        if (_listening)
        {
            _listening = false;
            _user.onUpdateUserInfo -= OnUpdateUserInfo;
            _user.onUpdateOfferList -= OnUpdateOfferList;
        }

        Contests.OnHidden();
    }

    public void CashGame()
    {
        Choice.ChooseOnly([CashTab, TournamentTab], 0);
        Contests.Root.Show();
        TournamentPanel.Hide();
        _session.Type = GameType.Cash;
    }

    public void Tournaments()
    {
        Choice.ChooseOnly([CashTab, TournamentTab], 1);
        TournamentPanel.Show();
        Contests.Root.Hide();
    }

    public void FreeGame()
    {
        _session.Type = GameType.Practice;
        _screens.LoadScene(Scenes.BetSelection);
    }

    /// <summary>The quick free game: Points for two, free, started at once.</summary>
    public void FreeGame1()
    {
        if (!_start.CanStart)
        {
            return;
        }

        _session.Type = GameType.Practice;
        _session.Verient = Variant.Points;
        _session.VerientValue = 0;
        _session.NumberOfUser = 2;
        _session.Price = 0;
        _start.Run();
    }

    public void RealMoneyGame()
    {
        if (IdentityDone)
        {
            SelectionScreen.Hide();
        }
        else
        {
            _screens.LoadScene(Scenes.Kyc);
        }
    }

    public void Wallet() => _screens.LoadScene(Scenes.Wallet);

    public void Profile() => _screens.LoadScene(Scenes.Profile);

    /// <summary>Loads the screen at <paramref name="index"/> of the list of screens (0 is "Splash").</summary>
    public void LoadGame(int index)
    {
        if (index >= 0 && index < Scenes.All.Count)
        {
            _screens.LoadScene(Scenes.All[index]);
        }
    }

    public void ShowQuitPanel() => _pop.ShowQuit();

    public void HidePopUp() => _pop.HideQuit();

    public void QuitAction() => _pop.QuitApp();

    public void LogOut() => _user.LogOut();

    public void logoutAction() => _user.LogOut();

    public void HideSetting() => Settings.Root.Hide();

    /// <summary>The back key: the quit prompt.</summary>
    public void BackKey() => _pop.ShowQuit();

    private void OnUpdateUserInfo()
    {
        var inv = CultureInfo.InvariantCulture;
        Bonus.Text = _user.Bonus.ToString("G29", inv);
        Coins.Text = _user.Coin.ToString("G29", inv);
    }

    private void OnUpdateOfferList() =>
        OffersPanel.Shown = _user.Offer.ValueKind == JsonValueKind.Array && _user.Offer.GetArrayLength() > 0;
}
