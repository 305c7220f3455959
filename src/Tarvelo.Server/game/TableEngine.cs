using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

/// <summary>
/// One table's game as a pure state machine: commands in (a player's message, a seat taken or left,
/// a link broken or recovered, a timer due), each with the current time, and out what to send,
/// which timers to set or cancel, the money to settle and the seats freed. No clock, thread, socket
/// or chance of its own: time comes with each command, chance and salt from the injected sources.
/// </summary>
/// <remarks>
/// One command at a time (the room actor's mailbox). Files: seating (Seating), the start, toss and
/// deal (Deal), turns and timers (Turns), moves (Moves), the show (Show), results and money
/// (Results, Money), Pool's rejoin and split (Pool), the repair answer (Info), bots (Bots).
/// docs/game-rules.md has the rules it plays by.
/// </remarks>
public sealed partial class TableEngine
{
    internal const string TableTimer = "table";
    internal const string BotsTimer = "bots";
    internal const string BotTimerPrefix = "bot:";
    internal const string LinkTimerPrefix = "link:";

    private static readonly TimeSpan OneSecond = TimeSpan.FromSeconds(1);

    /// <summary>A timer fired this much before its due time still counts; one fired earlier is an old one the engine has since set again.</summary>
    public static readonly TimeSpan TimerSlack = TimeSpan.FromMilliseconds(100);

    private readonly IRandomSource _random;
    private readonly ISaltSource _salt;
    private readonly MeldSolver _solver = new();
    private readonly Arrangement _arrangement = new();
    private readonly List<TablePlayer> _seats = [];
    private readonly Dictionary<string, DateTimeOffset> _timers = new(StringComparer.Ordinal);
    private readonly List<Delivery> _messages = [];
    private readonly List<TimerOrder> _timerOrders = [];
    private readonly List<Settlement> _settlements = [];
    private readonly List<string> _released = [];
    private DateTimeOffset _now;
    private bool _handling;

