using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop;

/// <summary>
/// The long-lived services of the account flow, made once the backend's address is known: the
/// request layers, the user record, the location check and the avatar list. It also makes the
/// controllers of the loading, sign-in and registration screens, so the window and the tests
/// compose them the same way.
/// </summary>
internal sealed class AccountServices : IDisposable
{
    public AccountServices(AccountParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Parts = parts;
        Scope = parts.Loop.Root.CreateChild();
        Api = new APIManager(Scope, parts.Transport, parts.Prefs, parts.Device, parts.Settings, parts.Loading, parts.Screens);
        Web = new WebAPIManager(parts.Loop, parts.Transport, parts.Settings);
        User = new UserController(Api, parts.Screens, parts.Prefs, parts.Device.AppVersion, parts.Loop.Log);
        Location = new LocationManager(Scope, Api, User, SettingsLocationProvider.FromSetting(parts.Location), parts.Lifetime, parts.Loop.Log);
        Avatars = new AvatarList();
        Api.OnEnable();
    }

    public AccountParts Parts { get; }

    /// <summary>The services' own tasks (page loader, location check); they live as long as the app.</summary>
    public Scope Scope { get; }

    public APIManager Api { get; }

    public WebAPIManager Web { get; }

    public UserController User { get; }

    public LocationManager Location { get; }

    public AvatarList Avatars { get; }

    /// <summary>The game session; made when the first signed-in user reaches the lobby.</summary>
    public GameManager? Game { get; private set; }

    public Loader NewLoader(Scope scope)
    {
        var update = new AppUpdate(User, Parts.Settings.WebsiteUrl.TrimEnd('/') + "/Tarvelo.apk", Parts.OpenInBrowser);
        return new Loader(scope, Api, User, Location, Parts.Prefs, Parts.Screens, update, Parts.Loop.Log);
    }

    public LoginController NewLogin(Scope scope) => new(scope, Api, User, Parts.Pop, Parts.Prefs, Parts.Screens, Parts.Loop.Log);

    public SignUpController NewSignUp(Scope scope) => new(scope, Api, User, Parts.Pop, Parts.Screens, Avatars, Parts.Loop.Log);

    /// <summary>Wakes the game session with the signed-in user; only once the user record is filled.</summary>
    /// <returns>The session, or null while nobody is signed in.</returns>
    public GameManager? WakeGameSession()
    {
        if (!User.IsSignedIn)
        {
            return null;
        }

        if (Game is null)
        {
            Game = new GameManager(User.ID);
        }
        else
        {
            // One session for the whole run; after a sign-out it follows whoever signed in next.
            Game.UserName = User.ID;
        }

        return Game;
    }

    public void Dispose()
    {
        Api.OnDisable();
        Scope.Dispose();
    }
}

/// <summary>What the account services are made from: the app-wide pieces and the platform parts.</summary>
internal sealed record AccountParts(
    GameLoop Loop,
    PopController Pop,
    AppLoading Loading,
    IAppLifetime Lifetime,
    IHttpTransport Transport,
    IPreferences Prefs,
    IDeviceInfo Device,
    ApiSettings Settings,
    string Location,
    IScreenLoader Screens,
    Action<string> OpenInBrowser);
