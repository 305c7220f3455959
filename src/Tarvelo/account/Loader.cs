using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>
/// The start-up chain of the loading screen: game information (with the update offer), offers,
/// the location check, then the session restore from the stored user token, ending in the lobby
/// or the sign-in screen. Each step starts only from the reply of the one before.
/// </summary>
/// <remarks>
/// Where the chain has nothing to go on (no connection, a reply that is not JSON, game
/// information that is refused or not "OK") it stops and offers <see cref="RetryButton"/>, which
/// runs the chain again from the first step. An update offer stops it for good.
/// </remarks>
public sealed class Loader : IDisposable
{
    public const string Lobby = "NewLobbyScene";
    public const string SignIn = "login";
    public const string NoConnection = "Could not reach the game server. Check your connection and try again.";

    private readonly Scope _scope;
    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly LocationManager _location;
    private readonly IPreferences _prefs;
    private readonly IScreenLoader _screens;
    private readonly ILog _log;
    private bool _listening;
    private bool _awaitingLocation;
    private int _run;

    /// <param name="scope">The loading screen's scope (the spinner turns on it).</param>
    /// <param name="api">The request layer.</param>
    /// <param name="user">The user record.</param>
    /// <param name="location">The location check.</param>
    /// <param name="prefs">The local preferences store.</param>
    /// <param name="screens">Opens the lobby or the sign-in screen.</param>
    /// <param name="update">The update pop-up.</param>
    /// <param name="log">The diagnostic log.</param>
    public Loader(Scope scope, APIManager api, UserController user, LocationManager location, IPreferences prefs, IScreenLoader screens, AppUpdate update, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(update);
        _scope = scope;
        _api = api;
        _user = user;
        _location = location;
        _prefs = prefs;
        _screens = screens;
        _log = log ?? NullLog.Instance;
        Update = update;

        Root = new View("Loader");
        // Before the spinner's own step, so that a box shown this step already stops it.
        scope.OnFixedStep(() => Spinner!.Root.Shown = !WaitsForPlayer);
        Spinner = new MainLoading(scope);
        Root.Add(Spinner.Root);
        Root.Add(update.UpdatePopUp);
        RetryPanel = Root.Add(new View("RetryPanel", shown: false));
        RetryMessage = RetryPanel.Add(new View("RetryMessage"));
        RetryButton = RetryPanel.Add(new View("Retry") { Text = "Retry" });
        RetryButton.Clicked += Start;
    }

    public View Root { get; }

    public MainLoading Spinner { get; }

    public AppUpdate Update { get; }

    public View UpdatePopUp => Update.UpdatePopUp;

    /// <summary>Shown when the chain stopped for want of an answer.</summary>
    public View RetryPanel { get; }

    public View RetryMessage { get; }

    public View RetryButton { get; }

    /// <summary>
    /// True while a box waits for the player (the update offer, retry, or one of the location
    /// check's boxes): nothing runs that the spinner could stand for, so it is hidden and stands still.
    /// </summary>
    public bool WaitsForPlayer =>
        UpdatePopUp.ShownInHierarchy || RetryPanel.ShownInHierarchy
        || _location.NoAvai.ShownInHierarchy || _location.OpenSettingPopUp.ShownInHierarchy || _location.OpenPopUpFor.ShownInHierarchy;

    /// <summary>True once the game information is taken over and no update is pending.</summary>
    public bool ServerDetail { get; private set; }

    /// <summary>True once the offers step received a JSON reply.</summary>
    public bool Offer { get; private set; }

    /// <summary>Starts listening to the location check.</summary>
    public void OnShown()
    {
        if (!_listening)
        {
            _listening = true;
            _location.onLocationFetch += StartGettingUser;
        }
    }

    public void OnHidden()
    {
        if (_listening)
        {
            _listening = false;
            _location.onLocationFetch -= StartGettingUser;
        }
    }

    /// <summary>Runs the chain from its first step (listening to the location check if not yet).</summary>
    /// <remarks>A reply to an earlier run of the chain is dropped.</remarks>
    public void Start()
    {
        OnShown();
        RetryPanel.Hide();
        _run++;
        _awaitingLocation = false;
        requestGameInfo();
    }

    public void requestGameInfo()
    {
        ServerDetail = false;
        Offer = false;
        var run = _run;
        _api.StartBackgroundRequest(Requests.GameData(), (s, t) =>
        {
            if (run == _run)
            {
                GameInfoDone(s, t);
            }
        });
    }

    /// <summary>The "GAME_DATA" reply.</summary>
    public void GameInfoDone(bool status, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            Stop(NoConnection);
            return;
        }

        if (!reply.IsOk || !_user.SaveGameInfo(reply.Data))
        {
            Stop(reply.Message.Length > 0 ? reply.Message : NoConnection);
            return;
        }

        _log.Info("Loader Get Game Info");
        if (_user.Updatebox.Allow)
        {
            UpdatePopUp.Show();
            return;
        }

        UpdatePopUp.Hide();
        ServerDetail = true;
        requestGameOffers();
    }

    public void requestGameOffers()
    {
        var run = _run;
        _api.StartBackgroundRequest(Requests.Offers(), (s, t) =>
        {
            if (run == _run)
            {
                ServerOfferRequest(s, t);
            }
        });
    }

    /// <summary>The "OFFERS" reply: any JSON reply counts as done; only "OK" carries offers.</summary>
    public void ServerOfferRequest(bool status, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            _log.Info("Offer not found");
            Stop(NoConnection);
            return;
        }

        Offer = true;
        if (reply.IsOk)
        {
            _user.SaveOffers(reply.Data);
        }

        _log.Info("Start Getting Location");
        _awaitingLocation = true;
        _location.StartLocation();
    }

    /// <summary>The location check passed: restore the session from the stored user token, if any.</summary>
    /// <remarks>Runs once per chain; a later check (a purchase) does not restart the restore.</remarks>
    public void StartGettingUser()
    {
        if (!_awaitingLocation)
        {
            return;
        }

        _awaitingLocation = false;
        _log.Info("Getting User");
        var token = _prefs.GetString(PrefKeys.USER_TOKEN);
        if (token.Length == 0)
        {
            PrefKeys.DeleteAll(_prefs);
            _screens.LoadScene(SignIn);
            return;
        }

        var run = _run;
        _api.StartBackgroundRequest(Requests.UserInfo(token), (s, t) =>
        {
            if (run == _run)
            {
                ServerRequest(s, t);
            }
        });
    }

    /// <summary>The "USER_INFO" reply: an accepted record opens the lobby, anything else the sign-in screen.</summary>
    public void ServerRequest(bool status, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            Stop(NoConnection);
            return;
        }

        if (reply.IsOk && reply.TryFirst(out var record) && _user.Save(record))
        {
            _screens.LoadScene(Lobby);
        }
        else
        {
            _screens.LoadScene(SignIn);
        }
    }

    public void Dispose()
    {
        OnHidden();
        _scope.Dispose();
    }

    private void Stop(string message)
    {
        RetryMessage.Text = message;
        RetryPanel.Show();
    }
}
