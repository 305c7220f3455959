/*
 * Wires the session, preferences, RealtimeController and TableManagment around one FakeRoomClient,
 * so board tests run without a network or real time. The constructor builds the parts and, unless
 * told otherwise, calls Start, which hands the controller its client and a recorder for page
 * loads. From then on a test moves time with Advance and plays the server through Server, while
 * Calls, Sent and PageLoads show what the board did. The connect comes one second after Start, and
 * Seat runs the whole way to an open table.
 */
using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Table;
using Tarvelo.Tests.Table;

namespace Tarvelo.Tests.Realtime;

/// <summary>
/// A whole board as the app opens it: the connection owner, its listener, three table slots and a
/// fake room client that the test answers through the listener, all on a manual clock.
/// </summary>
internal sealed class BoardFixture
{
    public const string Me = "1042";
    public const string Token = "tok-abc";

    public BoardFixture(int gameType = 3, string activeTable = "", string tournament = "", bool creator = false, bool start = true)
    {
        Loop = new GameLoop(Clock, Log);
        Session = new GameManager(Me)
        {
            Type = gameType,
            Verient = 1,
            VerientValue = 0,
            NumberOfUser = 2,
            Price = 0,
            CurrentTournamentID = tournament,
            RoomCreator = creator,
        };
        // Stored before Start runs, because the active table decides whether a successful connect
        // joins by id or by properties, and the token is sent with the connect.
        Preferences.SetString(PrefKeys.ACTIVE_TABLE, activeTable);
        Preferences.SetString(PrefKeys.SESSION_TOKEN, Token);
        Realtime = new RealtimeController(Session, () => "Asha", log: Log);
        var services = new TableServices
        {
            Store = new CardStore(),
            Selections = new SelectionCounter(),
            Drag = new DragState(),
            HandEvents = new HandEvents(),
            Avatars = new AvatarList(),
            Pop = Pop,
            Session = Session,
            Realtime = Realtime,
            Preferences = Preferences,
            Log = Log,
            Exit = Realtime,
            Polling = Polling,
        };
        Tables = new TableManagment(Loop.Root, Realtime, services, refreshUser: () => UserRefreshes++);
        if (start)
        {
            Start();
        }
    }

    public ManualClock Clock { get; } = new();

    public GameLoop Loop { get; }

    public LogSpy Log { get; } = new();

    public GameManager Session { get; }

    public MemoryPreferences Preferences { get; } = new();

    public PopController Pop { get; } = new();

    public FakeRoomClient Client { get; } = new();

    public PollingSpy Polling { get; } = new();

    public RealtimeController Realtime { get; }

    public TableManagment Tables { get; }

    public List<(bool Show, string Screen)> PageLoads { get; } = [];

    public int UserRefreshes { get; private set; }

    /// <summary>
    /// The null-forgiving operator checks nothing: before the controller has its listener this
    /// yields null, and using the result throws.
    /// </summary>
    public Reciever Listen => Realtime.listen!;

    public IRoomListener Server => Client.Listener!;

    /// <summary>
    /// The factory ignores its argument and returns the same Client each time, so the recorded
    /// calls run on across reconnections.
    /// </summary>
    public void Start() => Realtime.Start(new RoomBoard
    {
        Scope = Loop.Root,
        Preferences = Preferences,
        Settings = new RoomSettings("k", "127.0.0.1"),
        ClientFactory = _ => Client,
        PageLoading = (show, screen) => PageLoads.Add((show, screen)),
        Pop = Pop,
    });

    public void Advance(double seconds) => Clock.Advance(seconds);

    /// <summary>Runs to the connect one second after the board opens.</summary>
    public void ConnectNow() => Advance(1.0);

    /// <summary>Connect, property join, subscription: the room's table is open afterwards.</summary>
    public void Seat(string room)
    {
        // A missing listener is read as not yet connected. The first call therefore connects, and
        // the success result itself triggers the join; later calls must ask for the join.
        // Seat("R1") then Seat("R2") gives one connect and two property joins. After a test's own
        // ConnectNow the second branch runs, and no connect result is reported.
        if (Client.Listener is null)
        {
            ConnectNow();
            Server.onConnectDone(RoomResult.SUCCESS);
        }
        else
        {
            Listen.JoinRoomWithProperties();
        }

        Server.onJoinRoomDone(RoomResult.SUCCESS, room);
        Server.onSubscribeRoomDone(RoomResult.SUCCESS, room);
    }

    /// <summary>
    /// Single throws unless exactly one shown slot carries the room's name, so a duplicated or
    /// missing table fails here.
    /// </summary>
    public TableInfo Slot(string room) => Tables.Rooms.Single(r => r.Root.Shown && r.teID.Text == room);

    public List<string> SentTags => Client.Sent.Select(t => JsonDocument.Parse(t).RootElement.GetProperty("TAG").GetString()!).ToList();

    /// <summary>
    /// Matches the whole recorded line, so a call with an argument needs it too: "connect 1042",
    /// not "connect".
    /// </summary>
    public int Count(string call) => Client.Calls.Count(c => c == call);
}
