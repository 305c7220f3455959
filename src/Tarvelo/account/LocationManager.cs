using System.Globalization;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>
/// The location check: finds the device's position and asks the backend whether play is allowed
/// there; <see cref="onLocationFetch"/> tells the caller to go on. Made once by the app.
/// </summary>
/// <remarks>
/// The check runs only when the game information switches it on; otherwise it passes at once.
/// While it runs, <see cref="LoaderUI"/> covers the screen; it stays up when the position is refused.
/// </remarks>
public sealed class LocationManager
{
    /// <summary>Seconds the position service may take to start before the check gives up.</summary>
    public const int StartWaitSeconds = 20;

    private readonly Scope _scope;
    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly ILocationProvider _provider;
    private readonly IAppLifetime? _lifetime;
    private readonly ILog _log;
    private Routine? _task;

    /// <param name="scope">The service's scope, alive for the whole run; the position task runs on it.</param>
    /// <param name="api">The request layer.</param>
    /// <param name="user">The user record: its <see cref="UserController.Location"/> switches the check on.</param>
    /// <param name="provider">The platform's location service.</param>
    /// <param name="lifetime">Quits the app from the settings pop-up.</param>
    /// <param name="log">The diagnostic log.</param>
    public LocationManager(Scope scope, APIManager api, UserController user, ILocationProvider provider, IAppLifetime? lifetime = null, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(provider);
        _scope = scope;
        _api = api;
        _user = user;
        _provider = provider;
        _lifetime = lifetime;
        _log = log ?? NullLog.Instance;

        LoaderUI = new View("LoaderUI", shown: false);
        OpenPopUpFor = new View("OpenPopUpFor", shown: false);
        OpenPopUpFor.Add(new View("Text") { Text = "Location access is needed to check that play is allowed where you are." });
        AskButton = OpenPopUpFor.Add(new View("Allow") { Text = "Allow" });
        OpenSettingPopUp = new View("OpenSettingPopUp", shown: false);
        OpenSettingPopUp.Add(new View("Text") { Text = "Your location could not be found. Turn on location access for the game and start it again." });
        CloseGameButton = OpenSettingPopUp.Add(new View("Close") { Text = "Close game" });
        NoAvai = new View("NoAvai", shown: false);
        NoAvai.Add(new View("Title") { Text = "Not available at your location" });
        MessageForuser = NoAvai.Add(new View("MessageForuser"));

        AskButton.Clicked += AskForLocation;
        CloseGameButton.Clicked += OpenSettingPage;
    }

    /// <summary>Raised when the check has passed or is switched off.</summary>
    public event Action? onLocationFetch;

    /// <summary>The last latitude found, as decimal text.</summary>
    public string lat { get; private set; } = "";

    /// <summary>The last longitude found, as decimal text.</summary>
    public string lng { get; private set; } = "";

    /// <summary>The cover shown while the check runs.</summary>
    public View LoaderUI { get; }

    /// <summary>Asks the user to grant access again after a refusal.</summary>
    public View OpenPopUpFor { get; }

    public View AskButton { get; }

    /// <summary>Shown when access is refused for good or no position is found; its only action closes the app.</summary>
    public View OpenSettingPopUp { get; }

    public View CloseGameButton { get; }

    /// <summary>Play is not available at this position.</summary>
    public View NoAvai { get; }

    /// <summary>The backend's explanation on <see cref="NoAvai"/>.</summary>
    public View MessageForuser { get; }

    /// <summary>Runs the whole check again; a check still under way is dropped.</summary>
    public void StartLocation() => RunCheck(granted: false);

    /// <summary>The access pop-up's button: asks for access again.</summary>
    public void AskForLocation()
    {
        _log.Info("Ask to user for permission");
        OpenPopUpFor.Hide();
        OpenSettingPopUp.Hide();
        RequestAccess();
    }

    /// <summary>The settings pop-up's button: closes the app.</summary>
    public void OpenSettingPage()
    {
        OpenPopUpFor.Hide();
        OpenSettingPopUp.Hide();
        _lifetime?.Quit();
    }

    /// <summary>Asks the backend about the last position, longitude first, in the background.</summary>
    public void getLocationValidation() =>
        _api.StartBackgroundRequest(Requests.LocationAlert(lng, lat), ServerRequestForLocation);

    /// <summary>The "LOCATION_ALERT" reply: "OK" lets the caller go on; anything else shows why not.</summary>
    public void ServerRequestForLocation(bool status, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            return;
        }

        if (!reply.IsOk)
        {
            MessageForuser.Text = reply.Message;
            NoAvai.Show();
            return;
        }

        NoAvai.Hide();
        LoaderUI.Hide();
        onLocationFetch?.Invoke();
    }

    private void RunCheck(bool granted)
    {
        _task?.Stop();
        _task = null;
        if (!_user.Location)
        {
            _log.Info("Location is disable");
            onLocationFetch?.Invoke();
            LoaderUI.Hide();
            return;
        }

        NoAvai.Hide();
        OpenPopUpFor.Hide();
        OpenSettingPopUp.Hide();
        LoaderUI.Show();
        _log.Info("Getting Location now");
        if (_provider.IsEnabledByUser)
        {
            _log.Info("USer Give me permission");
            _task = _scope.Start(PositionTask());
        }
        else if (granted)
        {
            // Access is granted but the device's location service is off: asking again would
            // be granted again at once, for ever, so the user is sent to the settings instead.
            _log.Info("Location service is off");
            OpenSettingPopUp.Show();
        }
        else
        {
            _log.Info("Ask to user for permission");
            RequestAccess();
        }
    }

    private void RequestAccess() => _provider.RequestAccess(outcome =>
    {
        switch (outcome)
        {
            case LocationAccess.Granted:
                RunCheck(granted: true);
                break;
            case LocationAccess.Refused:
                OpenPopUpFor.Show();
                break;
            default:
                OpenSettingPopUp.Show();
                break;
        }
    });

    private IEnumerable<Wait> PositionTask()
    {
        while (!_provider.IsEnabledByUser)
        {
            _log.Info("Permission working");
            yield return Wait.For(1);
        }

        _provider.Start();
        var waits = StartWaitSeconds;
        while (_provider.Status == LocationStatus.Initializing && waits > 0)
        {
            yield return Wait.For(1);
            waits--;
        }

        if (waits < 1)
        {
            OpenSettingPopUp.Show();
            _log.Info("Timed out");
            yield break;
        }

        // Only a running service has a position; a stopped one would report a made-up 0, 0.
        if (_provider.Status != LocationStatus.Running)
        {
            _log.Info("Unable to determine device location");
            OpenSettingPopUp.Show();
            yield break;
        }

        var p = _provider.LastPosition;
        _log.Info("Location: " + string.Join(' ', new[] { p.Latitude, p.Longitude, p.Altitude, p.HorizontalAccuracy, p.Timestamp }
            .Select(v => v.ToString(CultureInfo.InvariantCulture))));

        // Invariant digits: the backend reads a full stop, whatever the machine's culture.
        lat = ((float)p.Latitude).ToString(CultureInfo.InvariantCulture);
        lng = ((float)p.Longitude).ToString(CultureInfo.InvariantCulture);
        getLocationValidation();
        _provider.Stop();
        _log.Info("Stop Work");
    }
}
