using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Cards;
using Tarvelo.Desktop.Platform;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>
/// The card table ("Board"): the client's table slots over one room connection, drawn on the felt
/// from their view objects, with the pointer and keys handed to their handlers.
/// </summary>
/// <remarks>
/// Everything the table decides lives in the client library; this screen lays the view objects out
/// in board units, draws them and forwards presses, drags and keys. The 16:9 board is kept whole.
/// </remarks>
internal sealed partial class BoardScreen : Screen
{
    private readonly AccountServices _account;
    private readonly RoomSettings _room;
    private readonly BoardPointer _pointer;
    private readonly BoardKeys _keys;

    public BoardScreen(ScreenKit kit, AccountServices account, ShellServices shell)
        : base(kit)
    {
        _account = account;
        _room = shell.Rooms;
        var prefs = account.Parts.Prefs;
        var user = account.User;
        Session = account.WakeGameSession() ?? new GameManager(user.ID);
        Realtime = new RealtimeController(Session, () => user.Name, log: kit.Loop.Log);
        Sound = shell.NewSounds();
        Shake = new BoardShake(kit.Loop);
        var services = new TableServices
        {
            Store = kit.Services.Store,
            Selections = new SelectionCounter(),
            Drag = new DragState(),
            HandEvents = new HandEvents(),
            Avatars = account.Avatars,
            Pop = kit.Services.Pop,
            Session = Session,
            Realtime = Realtime,
            Preferences = prefs,
            Exit = Realtime,
            Audio = Sound,
            Vibration = Shake,
            Log = kit.Loop.Log,
            OwnAvatar = () => user.Pic.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Balances = () => (user.Bonus, user.Coin),
        };
        Tables = new TableManagment(Scope, Realtime, services, refreshUser: user.RefreshData);
        Stake = new PointsGamePanelController(user, Session, kit.Services.Pop, TableStart.OnBoard(prefs, Tables), kit.Loop.Log);
        DealStake = new DealGamePanelController(user, Session, kit.Services.Pop, TableStart.OnBoard(prefs, Tables), kit.Loop.Log);
        PoolStake = new PoolGamePanelController(user, Session, kit.Services.Pop, TableStart.OnBoard(prefs, Tables), kit.Loop.Log);
        Stake.Root.Hide();
        DealStake.Root.Hide();
        PoolStake.Root.Hide();
        Variants = [new Choice("Points", "Points"), new Choice("Deal", "Deal"), new Choice("Pool", "Pool")];
        Variants[0].Clicked += () => ChooseVariant(0);
        Variants[1].Clicked += () => ChooseVariant(1);
        Variants[2].Clicked += () => ChooseVariant(2);
        Tables.BetPanel.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                ChooseVariant(0);
            }
            else
            {
                Stake.Root.Hide();
                DealStake.Root.Hide();
                PoolStake.Root.Hide();
            }
        };
        NewTableTab.Clicked += Tables.CreateNewTable;
        CloseStake.Clicked += Tables.ClosePanel;
        _pointer = new BoardPointer(this);
        _keys = new BoardKeys(this);
        Labels.Name(Tables);
        DeclareButton.Clicked += OpenDeclare;
        foreach (var slot in Tables.Rooms)
        {
            var setup = slot.Table.Setup;
            foreach (var child in setup.resultPanel.DeclarePanel.Children)
            {
                if (child.Name == "Confirm")
                {
                    child.Clicked += () => _declared.Add(setup);
                }
            }
        }
    }

    private readonly HashSet<TableSetup> _declared = [];

    /// <summary>Opens the declare confirmation while a declaration is due: after my show, or after another's.</summary>
    public View DeclareButton { get; } = new("DeclareButton") { Text = "Declare" };

    /// <summary>A declaration is due at <paramref name="t"/> and I have not made it yet.</summary>
    public bool DeclareDue(TableSetup t)
    {
        var state = t.roomManager.gameState;
        if (state is not (6 or 7))
        {
            _declared.Remove(t);
            return false;
        }

        return !_declared.Contains(t);
    }

    private void OpenDeclare()
    {
        if (Front?.Table.Setup is { } t && DeclareDue(t))
        {
            // The report the declaration is judged by is the hand as it stands now.
            t.Hand.onSendGroupData();
            t.Dispatcher.DeclarePanel();
        }
    }

    public GameManager Session { get; }

    public RealtimeController Realtime { get; }

    public TableManagment Tables { get; }

    /// <summary>The Points stake panel inside the board, for another table.</summary>
    public PointsGamePanelController Stake { get; }

    /// <summary>The Deal stake panel inside the board.</summary>
    public DealGamePanelController DealStake { get; }

    /// <summary>The Pool stake panel inside the board.</summary>
    public PoolGamePanelController PoolStake { get; }

    /// <summary>Which stake panel the board's stake box shows: Points, Deal or Pool.</summary>
    public IReadOnlyList<Choice> Variants { get; }

    /// <summary>The stake panel shown in the stake box.</summary>
    public StakePanel ShownStake => PoolStake.Root.Shown ? PoolStake : DealStake.Root.Shown ? DealStake : Stake;

    // Each showing starts the panel's choices over, as the lobby's do.
    private void ChooseVariant(int index)
    {
        Choice.ChooseOnly(Variants, index);
        // Hidden first, so the one shown is the only one shown and starts over.
        StakePanel[] panels = [Stake, DealStake, PoolStake];
        for (var i = 0; i < panels.Length; i++)
        {
            if (i != index)
            {
                panels[i].Root.Hide();
            }
        }

        panels[index].Root.Show();
    }

    public SoundManager Sound { get; }

    /// <summary>The tab that opens the stake panel for another table.</summary>
    public View NewTableTab { get; } = new("NewTableTab", shown: false);

    /// <summary>Closes the stake panel without a new table.</summary>
    public View CloseStake { get; } = new("CloseStake") { Text = "Close" };

    public BoardShake Shake { get; }

    /// <summary>The slot in front: the one whose tab is selected, else the first open one.</summary>
    public TableInfo? Front
    {
        get
        {
            TableInfo? first = null;
            var rooms = Tables.Rooms;
            for (var i = 0; i < rooms.Count; i++)
            {
                var slot = rooms[i];
                if (!slot.Root.Shown)
                {
                    continue;
                }

                if (slot.Selection.Shown)
                {
                    return slot;
                }

                first ??= slot;
            }

            return first;
        }
    }

    /// <summary>The shown table's dispatcher; null before a room is joined.</summary>
    public PlayerManager? Shown => Front?.Table.manager;

    /// <summary>The keyboard's place over my cards and the key overlay, for tests.</summary>
    public BoardKeys Keys => _keys;

    /// <summary>The pointer's press and drag, for tests.</summary>
    public BoardPointer Pointer => _pointer;

    /// <summary>The room sockets opened so far, newest last; the fault tests break one.</summary>
    internal List<WebSocketLink> Links { get; } = [];

    private WebSocketLink NewLink()
    {
        var link = new WebSocketLink();
        Links.Add(link);
        return link;
    }

    /// <summary>No room connection is made: the frame bench feeds the tables itself.</summary>
    internal bool Offline { get; init; }

    public override void Enter()
    {
        if (Offline)
        {
            return;
        }

        Realtime.Start(new RoomBoard
        {
            Scope = Scope,
            Preferences = _account.Parts.Prefs,
            Settings = _room,
            ClientFactory = s => new WebSocketRoomClient(Kit.Loop, s, NewLink, Kit.Loop.Log),
            PageLoading = _account.Api.PageLoading,
            Pop = Kit.Services.Pop,
        });
    }

    public override void Exit()
    {
        Realtime.Disconnect();
        Realtime.Stop();
        base.Exit();
    }

    public override void Key(Keys key, bool shift)
    {
        if (Shown is { } table)
        {
            _keys.Special(key, table);
        }
        else
        {
            base.Key(key, shift);
        }
    }

    internal FrameInput? KitFrame => Kit.Frame;

    public override void Draw(Painter painter)
    {
        var board = painter.Board;
        board.UseTable(Shake.Window(Kit.Board.ToScreen(board.Window), Kit.Loop.Now));
        TableDrawing.BlankKey = Kit.Services.Store.Blank.Key;
        painter.Atlas.FourColour = _account.Parts.Prefs.GetInt(SettingKeys.FOUR_COLOUR) == 1;
        var setup = Front?.Table.Setup;
        var table = setup?.Dispatcher;
        var modal = setup is not null && Modal.IsUp(setup, this);
        _pointer.Step(painter, table, Widgets.TakesInput && !modal);
        _keys.Step(Kit.Frame, table, Widgets.TakesInput && !modal);

        Felt.Draw(painter);
        if (setup is not null && table is not null)
        {
            TableDrawing.Draw(painter, this, table, _pointer, _keys);
            if (!modal)
            {
                TableControls.Place(Widgets, this, setup);
            }
            else
            {
                Modal.Draw(painter, Widgets, this, setup);
            }
        }
        else
        {
            TableDrawing.Waiting(painter, Realtime, Kit.Loop.Now);
        }

        TableDrawing.Connection(painter, Realtime);
        Tabs.Draw(painter, Widgets, this);
        if (_keys.HelpShown)
        {
            KeyHelp.Draw(painter);
        }
    }
}
