using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Lobby;

/// <summary>
/// The steps every choice of a table ends with, once the session holds the table's kind: the stored
/// active table is cleared, the start-new-table event is raised, and, outside the board, the board is
/// opened through the page loader.
/// </summary>
/// <remarks>
/// Where a start happens is fixed when the screen is built, not read from the active screen: the
/// lobby and the stake-selection screen open the board, the board's own stake panel does not. So the
/// free game chosen on "betselection" opens the board as one chosen on the lobby does.
/// A press that comes while a start cannot be made changes nothing, not even the session, so a second
/// press never sends the board off to another table than the first.
/// </remarks>
public sealed class TableStart
{
    private readonly IPreferences _prefs;
    private readonly Action<bool, string>? _pageLoading;
    private readonly Func<bool> _open;
    private bool _started;

    private TableStart(IPreferences prefs, Action<bool, string>? pageLoading, Func<bool>? open)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        _prefs = prefs;
        _pageLoading = pageLoading;
        _open = open ?? (() => !_started);
    }

    /// <summary>The start-new-table event; on the board it starts the room search for the new table.</summary>
    public event Action? onStartGame;

    /// <summary>True when a start opens the board.</summary>
    public bool OpensBoard => _pageLoading is not null;

    /// <summary>
    /// False while a start would be a second one: outside the board once a start has been made (the
    /// board is on its way), on the board while its stake panel is closed (the first start closed it).
    /// </summary>
    public bool CanStart => _open();

    /// <summary>Starts from the lobby or the stake-selection screen: nothing listens to the event there, and the board is opened.</summary>
    public static TableStart FromLobby(IPreferences prefs, APIManager api)
    {
        ArgumentNullException.ThrowIfNull(api);
        return new TableStart(prefs, api.PageLoading, null);
    }

    /// <summary>Starts from the board's stake panel: the event is the board's, and no screen is loaded.</summary>
    public static TableStart OnBoard(IPreferences prefs, TableManagment tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var start = new TableStart(prefs, null, () => tables.BetPanel.Shown);
        start.onStartGame += tables.StartNewGame;
        return start;
    }

    /// <summary>The start steps; nothing at all while <see cref="CanStart"/> is false.</summary>
    public void Run()
    {
        if (!CanStart)
        {
            return;
        }

        _started = true;
        _prefs.SetString(PrefKeys.ACTIVE_TABLE, "");
        _prefs.Save();
        onStartGame?.Invoke();
        _pageLoading?.Invoke(true, Scenes.Board);
    }
}
