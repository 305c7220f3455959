using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop;

/// <summary>
/// What the screens past sign-in share: the product pages (opened in the system browser, only when
/// under the product web site), the back key's rules and the two audio sources. Each screen makes
/// its own controllers from these, so that they end with it.
/// </summary>
internal sealed class ShellServices
{
    /// <param name="browser">Where product pages open; null opens them in the system browser.</param>
    public ShellServices(AccountServices account, IScreenLoader screens, RoomSettings rooms, IAudio main, IAudio turn, IBrowser? browser = null)
    {
        Rooms = rooms;
        Account = account;
        Screens = screens;
        Main = main;
        Turn = turn;
        var log = account.Parts.Loop.Log;
        Browser = browser ?? new SystemBrowserAdapter(log);
        Pages = new WebPages(account.Parts.Settings.WebsiteUrl, Browser, log);
        Back = new BackKey(screens, account.Parts.Pop, account.Api);
    }

    public AccountServices Account { get; }

    /// <summary>Where the room server is, for the board.</summary>
    public RoomSettings Rooms { get; }

    public IScreenLoader Screens { get; }

    public IAudio Main { get; }

    public IAudio Turn { get; }

    public IBrowser Browser { get; }

    public WebPages Pages { get; }

    public BackKey Back { get; }

    public IPreferences Prefs => Account.Parts.Prefs;

    public ILog Log => Account.Parts.Loop.Log;

    /// <summary>Where the room server is: the embedded one on its loopback port, or beside a remote backend on the usual port.</summary>
    public static RoomSettings RoomsFor(DesktopSettings settings, BackendConnection connection)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(connection);
        if (connection.Embedded)
        {
            var key = BackendConnection.EmbeddedOptions(settings).Rooms?.AppKey ?? Server.Rooms.RoomOptions.DefaultAppKey;
            return new RoomSettings(key, "127.0.0.1", connection.RoomPort);
        }

        return new RoomSettings(Server.Rooms.RoomOptions.DefaultAppKey, connection.ApiUrl.Host);
    }

    /// <summary>A screen's sound effects; it reads the sound switch as it stands now.</summary>
    public SoundManager NewSounds() => new(Main, Turn, Prefs);

    /// <summary>The settings panel of a screen, switching that screen's sounds.</summary>
    public SettingPanel NewSettings(SoundManager sounds) => new(Prefs, sounds, () => Account.User.AppVersion, Log);

    private sealed class SystemBrowserAdapter(ILog log) : IBrowser
    {
        public void Open(string address) => SystemBrowser.Open(address, log);
    }
}