    public TableEngine(string tableId, TableKind kind, EngineSettings settings, IRandomSource random, ISaltSource salt)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableId);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(salt);
        if (!kind.IsValid)
        {
            throw new ArgumentException($"Not a table this engine plays: {kind}.", nameof(kind));
        }

        TableId = tableId;
        Kind = kind;
        Settings = settings;
        _random = random;
        _salt = salt;
    }

    /// <summary>The table's id: "ROOM_ID" to the players, and the start of every settlement key, so it must be unique.</summary>
    public string TableId { get; }

    public TableKind Kind { get; }

    public EngineSettings Settings { get; }

    /// <summary>What a player must hold to sit (cash tables); the host checks it before <see cref="SeatJoined"/>.</summary>
    public decimal SeatRequirement => Kind.SeatRequirement(Settings);

    /// <summary>The user ids seated, bots included, in seat order.</summary>
    public IReadOnlyList<string> SeatedUsers => [.. _seats.Select(p => p.UserId)];

    internal TablePhase Phase { get; private set; } = TablePhase.Waiting;

    internal DealState? Deal { get; private set; }

    internal IReadOnlyList<TablePlayer> Seats => _seats;

    /// <summary>Runs one command at <paramref name="now"/> and returns what the host must do.</summary>
    public TableStep Handle(TableCommand command, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (_handling)
        {
            throw new InvalidOperationException("The engine takes one command at a time.");
        }

        _handling = true;
        _now = now;
        try
        {
            switch (command)
            {
                case PlayerSent c: OnPlayerSent(c.UserId, c.Message); break;
                case SeatJoined c: OnSeatJoined(c); break;
                case SeatLeft c: OnSeatLeft(c.UserId); break;
                case LinkBroken c: OnLinkBroken(c.UserId); break;
                case LinkRecovered c: OnLinkRecovered(c.UserId); break;
                case TimerDue c: OnTimerDue(c.Key); break;
                default: throw new ArgumentException("Unknown command " + command.GetType().Name, nameof(command));
            }

            ScheduleBots();

            // A bot has no connection: what is addressed to it alone goes nowhere.
            return new TableStep(
                [.. _messages.Where(m => m.To is null || !IsBot(m.To))],
                [.. _timerOrders],
                [.. _settlements],
                [.. _released]);
        }
        finally
        {
            _messages.Clear();
            _timerOrders.Clear();
            _settlements.Clear();
            _released.Clear();
            _handling = false;
        }
    }

    private void OnTimerDue(string key)
    {
        if (key is null || !_timers.TryGetValue(key, out var due) || _now < due - TimerSlack)
        {
            return;
        }

        _timers.Remove(key);
        if (key == TableTimer)
        {
            OnTableTimer();
        }
        else if (key == BotsTimer)
        {
            FillWithBots();
        }
        else if (key.StartsWith(BotTimerPrefix, StringComparison.Ordinal))
        {
            if (Find(key[BotTimerPrefix.Length..]) is { IsBot: true } bot)
            {
                BotAct(bot);
            }
        }
        else if (key.StartsWith(LinkTimerPrefix, StringComparison.Ordinal))
        {
            if (Find(key[LinkTimerPrefix.Length..]) is { Connected: false } gone)
            {
                Unseat(gone);
            }
        }
    }

    // The one timer of the table's phase: countdowns tick on it once a second, steps wait on it.
    private void OnTableTimer()
    {
        switch (Phase)
        {
            case TablePhase.Starting: StartGame(); break;
            case TablePhase.Countdown: AfterCountdown(); break;
            case TablePhase.Toss: DealCards(); break;
            case TablePhase.Dealing: BeginPlay(); break;
            case TablePhase.Play: TurnTick(); break;
            case TablePhase.Showing: ShowTick(); break;
            case TablePhase.Declaring: DeclareTick(); break;
            case TablePhase.Result: ResultTick(); break;
            case TablePhase.Split: SplitTick(); break;
        }
    }

    private TablePlayer? Find(string? userId) => _seats.Find(p => p.UserId == userId);

    private bool IsBot(string userId) => _botIds.Contains(userId);

    private void ToTable(InboundMessage message) => _messages.Add(Delivery.ToTable(message));

    private void ToPlayer(TablePlayer player, InboundMessage message) => _messages.Add(Delivery.ToPlayer(player.UserId, message));

    private void ToAllBut(TablePlayer player, InboundMessage message) => _messages.Add(Delivery.ToAllBut(player.UserId, message));

    private void Notify(TablePlayer player, string text) => ToPlayer(player, new NotificationMessage(player.UserId, text));

    private void SetTimer(string key, DateTimeOffset due)
    {
        _timers[key] = due;
        Order(TimerOrder.Set(key, due));
    }

    private void Tick() => SetTimer(TableTimer, _now + OneSecond);

    private void CancelTimer(string key)
    {
        if (_timers.Remove(key))
        {
            Order(TimerOrder.Cancel(key));
        }
    }

    private void Order(TimerOrder order)
    {
        _timerOrders.RemoveAll(o => o.Key == order.Key);
        _timerOrders.Add(order);
    }

    // Each player's game state, sent whenever it changes for him: 6 and 7 mean something per player.
    private void SyncStates()
    {
        foreach (var p in _seats)
        {
            var state = StateOf(p);
            if (state != p.SentState)
            {
                p.SentState = state;
                ToPlayer(p, new GameStateMessage(state));
            }
        }
    }

    private int StateOf(TablePlayer p)
    {
        // Only those dealt in play; the others watch from the waiting state, whose client asks no repairs.
        var playing = Phase switch
        {
            TablePhase.Toss => _participants.Contains(p),
            TablePhase.Dealing or TablePhase.Play or TablePhase.Showing or TablePhase.Declaring => p.InDeal,
            _ => true,
        };
        if (!playing)
        {
            return GameStates.Starting;
        }

        return Phase switch
        {
            TablePhase.Waiting => GameStates.Waiting,
            TablePhase.Starting or TablePhase.Countdown => GameStates.Starting,
            TablePhase.Toss => GameStates.Toss,
            TablePhase.Dealing => GameStates.Dealing,
            TablePhase.Play => GameStates.Play,
            TablePhase.Showing => Deal!.Shower == p ? GameStates.MustDeclare : GameStates.Declaration,
            TablePhase.Declaring => p.MustDeclare ? GameStates.OthersDeclare : GameStates.Declaration,
            TablePhase.Result => _gameOver ? GameStates.GameResult : GameStates.DealResult,
            TablePhase.Split => GameStates.Split,
            _ => GameStates.Closed,
        };
    }

    private CardRecord Record(Card card) => card.ToRecord(Deal?.Wild ?? 0);

    private WireList<CardRecord> Records(IEnumerable<Card> cards) => WireList<CardRecord>.Of(cards.Select(Record));
}
