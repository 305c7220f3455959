using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

// The connection's life on the board: phases, the indicator, the panels and the steps that connect,
// join, subscribe and leave.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "JoinGame joins a room by id; joinGame sends the table request. Both names are the protocol's own.")]
public sealed partial class RealtimeController : IDisconnectAndLeave
{
    public const int NONE = 0;
    public const int CONNECTION_START = 1;
    public const int CONNECTION_DONE = 2;
    public const int SEARCH_ROOM = 3;
    public const int ROOM_CREATE = 4;
    public const int ROOM_JOIN = 5;
    public const int ROOM_SUBSCRIBE = 6;
    public const int ROOM_SUBSCRIBE_DONE = 7;
    public const int RECONNECTED = 8;

    public const string LobbyScene = "NewLobbyScene";

    // Colours of the connection indicator.
    public static readonly Rgba Connecting = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Rgba Online = new(0, 1, 0, 1);
    public static readonly Rgba Failed = new(1, 0, 0, 1);

    private RoomBoard? _board;
    private Scope? _scope;

    /// <summary>Room to re-enter directly on connect: the stored active table when the board opened, else empty.</summary>
    public string RoomID { get; set; } = "";

    public int Phase { get; set; } = NONE;

    /// <summary>0 connecting or interrupted, 1 connected, -1 failed.</summary>
    public int SignalState { get; set; }

    /// <summary>The name the client connects with: the session's user id when the board started.</summary>
    public string username { get; private set; } = "";

    /// <summary>The listener of every room callback; made when the board starts.</summary>
    public Reciever? listen { get; private set; }

    /// <summary>The board's table slots, when they are the full board kind.</summary>
    public IBoardTables? Tables => manager as IBoardTables;

    /// <summary>Tells the player their own connection is lost.</summary>
    public View ConnectionAbort { get; } = new("ConnectionAbort", shown: false);

    /// <summary>Tells the player an opponent's connection is lost.</summary>
    public View OpponentConnectionAbort { get; } = new("OpponentConnectionAbort", shown: false);

    /// <summary>The connection indicator, tinted by <see cref="ConnectionManager"/>.</summary>
    public View ConnectionImage { get; } = new("ConnectionImage");

    public View SettingPanel { get; } = new("SettingPanel", shown: false);

    internal Scope? BoardScope => _scope;

    internal RoomBoard? Board => _board;

    /// <summary>The board opened: reads the active table, resets the phase, starts the watch, connects a second later and ticks every second.</summary>
    public void Start(RoomBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _board = board;
        _scope?.Dispose();
        _scope = board.Scope.CreateChild();

        RoomID = board.Preferences.GetString(PrefKeys.ACTIVE_TABLE);
        CELL = "0";
        Phase = NONE;
        SignalState = 0;

        ConnectionAbort.Hide();
        OpponentConnectionAbort.Hide();
        username = Session.UserName;
        if (IsTournament)
        {
            Session.NumberOfUser = 6;
            Tables?.AddTable(Session.CurrentTournamentID);
        }

        listen = new Reciever(this, _scope, _log);
        listen.Start();

        Session.JoinningPanel.Hide();
        _scope.After(1, Connection);
        _scope.Every(1, UpdateTick);
    }

    /// <summary>The board closed: every connection task ends.</summary>
    public void Stop()
    {
        _scope?.Dispose();
        _scope = null;
    }

    internal bool IsTournament => Session.Type == GameType.Tournament;

    /// <summary>Connects, only from phase <see cref="NONE"/>; makes the client the first time.</summary>
    public void Connection()
    {
        if (Phase != NONE || _board is null)
        {
            return;
        }

        _board.PageLoading(false, "");
        Phase = CONNECTION_START;
        Client ??= _board.ClientFactory(_board.Settings);
        Client.SetRecoveryAllowance(RoomSettings.RecoveryAllowanceSeconds);
        if (listen is not null)
        {
            Client.SetListener(listen);
        }

        Client.Connect(username, SessionToken);
    }

    /// <summary>Back to phase <see cref="NONE"/>, and a plain connect 2 seconds later.</summary>
    public void reConnection()
    {
        Phase = NONE;
        _scope?.After(2, ConnectForSecondTerms);
    }

    /// <summary>Connects again with the existing client, leaving the phase as it is.</summary>
    public void ConnectForSecondTerms() => Client?.Connect(username, SessionToken);

    /// <summary>Disconnects the client; nothing it throws gets out.</summary>
    public void Disconnect()
    {
        try
        {
            Client?.Disconnect();
        }
        catch (Exception e)
        {
            _log.Error("Disconnect failed: " + e.GetType().Name);
        }
    }

    /// <summary>Forgets the active table, disconnects and goes back to the lobby.</summary>
    public void DisConnectedAndLeave()
    {
        if (_board is not null)
        {
            _board.Preferences.SetString(PrefKeys.ACTIVE_TABLE, "");
            _board.Preferences.Save();
        }

        Disconnect();
        _board?.PageLoading(true, LobbyScene);
    }

    /// <summary>Joins room <paramref name="ID"/> and makes its slot the shown table.</summary>
    public void JoinGame(string ID)
    {
        if (Client is null)
        {
            return;
        }

        Client.JoinRoom(ID);
        Tables?.StartTable(ID);
    }

    public void SubscribeGame(string ID) => Client?.SubscribeRoom(ID);

    public void UnSubscribeRoom(string ID) => Client?.LeaveRoom(ID);

    /// <summary>
    /// Intake of one inbound chat: decoded once, the cell assignment, the tournament filter, then
    /// the slots. Text that is not a table message, or whose tag the client does not know, goes no further.
    /// </summary>
    public void chatRecived(string sender, string message)
    {
        sender ??= "";
        if (!InboundMessage.TryRead(message, out var decoded))
        {
            return;
        }

        OnNewCell(decoded);
        if (!ChatRoute.ReachesBoard(IsTournament, decoded.Tag, sender, CELL, Session.CurrentTournamentID))
        {
            return;
        }

        Tables?.chatRecived(sender, decoded);
    }

    /// <summary>Sets the indicator colour from <see cref="SignalState"/>.</summary>
    public void ConnectionManager() =>
        ConnectionImage.Tint = SignalState switch
        {
            1 => Online,
            -1 => Failed,
            _ => Connecting,
        };

    public void ToggleSetting() => SettingPanel.Shown = !SettingPanel.Shown;

    private void UpdateTick()
    {
        ConnectionManager();
        Tables?.CustomUpdate();
    }

    // Read at each connect so a fresh sign-in is used; never logged.
    private string SessionToken => _board?.Preferences.GetString(PrefKeys.SESSION_TOKEN) ?? "";
}
