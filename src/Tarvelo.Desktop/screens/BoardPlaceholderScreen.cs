/*
 * Runs the room connection for a table and lists who sits there. The constructor wires one session
 * and one realtime controller into the table objects and prepares the room board; Enter hands that
 * board to the controller, which starts it, and Exit disconnects and stops it. Draw reads the
 * first shown table afresh each time and writes a line for the user and for each other occupied
 * seat, reusing a line's text until the name behind it changes.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Cards;
using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Table;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// A plain stand-in for the board ("Board"): it opens the room connection as the board does, and
/// shows the shown table's room line and seats from the table's objects, with a way back to the lobby.
/// </summary>
internal sealed class BoardPlaceholderScreen : Screen
{
    private readonly ShellServices _shell;
    private readonly View _leave = new("Leave") { Text = "Leave table" };
    private readonly string[] _seatLines = new string[PlayerManager.MaxSeats];
    /// <summary>
    /// Entry i is the name instance from which _seatLines[i] was built; while the player returns
    /// that same string, the line is drawn without being joined again.
    /// </summary>
    private readonly string?[] _seatFrom = new string?[PlayerManager.MaxSeats];
    /// <summary>
    /// Delegates rather than copied values, so a later change of the account's id or name is seen
    /// at the next draw.
    /// </summary>
    private readonly Func<string> _userId;
    private readonly Func<string> _userName;
    private string? _ownFrom;
    private string _ownLine = "";

    public BoardPlaceholderScreen(ScreenKit kit, AccountServices account, ShellServices shell)
        : base(kit)
    {
        _shell = shell;
        _userId = () => account.User.ID;
        _userName = () => account.User.Name;
        var session = account.WakeGameSession() ?? new GameManager(account.User.ID);
        var log = kit.Loop.Log;
        // Made before the tables because they take it twice, as Realtime and as Exit; the leave
        // button is tied to it as well.
        Realtime = new RealtimeController(session, () => account.User.Name, log: log);
        Tables = new TableManagment(Scope, Realtime, new TableServices
        {
            Store = kit.Services.Store,
            Selections = new SelectionCounter(),
            Drag = new DragState(),
            HandEvents = new HandEvents(),
            Avatars = account.Avatars,
            Pop = kit.Services.Pop,
            Session = session,
            Realtime = Realtime,
            Preferences = shell.Prefs,
            Audio = shell.NewSounds(),
            Log = log,
            Exit = Realtime,
        }, refreshUser: account.User.RefreshData);
        // The inner factory creates a WebSocketLink at each call, so a client can get a new link
        // instead of reusing a closed one.
        Board = new RoomBoard
        {
            Scope = Scope,
            Preferences = shell.Prefs,
            Settings = shell.Rooms,
            ClientFactory = s => new WebSocketRoomClient(kit.Loop, s, () => new WebSocketLink(), log),
            PageLoading = account.Api.PageLoading,
            Pop = kit.Services.Pop,
        };
        _leave.Clicked += Realtime.DisConnectedAndLeave;
    }

    public RealtimeController Realtime { get; }

    public TableManagment Tables { get; }

    public RoomBoard Board { get; }

    /// <summary>The table shown now; null until the room search gives one.</summary>
    public TableInfo? Shown
    {
        get
        {
            var rooms = Tables.Rooms;
            for (var i = 0; i < rooms.Count; i++)
            {
                if (rooms[i].Root.Shown)
                {
                    return rooms[i];
                }
            }

            return null;
        }
    }

    public override void Enter() => Realtime.Start(Board);

    public override void Exit()
    {
        // The connection is dropped while the controller is still running; then the controller
        // stops, and the base screen's own exit comes last.
        Realtime.Disconnect();
        Realtime.Stop();
        base.Exit();
    }

    public override void Key(Keys key, bool shift)
    {
        if (key == Keys.Escape)
        {
            // Back is handed the same action that the Leave button runs.
            _shell.Back.Press(Scenes.Board, Realtime.DisConnectedAndLeave);
        }
    }

    public override void Draw(Painter painter)
    {
        var window = painter.Board.Window;
        var box = BoardArea.Around(window.Centre, MathF.Min(1100f, window.Width - 120f), 640f);
        ShellDrawing.Slab(painter, box);
        painter.Text("Table", new Vector2(box.Centre.X, box.Y + 70f), 46f, Colours.Title, weight: 1f);
        var table = Shown;
        if (table is null)
        {
            painter.Text("Finding your table…", new Vector2(box.Centre.X, box.Y + 150f), 30f, ShellDrawing.Muted);
        }
        else
        {
            painter.Text(table.teID.Text, new Vector2(box.Centre.X, box.Y + 140f), 28f, ShellDrawing.Muted);
            painter.Text(table.Table.manager.header.Details.Text, new Vector2(box.Centre.X, box.Y + 190f), 30f, Colours.Caption, weight: 0.4f);
            var manager = table.Table.manager;
            var y = box.Y + 260f;
            // The user's own line needs the main player's id to match the account. Only then does
            // y move on, so without a match the first other seat is drawn at 260 instead of 310.
            if (manager.mainPlayer.getPlayerID() == _userId())
            {
                if (!ReferenceEquals(_ownFrom, _userName()))
                {
                    _ownFrom = _userName();
                    // Seat numbers are shown one higher than they are stored: 0 reads as Seat 1.
                    _ownLine = "Seat " + (manager.mainPlayer.GetSeatNumber() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + _ownFrom + " (you)";
                }

                painter.Text(_ownLine, new Vector2(box.Centre.X, y), 30f, Colours.Title, weight: 0.6f);
                y += 50f;
            }

            var players = manager.players;
            // The line arrays have PlayerManager.MaxSeats entries, so a longer player list is cut
            // there rather than indexed past their end.
            for (var i = 0; i < players.Count && i < _seatLines.Length; i++)
            {
                var name = players[i].getName();
                // An id of -1 or an empty name is treated as an empty seat. It is skipped before y
                // moves, so the lines below close up without a gap.
                if (players[i].getPlayerID() == "-1" || name.Length == 0)
                {
                    continue;
                }

                if (!ReferenceEquals(_seatFrom[i], name))
                {
                    _seatFrom[i] = name;
                    _seatLines[i] = "Seat " + (players[i].GetSeatNumber() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + name;
                }

                painter.Text(_seatLines[i], new Vector2(box.Centre.X, y), 30f, Colours.Caption);
                y += 50f;
            }
        }

        painter.Text("The cards and the play of the table are drawn here in the next version.", new Vector2(box.Centre.X, box.Bottom - 150f), 23f, ShellDrawing.Muted);
        Widgets.PlaceButton(_leave, BoardArea.Around(new Vector2(box.Centre.X, box.Bottom - 70f), 280f, 76f), ButtonKind.Neutral, 28f);
    }
}
