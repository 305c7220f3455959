using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>
/// The listener of every room callback: reacts to connect, room and chat results, drives room
/// finding and creation, and runs the connection watch that recovers a broken link.
/// </summary>
/// <remarks>
/// Join and subscribe results count only in the phase that asked for them, so switching the shown
/// table (a join by id) or subscribing a background table never restarts the room sequence.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "SessionExpire is the panel, sessionExpire the call that shows it.")]
public sealed class Reciever : IRoomListener
{
    public const string RoomOwner = "VovoZererarevo";
    public const string OrdinaryRoomName = "RDC";
    public const int MaxReAttempts = 5;
    public const int MaxRecoveries = 10;
    public const double WatchSeconds = 4;
    public const double SessionExpireSeconds = 120;
    public const double TournamentRetrySeconds = 2;

    private const string SessionExpireCall = "sessionExpire";

    /// <summary>Title of the box that tells a player a table was refused to him.</summary>
    public const string RefusedTitle = "Alert";

    /// <summary>What the box says when the server gave no words of its own.</summary>
    public const string RefusedText = "This table is not open to you.";

    private readonly RealtimeController _controller;
    private readonly Scope _scope;
    private readonly ILog _log;
    private string _refusal = "";

    internal Reciever(RealtimeController controller, Scope scope, ILog log)
    {
        _controller = controller;
        _scope = scope;
        _log = log;
    }

    /// <summary>The link is broken and may be recovered.</summary>
    public bool tempConnectionError { get; private set; }

    /// <summary>A hard connect failure happened; cleared only when the board starts.</summary>
    public bool ConnectionError { get; private set; }

    public View SessionExpire { get; } = new("SessionExpire", shown: false);

    /// <summary>Recovery requests made on this board visit.</summary>
    public int recoverCounter { get; private set; }

    /// <summary>Reconnects since the last successful connect.</summary>
    public int ReAttemptCounter { get; private set; }

    /// <summary>Maximum users of a created room.</summary>
    public int TotalPlayer { get; private set; }

    /// <summary>Name of a created room and the value of "TOURAMENT_ID".</summary>
    public string TournamentID { get; private set; } = OrdinaryRoomName;

    /// <summary>The board's table slots.</summary>
    public IBoardTables? TableManager => _controller.Tables;

    private GameManager Session => _controller.Session;

    private IRoomClient? Client => _controller.Client;

    internal void Start()
    {
        SessionExpire.Hide();
        tempConnectionError = false;
        ConnectionError = false;
        ReAttemptCounter = 0;
        if (_controller.IsTournament)
        {
            Session.Verient = Variant.Deal;
            TournamentID = Session.CurrentTournamentID;
            TotalPlayer = 6;
        }
        else
        {
            TournamentID = OrdinaryRoomName;
            TotalPlayer = Session.NumberOfUser;
        }

        _scope.Start(ConnectionRecover());
    }

    /// <summary>The property map of the wanted table.</summary>
    public IReadOnlyDictionary<string, string> getRoomProperties() => RoomProperties.From(Session, TournamentID);

    public void JoinRoomWithProperties()
    {
        _controller.Phase = RealtimeController.ROOM_JOIN;
        Client?.JoinRoomWithProperties(getRoomProperties());
    }

    /// <summary>Creates the room, only when the session says this player is its creator.</summary>
    public void createRoom()
    {
        if (!Session.RoomCreator)
        {
            return;
        }

        _controller.Phase = RealtimeController.ROOM_CREATE;
        Client?.CreateRoom(TournamentID, RoomOwner, TotalPlayer, getRoomProperties());
    }

    /// <summary>Counts one reconnect, up to <see cref="MaxReAttempts"/>, and connects (which acts only in phase NONE).</summary>
    public void ReConnect()
    {
        if (ReAttemptCounter >= MaxReAttempts)
        {
            return;
        }

        ReAttemptCounter++;
        _controller.Connection();
    }

    /// <summary>Not a session recovery: unless the link is up, a fresh connect from phase <see cref="RealtimeController.NONE"/>.</summary>
    public void recoverConnection()
    {
        if (Client?.LinkState == RoomLinkState.Connected)
        {
            return;
        }

        _controller.Phase = RealtimeController.NONE;
        _controller.Connection();
    }

    public void sessionExpire() => SessionExpire.Show();

    public void onConnectDone(int result)
    {
        _log.Info("Connection Code " + result);
        switch (result)
        {
            case RoomResult.SUCCESS:
                _controller.Phase = RealtimeController.CONNECTION_DONE;
                _controller.SignalState = 1;
                tempConnectionError = false;
                ReAttemptCounter = 0;
                if (_controller.RoomID.Length > 0)
                {
                    _controller.Phase = RealtimeController.ROOM_JOIN;
                    Client?.JoinRoom(_controller.RoomID);
                }
                else
                {
                    JoinRoomWithProperties();
                }

                break;
            case RoomResult.AUTH_ERROR:
                tempConnectionError = true;
                ConnectionError = true;
                _log.Info("Api key Error");
                _controller.SignalState = -1;
                ReConnect();
                break;
            case RoomResult.CONNECTION_ERROR:
                _controller.SignalState = -1;
                ReConnect();
                break;
            case RoomResult.UNKNOWN_ERROR:
                tempConnectionError = false;
                ConnectionError = true;
                _log.Info("Server is Closed");
                _controller.SignalState = -1;
                ReConnect();
                break;
            case RoomResult.SUCCESS_RECOVERED:
                ReAttemptCounter = 0;
                tempConnectionError = false;
                _controller.SignalState = 1;

                // Recovered in time: the session did not expire.
                _scope.CancelInvoke(SessionExpireCall);
                break;
            case RoomResult.CONNECTION_ERROR_RECOVERABLE:
                tempConnectionError = true;
                _controller.SignalState = 0;
                break;
        }
    }

