using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>
/// One table slot of the board: the tab (room id, seat icons, turn and state badges) and the table
/// it owns. Free while hidden; shown in front (joined, active) or in the background (subscribed).
/// </summary>
public sealed class TableInfo
{
    public const int SeatIcons = 5;
    public const int FrontPosition = 4;
    public const int BackPosition = 2;

    public static readonly Rgba TurnGreen = new(0, 1, 0, 1);
    public static readonly Rgba LowTime = new(1, 0, 0, 1);

    private readonly RealtimeController _controller;
    private readonly GameManager _session;
    private readonly ILog _log;

    public TableInfo(Table table, RealtimeController controller, Scope scope, ILog log, string name = "TableInfo")
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(scope);
        Table = table;
        _controller = controller;
        _session = controller.Session;
        _log = log;

        Root = new View(name, shown: false);
        Root.Add(teID);
        for (var i = 0; i < SeatIcons; i++)
        {
            Player.Add(Root.Add(new View("Player" + i)));
        }

        Root.Add(Selection);
        Root.Add(MyTurn);
        Root.Add(TurnNumber);
        Root.Add(Status);
        Root.Add(TossCard);
        Root.Add(DisPanel);
        Root.Add(DeclarePanel);
        Root.Add(ResultPanel);

        // A free slot keeps its table disabled until a room is given to it. A table that never
        // played is not "a table closing", so the tournament watch is not restarted for it.
        var polling = table.manager.Polling;
        table.manager.Polling = null;
        table.Setup.Root.Hide();
        table.manager.Polling = polling;
        Root.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                Status.Text = "";
            }
            else
            {
                OnSlotHidden();
            }
        };
        Root.Clicked += Click;
        scope.OnFixedStep(FixedStep);
    }

    /// <summary>The tab; hidden means the slot is free.</summary>
    public View Root { get; }

    /// <summary>Shows the slot's room id; empty until first used, and kept after the slot is freed.</summary>
    public View teID { get; } = new("teID");

    /// <summary>The tab's seat icons; icon 2 lights up on an opponent's turn.</summary>
    public List<View> Player { get; } = [];

    public Table Table { get; }

    public RoomManager roomManager => Table.Setup.roomManager;

    public View Selection { get; } = new("Selection", shown: false);

    public View MyTurn { get; } = new("MyTurn", shown: false);

    /// <summary>The seconds left of my turn, from "TIME".</summary>
    public View TurnNumber { get; } = new("TurnNumber");

    public View Status { get; } = new("Status");

    // The tab's game-state badges: DrawState shows the one for the current state.
    public View TossCard { get; } = new("TossCard", shown: false);

    public View DisPanel { get; } = new("DisPanel", shown: false);

    public View DeclarePanel { get; } = new("DeclarePanel", shown: false);

    public View ResultPanel { get; } = new("ResultPanel", shown: false);

    /// <summary>Last game state drawn on the badges; -1 before the first.</summary>
    public int State { get; private set; } = -1;

    private View TableObject => Table.Setup.Root;

    /// <summary>Gives the slot room <paramref name="id"/> with a fresh table.</summary>
    public void Init(string id)
    {
        teID.Text = id;
        roomManager.Active = true;
        _log.Info("Tournament ID Change " + id);
        if (_session.Type != GameType.Tournament)
        {
            _session.CurrentTournamentID = id;
        }

        Table.ID = id;
        Table.manager.resetGame();
        TableObject.Show();
    }

    /// <summary>The tab was picked: join its room and make it the shown table.</summary>
    public void Click()
    {
        if (teID.Text.Length > 0)
        {
            _controller.JoinGame(teID.Text);
        }
    }

    /// <summary>This slot becomes the shown table.</summary>
    public void Show()
    {
        if (_session.Type != GameType.Tournament)
        {
            _session.CurrentTournamentID = teID.Text;
        }

        roomManager.Active = true;
        Selection.Show();
        _controller.GameData();
        TableObject.SetSiblingIndex(FrontPosition);
    }

    /// <summary>This slot keeps running in the background, still subscribed to its room.</summary>
    public void Hide()
    {
        roomManager.Active = false;
        _controller.SubscribeGame(teID.Text);
        TableObject.SetSiblingIndex(BackPosition);
        Selection.Hide();
    }

    /// <summary>One decoded table message that reached the board: this slot's table and tab take what is theirs.</summary>
    public void SocketData(string sender, InboundMessage message)
    {
        if (ChatRoute.ReachesTable(_session.Type == GameType.Tournament, sender, Table.ID))
        {
            Table.manager.chatRecived(message);
        }

        if (ChatRoute.ReachesTab(sender, Table.ID))
        {
            UpdateView(message);
        }
    }

    public void CustomUpdate() => Table.manager.GameUpdate();

    /// <summary>The turn badges from "TURN" and "TIME".</summary>
    public void UpdateView(InboundMessage message)
    {
        switch (message)
        {
            case TurnMessage m:
                WhiteSeats();
                MyTurn.Hide();
                if (WireRecord.IsUser(m.Player, _session.UserName))
                {
                    MyTurn.Show();
                    TurnNumber.Text = "";
                }
                else
                {
                    Player[2].Tint = TurnGreen;
                }

                break;
            case TimeMessage m:
                WhiteSeats();
                if (WireRecord.IsUser(m.Player, _session.UserName))
                {
                    MyTurn.Show();
                    TurnNumber.Tint = m.TimerType.TryGet(out var normal) && normal ? Rgba.White : LowTime;
                    TurnNumber.Text = m.Value.Text;
                }
                else
                {
                    Player[2].Tint = TurnGreen;
                }

                break;
        }
    }

    private void WhiteSeats()
    {
        foreach (var icon in Player)
        {
            icon.Tint = Rgba.White;
        }
    }

    private void OnSlotHidden()
    {
        if (teID.Text.Length == 0)
        {
            return;
        }

        TableObject.Hide();
        _controller.UnSubscribeRoom(teID.Text);
    }

    private void FixedStep()
    {
        var state = roomManager.gameState;
        if (state != State)
        {
            State = state;
            DrawState(state);
        }

        if (Selection.Shown && !roomManager.Active)
        {
            roomManager.Active = true;
        }
    }

    private void DrawState(int state)
    {
        DeclarePanel.Hide();
        ResultPanel.Hide();
        MyTurn.Hide();
        DisPanel.Hide();
        TossCard.Hide();
        Status.Text = "";
        switch (state)
        {
            case 0: Status.Text = "Waiting"; break;
            case 1: Status.Text = "Start Game"; break;
            case 2: TossCard.Show(); break;
            case 3: DisPanel.Show(); break;
            case 5 or 6 or 7: DeclarePanel.Show(); break;
            case >= 8 and <= 11: ResultPanel.Show(); break;
        }
    }
}
