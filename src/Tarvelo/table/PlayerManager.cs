using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>
/// The brain of one table: turns every table message routed to it into changes of seats, hand,
/// deck and screens, runs the table tick, re-evaluates the action buttons at every fixed step and
/// turns the player's presses into outbound table messages. The server decides every outcome.
/// </summary>
/// <remarks>
/// Built by <see cref="TableSetup"/>. A message that does not parse, a value that does not convert
/// (the handling stops there, earlier steps stay done) and an unknown tag change nothing more; a
/// fault inside a step is logged and counted (<see cref="FaultCount"/>) and the next message is
/// handled as usual.
/// </remarks>
public sealed partial class PlayerManager
{
    public const string CardPickClip = SoundManager.CardPick;
    public const string ShowClip = SoundManager.Show;
    public const string DealClip = SoundManager.DealCard;

    /// <summary>Preference key; 1 makes my turn buzz the device.</summary>
    public const string VibrationKey = SettingKeys.VIBRATION;

    public const string NotificationTitle = "Notification";

    /// <summary>The most seats a table has: the local player's and the five opponents'.</summary>
    public const int MaxSeats = SeatPlacement.Slots + 1;

    /// <summary>"PLAYER" of a notice for the whole table.</summary>
    public const string WholeTable = NotificationMessage.WholeTable;

    private readonly TableSetup _table;
    private readonly Scope _scope;
    private readonly ITableSession _session;
    private readonly ITableLink _link;
    private readonly HandEvents _handEvents;
    private readonly PopController _pop;
    private readonly IAudio _audio;
    private readonly IVibration? _vibration;
    private readonly IPreferences _preferences;
    private readonly ILog _log;
    private readonly Action<CardSet> _addToHand;
    private readonly Action _declarePanel;
    private bool _enabled;
    private bool _backKey;

    internal PlayerManager(TableSetup table, TableServices services)
    {
        _table = table;
        _scope = table.Scope;
        _session = services.Session;
        _link = services.Realtime;
        _handEvents = services.HandEvents;
        _pop = services.Pop;
        _audio = services.Audio ?? SilentAudio.Instance;
        _vibration = services.Vibration;
        _preferences = services.Preferences;
        _log = services.Log ?? _scope.Loop.Log;
        Polling = services.Polling;
        Exit = services.Exit;
        _addToHand = AddCardToHand;
        _declarePanel = DeclarePanel;

        BindControls();
        _scope.OnFixedStep(FixedStep);
    }

    public IReadOnlyList<BasePlayer> players => _table.players;

    /// <summary>The fair-shuffle check of this table's deals.</summary>
    public ShuffleCheck Shuffle { get; } = new();

    public Player mainPlayer => _table.mainPlayer;

    public CardHolderScript Hand => _table.Hand;

    public GameDeck Deck => _table.Deck;

    public CardStack cardStack => _table.cardStack;

    public RoomManager roomManager => _table.roomManager;

    public ButtonManager buttonManager => _table.buttonManager;

    public MessageController messagePanel => _table.messagePanel;

    public ResultPanel resultPanel => _table.resultPanel;

    public SplitResult splitResult => _table.splitResult;

    public ResultPopUp resultPopUp => _table.resultPopUp;

    public RejoinPopUp rejoinPopUp => _table.rejoinPopUp;

    public UserGameRecord GameRecord => _table.GameRecord;

    public GameHeader header => _table.header;

    public LoadingController Loading => _table.Loading;

    /// <summary>The tournament status panel.</summary>
    public View TournamentStatus => _table.TournamentStatus;

    public View TournamentResult => _table.TournamentResult;

    public NewAnimation coundownNumber => _table.coundownNumber;

    /// <summary>The tournament status list refreshed every second tick while its panel shows; null skips the refresh.</summary>
    public ITournamentStatusList? tableManager { get; set; }

    /// <summary>The session's tournament watch, restarted on disable; null skips it.</summary>
    public ITournamentPolling? Polling { get; set; }

    /// <summary>Disconnect and back to the lobby after a notice to the whole table; null skips it.</summary>
    public IDisconnectAndLeave? Exit { get; set; }

