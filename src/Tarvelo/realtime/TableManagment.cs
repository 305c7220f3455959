using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>
/// The board's table slots: adds a slot per joined room, moves slots between front and background,
/// routes every inbound table message to them, ticks them, and closes them when the player leaves.
/// </summary>
/// <remarks>
/// The slots are built with the board, each owning one whole table; a hidden slot is free. When the
/// last slot closes the board disconnects and goes back to the lobby.
/// </remarks>
public sealed class TableManagment : IBoardTables
{
    public const int DefaultSlots = 3;

    private readonly RealtimeController _controller;

    /// <param name="scope">The board's scope; the tables run on child scopes of it.</param>
    /// <param name="controller">The board's room connection; the tables send through it.</param>
    /// <param name="services">What every table shares.</param>
    /// <param name="slots">How many tables the board can hold at once.</param>
    /// <param name="refreshUser">Asks for a fresh user record when the stake panel opens; null skips it.</param>
    public TableManagment(Scope scope, RealtimeController controller, TableServices services, int slots = DefaultSlots, Action? refreshUser = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(slots);
        _controller = controller;
        var log = services.Log ?? scope.Loop.Log;

        // The two layers under the tables put a background table at position 2 and the shown one in front.
        Board.Add(new View("Background"));
        Board.Add(new View("Felt"));
        var rooms = new List<TableInfo>(slots);
        for (var i = 0; i < slots; i++)
        {
            var setup = new TableSetup(scope, services);
            Board.Add(setup.Root);
            rooms.Add(new TableInfo(new Table(setup), _controller, scope, log, "TableInfo" + i));
        }

        Rooms = rooms;
        _controller.manager = this;

        BackButton.Show();
        NewTable.Hide();
        BetPanel.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                refreshUser?.Invoke();
            }
        };
        onStartGame += ClosePanel;
        onStartGame += StartPropertyJoin;
    }

    /// <summary>Raised by <see cref="StartNewGame"/>: the stake panel chose another table to open.</summary>
    /// <remarks>One per board rather than class-wide, so two boards (as in tests) never hear each other.</remarks>
    public event Action? onStartGame;

    /// <summary>The table slots, in tab order.</summary>
    public IReadOnlyList<TableInfo> Rooms { get; }

    /// <summary>Parent of every slot's table object.</summary>
    public View Board { get; } = new("Board");

    /// <summary>The new-table button.</summary>
    public View NewTable { get; } = new("NewTable", shown: false);

    /// <summary>The stake panel, where another table is chosen.</summary>
    public View BetPanel { get; } = new("BetPanel", shown: false);

    public View BackButton { get; } = new("BackButton");

    public bool AnyOpen => Rooms.Any(r => r.Root.Shown);

    public void StartNewGame() => onStartGame?.Invoke();

    /// <summary>Opens a free slot for room <paramref name="id"/>.</summary>
    /// <remarks>
    /// Only an open slot holding the id blocks: a freed slot that still carries it is used again,
    /// so a room left earlier and joined once more gets its table back.
    /// </remarks>
    public void AddTable(string id)
    {
        BackButton.Hide();
        NewTable.Hide();
        if (Rooms.Any(r => r.Root.Shown && r.teID.Text == id))
        {
            return;
        }

        var free = Rooms.FirstOrDefault(r => !r.Root.Shown);
        if (free is null)
        {
            return;
        }

        free.Init(id);
        free.Root.Show();
    }

    public void StartTable(string id)
    {
        foreach (var slot in Rooms.Where(r => r.Root.Shown && r.teID.Text == id))
        {
            slot.Show();
        }

        foreach (var slot in Rooms.Where(r => r.Root.Shown && r.teID.Text != id))
        {
            slot.Hide();
        }
    }

    /// <summary>Closes the slot of room <paramref name="id"/> (its room is left) and moves on to the next open table.</summary>
    public void LeaveGame(string id)
    {
        NewTable.Hide();
        foreach (var slot in Rooms.Where(r => r.Root.Shown && r.teID.Text == id).ToList())
        {
            slot.Root.Hide();
        }

        StartNextGame();
    }

    /// <summary>The first open slot becomes the shown table; with none left the board goes back to the lobby.</summary>
    public void StartNextGame()
    {
        var next = Rooms.FirstOrDefault(r => r.Root.Shown);
        if (next is not null)
        {
            next.Click();
            return;
        }

        _controller.DisConnectedAndLeave();
    }

    /// <summary>One decoded table message that reached the board, handed to every open slot.</summary>
    public void chatRecived(string sender, InboundMessage message)
    {
        foreach (var slot in Rooms.Where(r => r.Root.Shown).ToList())
        {
            slot.SocketData(sender, message);
        }
    }

    public void CustomUpdate()
    {
        foreach (var slot in Rooms.Where(r => r.Root.Shown).ToList())
        {
            slot.CustomUpdate();
        }

        NewTable.Hide();
    }

    /// <summary>Opens the stake panel; no table is made here.</summary>
    public void CreateNewTable() => BetPanel.Show();

    /// <summary>Closes the stake panel.</summary>
    public void ClosePanel() => BetPanel.Hide();

    private void StartPropertyJoin() => _controller.listen?.JoinRoomWithProperties();
}