    public void onJoinRoomDone(int result, string roomId)
    {
        if (_controller.Phase != RealtimeController.ROOM_JOIN)
        {
            return;
        }

        if (result == RoomResult.SUCCESS)
        {
            _controller.Phase = RealtimeController.ROOM_SUBSCRIBE;
            Client?.SubscribeRoom(roomId);
            return;
        }

        if (result == RoomResult.REFUSED)
        {
            Refused();
            return;
        }

        _controller.Phase = RealtimeController.CONNECTION_DONE;
        NoRoom();
    }

    public void onRoomRefused(string message) => _refusal = message ?? "";

    public void onCreateRoomDone(int result, string roomId)
    {
        if (result == RoomResult.REFUSED)
        {
            Refused();
            return;
        }

        if (result != RoomResult.SUCCESS)
        {
            NoRoom();
            return;
        }

        if (_controller.Phase != RealtimeController.ROOM_CREATE)
        {
            return;
        }

        _controller.Phase = RealtimeController.ROOM_JOIN;
        Client?.JoinRoom(roomId);
    }

    public void onSubscribeRoomDone(int result, string roomId)
    {
        if (result != RoomResult.SUCCESS || _controller.Phase != RealtimeController.ROOM_SUBSCRIBE)
        {
            return;
        }

        _controller.Phase = RealtimeController.ROOM_SUBSCRIBE_DONE;
        _controller.joinGame();
        if (_controller.Board is { } board)
        {
            board.Preferences.SetString(PrefKeys.ACTIVE_TABLE, roomId);
            board.Preferences.Save();
        }

        if (!_controller.IsTournament)
        {
            TableManager?.AddTable(roomId);
            Session.CurrentTournamentID = roomId;
        }
    }

    public void onChatReceived(string sender, string message)
    {
        if (Client is null)
        {
            return;
        }

        if (SessionExpire.Shown)
        {
            SessionExpire.Hide();
        }

        _controller.chatRecived(sender, message);
    }

    public void onUserPaused(string roomId, string userName)
    {
        if (userName == _controller.username)
        {
            _log.Info("Errorr occurred");
            _controller.ConnectionAbort.Show();
            _controller.OpponentConnectionAbort.Hide();
            return;
        }

        _controller.OpponentConnectionAbort.Show();
    }

    public void onUserResumed(string roomId, string userName)
    {
        if (userName == _controller.username)
        {
            _controller.ConnectionAbort.Hide();
        }

        _controller.OpponentConnectionAbort.Hide();
    }

    /// <summary>The connection watch: every 4 seconds, recover a broken link and ask for a tournament cell.</summary>
    public IEnumerable<Wait> ConnectionRecover()
    {
        while (true)
        {
            if (tempConnectionError)
            {
                if (!_controller.ConnectionAbort.Shown)
                {
                    _controller.ConnectionAbort.Show();
                    _controller.OpponentConnectionAbort.Hide();
                    _scope.Invoke(SessionExpireCall, SessionExpireSeconds, sessionExpire);
                }

                var state = Client?.LinkState ?? RoomLinkState.Gone;
                _log.Info(" Conection " + state);
                if (state == RoomLinkState.Disconnected && recoverCounter < MaxRecoveries)
                {
                    yield return Wait.For(WatchSeconds);
                    _log.Info(" Reconnection ");
                    Client?.RecoverConnection();
                    recoverCounter++;
                }
            }
            else if (ConnectionError)
            {
                _scope.CancelInvoke(SessionExpireCall);
                recoverCounter = 0;
                _controller.ConnectionAbort.Hide();
            }

            if (_controller.IsTournament && _controller.CELL == "0")
            {
                _controller.CallingCell();
            }

            yield return Wait.For(WatchSeconds);
        }
    }

    // No room to join: an ordinary table creates its own, a tournament waits for its creator's room.
    // A refusal is final: creating or joining again at once would only be refused again, in a loop.
    // The player is told why; with no other table open the board goes back to the lobby.
    private void Refused()
    {
        var text = _refusal.Length > 0 ? _refusal : RefusedText;
        _refusal = "";
        _log.Info("room refused");
        _controller.Board?.Pop?.ShowPopUp(RefusedTitle, text);
        if (TableManager?.AnyOpen == true)
        {
            _controller.Phase = RealtimeController.ROOM_SUBSCRIBE_DONE;
            return;
        }

        _controller.Phase = RealtimeController.CONNECTION_DONE;
        _controller.DisConnectedAndLeave();
    }

    private void NoRoom()
    {
        if (!_controller.IsTournament)
        {
            Session.RoomCreator = true;
            createRoom();
        }
        else if (Session.RoomCreator)
        {
            createRoom();
        }
        else
        {
            _scope.After(TournamentRetrySeconds, JoinRoomWithProperties);
        }
    }
}