    /// <summary>Tick counter of the tournament status refresh; runs 1, 2, back to 1.</summary>
    public int TableManagerUpdate { get; private set; } = 1;

    /// <summary>Table messages whose handling failed inside a step (logged, then dropped).</summary>
    public int FaultCount { get; private set; }

    public Exception? LastFault { get; private set; }

    /// <summary>The table is enabled: it listens to the hands' declare event and runs its fixed step.</summary>
    public bool IsEnabled => _enabled;

    /// <summary>The first of the five opponent seats whose player id is exactly <paramref name="id"/>, or null.</summary>
    public BasePlayer? getPlayerByName(string? id)
    {
        var seats = players;
        for (var i = 0; i < seats.Count; i++)
        {
            if (string.Equals(seats[i].getPlayerID(), id, StringComparison.Ordinal))
            {
                return seats[i];
            }
        }

        return null;
    }

    /// <summary>Opponent seat <paramref name="i"/> for 0 to 4, else null.</summary>
    public BasePlayer? getPlayerByIndex(int i) => i >= 0 && i < players.Count ? players[i] : null;

    /// <summary>Run when the table object is shown: listen to the hands' declare event.</summary>
    public void OnEnable()
    {
        if (_enabled)
        {
            return;
        }

        _enabled = true;
        _handEvents.onDeclarePanel += _declarePanel;
    }

    /// <summary>Run when the table object is hidden: stop listening, and the session watches for due tournaments again.</summary>
    public void OnDisable()
    {
        if (!_enabled)
        {
            return;
        }

        _enabled = false;
        _backKey = false;
        _handEvents.onDeclarePanel -= _declarePanel;
        Polling?.StartWorking();
    }

    /// <summary>The device back key, forwarded by the desktop; the quit confirmation opens at the next fixed step of an enabled table.</summary>
    public void OnBackKey() => _backKey = _enabled;

    /// <summary>The seat of another player: a shown opponent seat holding the non-empty id.</summary>
    /// <remarks>Empty seats carry "-1" and an empty id names nobody, so neither ever receives a player's cards or timers.</remarks>
    private BasePlayer? SeatOf(string id)
    {
        if (id.Length == 0)
        {
            return null;
        }

        var seat = getPlayerByName(id);
        return seat is { Root.Shown: true } ? seat : null;
    }

    private void FixedStep()
    {
        if (!_enabled)
        {
            return;
        }

        if (_backKey)
        {
            _backKey = false;
            resultPanel.ShowQuit();
        }

        ManageButtons();
    }

    private void BindControls()
    {
        var buttons = buttonManager;
        buttons.Drop.Clicked += DropAction;
        buttons.Discard.Clicked += DisCard;
        buttons.Show.Clicked += CompleteGame;
        buttons.Sort.Clicked += SortHand;
        buttons.Group.Clicked += MakeGroup;
        ConfirmButtonOf(resultPanel.DropPanel).Clicked += DropGame;
        ConfirmButtonOf(resultPanel.DeclarePanel).Clicked += ConfirmDeclare;
        ConfirmButtonOf(resultPanel.QuitPanel).Clicked += LeaveGame;
        resultPanel.ScoreResult.ReJoinButton.Clicked += ShowRejoinPanel;
        _table.DetailsButton.Clicked += OpenDetailPanel;
        _table.QuitButton.Clicked += QuiteGame;
    }

    private static View ConfirmButtonOf(View panel)
    {
        foreach (var child in panel.Children)
        {
            if (child.Name == "Confirm")
            {
                return child;
            }
        }

        throw new InvalidOperationException(panel.Name + " has no confirm button.");
    }

    private void PlaySound(string clip)
    {
        if (roomManager.Active)
        {
            _audio.Play(clip);
        }
    }

    private void CardPickSound() => PlaySound(CardPickClip);

    private void ShowSound() => PlaySound(ShowClip);

    private void PlayDeal() => PlaySound(DealClip);

    private void AddCardToHand(CardSet card) => Hand.AddCard(card, false);

    /// <summary>Every seat's status, score and timer cleared ("reset the seats").</summary>
    private void ResetPlayer()
    {
        foreach (var seat in players)
        {
            seat.Reset();
        }

        mainPlayer.Reset();
    }
}
