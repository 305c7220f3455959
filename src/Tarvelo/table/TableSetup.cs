using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Table;

/// <summary>
/// One table of the board, built in one call: its state record, the six seats, the hand, the deck
/// and flights, the buttons and prompts, the result screens, the header and the tournament panels,
/// all on the table's own scope, with its dispatcher (<see cref="Dispatcher"/>) wired to them.
/// </summary>
/// <remarks>
/// <see cref="Root"/> is the table object: showing it enables the table (the parts' enable steps,
/// then the dispatcher's), hiding it disables it, and while it is hidden the table deals no cards.
/// The table starts shown. <see cref="Dispose"/> disables it and ends every task it started.
/// </remarks>
public sealed class TableSetup : IDisposable
{
    private bool _enabled;

    public TableSetup(Scope parent, TableServices services)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(services);
        Scope = parent.CreateChild();
        var session = services.Session;
        var store = services.Store;
        var link = services.Realtime;

        roomManager = new RoomManager();
        var seats = new BasePlayer[SeatPlacement.Slots];
        for (var i = 0; i < seats.Length; i++)
        {
            seats[i] = new BasePlayer(session, services.Avatars, store, BoardLayout.OpponentSeats[i], "BasePlayer" + i);
        }

        players = seats;
        mainPlayer = new Player(session, services.Avatars, services.OwnAvatar);
        messagePanel = new MessageController();
        var handTable = new HandTable(roomManager, session, link, messagePanel);
        Hand = new CardHolderScript(
            Scope, store, services.Selections, handTable, mainPlayer, services.Drag, services.HandEvents);
        Hand.DropZones.Add(new openDeckScript());
        Hand.DropZones.Add(new DeclareCard());
        Deck = new GameDeck(store, handTable, Hand.NumberOfCard);
        cardStack = new CardStack(Scope, store);
        buttonManager = new ButtonManager(Scope, session);
        var scoreBoard = new ScoreBoard(store, session, link, roomManager);
        GameRecord = new UserGameRecord(session, new DiscardedList(Scope, store));
        resultPanel = new ResultPanel(scoreBoard, roomManager, GameRecord);
        splitResult = new SplitResult(session, link);
        resultPopUp = new ResultPopUp(link);
        rejoinPopUp = new RejoinPopUp(link);
        header = new GameHeader(session, services.Balances);
        coundownNumber = new NewAnimation(Scope);
        Loading = new LoadingController();
        TournamentStatus = new View("TournamentStatus", shown: false);
        TournamentResult = new View("TournamentResult", shown: false);
        DetailsButton = new View("DetailsButton");
        QuitButton = new View("QuitButton");

        Root = new View("Table");
        Root.Add(header.Root);
        Root.Add(Deck.Panel);
        foreach (var seat in players)
        {
            Root.Add(seat.Root);
        }

        Root.Add(mainPlayer.Root);
        Root.Add(Hand.Root);
        Root.Add(buttonManager.Root);
        Root.Add(DetailsButton);
        Root.Add(QuitButton);
        Root.Add(messagePanel.RoomMessage);
        Root.Add(messagePanel.RoomNotification);
        Root.Add(messagePanel.declareBar.Root);
        Root.Add(cardStack.Root);
        Root.Add(coundownNumber.Root);
        Root.Add(resultPanel.DropPanel);
        Root.Add(resultPanel.DeclarePanel);
        Root.Add(resultPanel.QuitPanel);
        Root.Add(scoreBoard.Root);
        Root.Add(splitResult.Root);
        Root.Add(GameRecord.Root);
        Root.Add(resultPopUp.Root);
        Root.Add(rejoinPopUp.Root);
        Root.Add(TournamentStatus);
        Root.Add(TournamentResult);
        Root.Add(Loading.Root);

        Dispatcher = new PlayerManager(this, services);
        Root.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                Enable();
            }
            else
            {
                Disable();
            }
        };
        Enable();
    }

    /// <summary>The table's scope: its flights, tweens, hand upkeep, deal and fixed-step work run on it.</summary>
    public Scope Scope { get; }

    /// <summary>The table object, parent of every part's view.</summary>
    public View Root { get; }

    public PlayerManager Dispatcher { get; }

    public RoomManager roomManager { get; }

    /// <summary>The five opponent seats, slot 0 to 4.</summary>
    public IReadOnlyList<BasePlayer> players { get; }

    public Player mainPlayer { get; }

    public CardHolderScript Hand { get; }

    public GameDeck Deck { get; }

    public CardStack cardStack { get; }

    public ButtonManager buttonManager { get; }

    public MessageController messagePanel { get; }

    public ResultPanel resultPanel { get; }

    public SplitResult splitResult { get; }

    public ResultPopUp resultPopUp { get; }

    public RejoinPopUp rejoinPopUp { get; }

    public UserGameRecord GameRecord { get; }

    public GameHeader header { get; }

    public NewAnimation coundownNumber { get; }

    /// <summary>The waiting panel with the tournament countdown.</summary>
    public LoadingController Loading { get; }

    /// <summary>The in-board tournament status panel.</summary>
    public View TournamentStatus { get; }

    /// <summary>The tournament result panel.</summary>
    public View TournamentResult { get; }

    /// <summary>Opens the game record panel with every seat's discards.</summary>
    public View DetailsButton { get; }

    /// <summary>Opens the quit confirmation.</summary>
    public View QuitButton { get; }

    /// <summary>The table object is shown on the board (in front or in the background).</summary>
    public bool IsObjectActive => Root.ShownInHierarchy;

    /// <summary>Disables the table and ends every task it started.</summary>
    public void Dispose()
    {
        if (Scope.IsDisposed)
        {
            return;
        }

        Disable();
        Scope.Dispose();
    }

    private void Enable()
    {
        if (_enabled)
        {
            return;
        }

        _enabled = true;
        buttonManager.OnEnable();
        messagePanel.OnEnable();
        Deck.OnEnable();
        mainPlayer.OnEnable();
        header.OnEnable();
        Dispatcher.OnEnable();
    }

    private void Disable()
    {
        if (!_enabled)
        {
            return;
        }

        _enabled = false;
        foreach (var seat in players)
        {
            seat.OnDisable();
        }

        Dispatcher.OnDisable();
    }
}
