using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Tests.Account;
using Tarvelo.Tests.Api;

namespace Tarvelo.Tests.Lobby;

/// <summary>The lobby's services over a real request layer and user record, on a manual clock.</summary>
internal sealed class LobbyFixture
{
    /// <summary>
    /// A catalogue with an entry for most choices; Points has two 2-seat entries (the last wins), Pool
    /// has no 6-seat 51 entry and Deal two 2-seat entries whose formats share a stake.
    /// </summary>
    public const string Catalogue = """
        {"point_game":[{"player":"2","price":["1","2"]},{"player":"2","price":["5","10","25"]},{"player":"6","price":["0.5","1"]}],
         "pool_game":[{"player":"2","pool":"51","price":["10","20"]},{"player":"2","pool":"101","price":["50","100"]},
                      {"player":"2","pool":"201","price":["200","500"]},{"player":"6","pool":"101","price":["25.00","75"]}],
         "deal_game":[{"player":"2","format":[{"price":"50","deal":"2"}]},
                      {"player":"2","format":[{"price":"50","deal":"3"},{"price":"100","deal":"2"}]},
                      {"player":"6","format":[{"price":"20","deal":"6"},{"price":"40","deal":"6"}]}]}
        """;

    public LobbyFixture(int type = 1, decimal coins = 10_000m, string catalogue = Catalogue)
    {
        Account = new AccountFixture();
        Session = new GameManager("1042") { Type = type };
        User.Coin = coins;
        User.GameInfo = JsonDocument.Parse(catalogue).RootElement.Clone();
        Start = TableStart.FromLobby(Prefs, Account.Net.Api);
        Prefs.SetString(PrefKeys.ACTIVE_TABLE, "4711");
    }

    public AccountFixture Account { get; }

    public UserController User => Account.User;

    public PopController Pop => Account.Pop;

    public Tarvelo.Api.APIManager Api => Account.Net.Api;

    public MemoryPreferences Prefs => Account.Prefs;

    public IReadOnlyList<string> Loaded => Account.Screens.Loaded;

    public GameManager Session { get; }

    public TableStart Start { get; }

    public IReadOnlyList<string> LogLines => Account.LogLines;

    public BetSelectionController Selection() => new(User, Session, Pop, Start, Account.Screens, Account.Net.Log);

    public MainMenuController Menu(params ContestScript[] cards)
    {
        var sounds = new SoundManager(SilentAudio.Instance, SilentAudio.Instance, Prefs);
        var settings = new SettingPanel(Prefs, sounds, () => User.AppVersion, Account.Net.Log);
        var grid = new FilterContestController(Account.Root.CreateChild(), cards);
        return new MainMenuController(Api, User, Session, Pop, Prefs, Account.Screens, new AvatarList(), Start, grid, settings);
    }

    public ContestScript Card(int code, int seats, decimal amount) => new(code, seats, amount, Api, User, Session, Pop, Start);

    public void Advance(double seconds) => Account.Clock.Advance(seconds);

    /// <summary>True when a start was made: the page loader covers, and half a second later the board is loaded.</summary>
    public bool BoardOpened()
    {
        var covered = Api.PageLoader.Shown;
        Advance(0.5);
        return covered && Loaded.Contains("Board");
    }

    /// <summary>The session's table kind as one tuple.</summary>
    public (int Type, int Verient, int Value, int Seats, decimal Price) Kind =>
        (Session.Type, Session.Verient, Session.VerientValue, Session.NumberOfUser, Session.Price);
}
