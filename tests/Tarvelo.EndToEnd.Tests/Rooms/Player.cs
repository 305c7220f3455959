using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Cards;
using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Table;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>
/// One client library as the app composes it: request layer, user record, game session and a board
/// with its room connection over a real WebSocket. Its loop runs on a manual clock that the test
/// pumps, so the one-second and four-second tasks run when the test says.
/// </summary>
internal sealed class Player : IDisposable
{
    private readonly HttpTransport _http = new();

    public Player(RoomRig rig, string name)
    {
        Name = name;
        Loop = new GameLoop(Clock);
        Api = new APIManager(Loop.Root, _http, Preferences, new Device(), new ApiSettings
        {
            BackendUrl = rig.Backend.ApiUrl.ToString(),
            WebsiteUrl = "http://127.0.0.1/",
        }, new AppLoading(Loop.Root), Screens);
        User = new UserController(Api, Screens, Preferences, "1.0");
        RoomPort = rig.Rooms.Port;
    }

    public string Name { get; }

    public ManualClock Clock { get; } = new();

    public GameLoop Loop { get; }

    public MemoryPreferences Preferences { get; } = new();

    public Screens Screens { get; } = new();

    public APIManager Api { get; }

    public UserController User { get; }

    public int RoomPort { get; }

    public GameManager Session { get; private set; } = null!;

    public RealtimeController Realtime { get; private set; } = null!;

    public TableManagment Tables { get; private set; } = null!;

    /// <summary>Every chat that reached this player's listener, as (sender, text).</summary>
    public List<(string Sender, string Text)> Heard { get; } = [];

    public async Task SignUpAsync(string mobile)
    {
        var done = false;
        var ok = false;
        Api.StartPostRequest(Requests.Signup(Name, mobile, "secret pass", 1), (success, text) =>
        {
            ok = success && ApiReply.TryParse(text, out var reply) && reply.IsOk && User.TakeOverSignIn(reply);
            done = true;
        });
        await UntilAsync(() => done);
        Assert.True(ok, Name + " could not sign up");
        Assert.True(SessionToken.IsWellFormed(Preferences.GetString(PrefKeys.SESSION_TOKEN)));
    }

    /// <summary>Opens the board for a free Points table for two, as the lobby leaves the session.</summary>
    public void OpenBoard() => OpenBoard(3, 1, 0, 2);

    /// <summary>Opens the board for the table the lobby chose: game type, variant, its value (pool limit or deals), seats.</summary>
    public void OpenBoard(int type, int variant, int value, int seats)
    {
        Session = new GameManager(User.ID) { Type = type, Verient = variant, VerientValue = value, NumberOfUser = seats, Mode = 1, Price = 0 };
        Realtime = new RealtimeController(Session, () => Name);
        var services = new TableServices
        {
            Store = new CardStore(),
            Selections = new SelectionCounter(),
            Drag = new DragState(),
            HandEvents = new HandEvents(),
            Avatars = new AvatarList(),
            Pop = new PopController(),
            Session = Session,
            Realtime = Realtime,
            Preferences = Preferences,
            Exit = Realtime,
        };
        Tables = new TableManagment(Loop.Root, Realtime, services);
        Realtime.Start(new RoomBoard
        {
            Scope = Loop.Root,
            Preferences = Preferences,
            Settings = new RoomSettings(RoomRig.AppKey, "127.0.0.1", RoomPort),
            ClientFactory = s => new Tee(new WebSocketRoomClient(Loop, s, NewLink), Heard),
            PageLoading = Api.PageLoading,
        });
    }

    /// <summary>Every socket the room client opened, newest last.</summary>
    public List<WebSocketLink> Links { get; } = [];

    /// <summary>Moves the clock and runs what falls due.</summary>
    public void Advance(double seconds) => Clock.Advance(seconds);

    /// <summary>Runs the loop (socket completions included) until <paramref name="done"/>, without moving its clock.</summary>
    public async Task UntilAsync(Func<bool> done, string? what = null)
    {
        for (var i = 0; i < 1000; i++)
        {
            Clock.RunFrame();
            if (done())
            {
                return;
            }

            await Task.Delay(10);
        }

        Assert.Fail(Name + ": " + (what ?? "condition") + " not reached");
    }

    public TableInfo? OpenSlot => Tables.Rooms.FirstOrDefault(r => r.Root.Shown);

    /// <summary>The shown table's dispatcher, where the table's controls lead.</summary>
    public PlayerManager? Dispatcher => OpenSlot?.Table.manager;

    public void Dispose()
    {
        Realtime?.Disconnect();
        Realtime?.Stop();
        _http.Dispose();
    }

    private WebSocketLink NewLink()
    {
        var link = new WebSocketLink();
        Links.Add(link);
        return link;
    }

    private sealed class Device : IDeviceInfo
    {
        public string AppVersion => "1.0";

        public string DeviceId => "e2e-device";
    }

    /// <summary>Passes every call and callback through, keeping a copy of each chat heard.</summary>
    private sealed class Tee(IRoomClient inner, List<(string, string)> heard) : IRoomClient, IRoomListener
    {
        private IRoomListener? _listener;

        public RoomLinkState LinkState => inner.LinkState;

        public void SetRecoveryAllowance(int seconds) => inner.SetRecoveryAllowance(seconds);

        public void SetListener(IRoomListener listener)
        {
            _listener = listener;
            inner.SetListener(this);
        }

        public void Connect(string userName, string authData) => inner.Connect(userName, authData);

        public void JoinRoom(string roomId) => inner.JoinRoom(roomId);

        public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties) => inner.JoinRoomWithProperties(properties);

        public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties) =>
            inner.CreateRoom(name, owner, maxUsers, properties);

        public void SubscribeRoom(string roomId) => inner.SubscribeRoom(roomId);

        public void LeaveRoom(string roomId) => inner.LeaveRoom(roomId);

        public void SendChat(string text) => inner.SendChat(text);

        public void RecoverConnection() => inner.RecoverConnection();

        public void Disconnect() => inner.Disconnect();

        public void onConnectDone(int result) => _listener?.onConnectDone(result);

        public void onJoinRoomDone(int result, string roomId) => _listener?.onJoinRoomDone(result, roomId);

        public void onCreateRoomDone(int result, string roomId) => _listener?.onCreateRoomDone(result, roomId);

        public void onSubscribeRoomDone(int result, string roomId) => _listener?.onSubscribeRoomDone(result, roomId);

        public void onChatReceived(string sender, string message)
        {
            heard.Add((sender, message));
            _listener?.onChatReceived(sender, message);
        }

        public void onUserPaused(string roomId, string userName) => _listener?.onUserPaused(roomId, userName);

        public void onUserResumed(string roomId, string userName) => _listener?.onUserResumed(roomId, userName);
    }
}

internal sealed class Screens : IScreenLoader
{
    public List<string> Loaded { get; } = [];

    public void LoadScene(string name) => Loaded.Add(name);

    public void LoadScene(int index) => Loaded.Add("#" + index);
}
