using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Table;
using Tarvelo.Tests.Cards;
using Tarvelo.Tests.Realtime;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

/// <summary>
/// One whole table built as the board builds it, on a manual clock, with a fake room link and spies
/// for sound, vibration, the log and the collaborators that later parts of the app fill in.
/// </summary>
internal sealed class DispatcherFixture
{
    public const string Me = "1042";
    public const string Room = "R1";

    private int _taken;
    private Tarvelo.Engine.Timer? _ticks;

    public DispatcherFixture(int gameType = 3, int verient = 3, bool active = true)
    {
        Clock = new ManualClock();
        Loop = new GameLoop(Clock, Log);
        Session = new GameManager(Me) { CurrentTournamentID = Room, Type = gameType, Verient = verient };
        Realtime = new RealtimeController(Session, () => "Asha", Client, Slots);
        Services = new TableServices
        {
            Store = Store,
            Selections = new SelectionCounter(),
            Drag = new DragState(),
            HandEvents = HandEvents,
            Avatars = new AvatarList(),
            Pop = Pop,
            Session = Session,
            Realtime = Realtime,
            Preferences = Preferences,
            Audio = Audio,
            Vibration = Vibration,
            Polling = Polling,
            Exit = Exit,
        };
        Table = new TableSetup(Loop.Root, Services);
        Table.roomManager.Active = active;
    }

    public ManualClock Clock { get; }

    public GameLoop Loop { get; }

    public LogSpy Log { get; } = new();

    public GameManager Session { get; }

    public FakeRoomClient Client { get; } = new();

    public SlotsSpy Slots { get; } = new();

    public RealtimeController Realtime { get; }

    public CardStore Store { get; } = new();

    public HandEvents HandEvents { get; } = new();

    public PopController Pop { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    public AudioSpy Audio { get; } = new();

    public VibrationSpy Vibration { get; } = new();

    public PollingSpy Polling { get; } = new();

    public ExitSpy Exit { get; } = new();

    public TableServices Services { get; }

    public TableSetup Table { get; }

    public PlayerManager Manager => Table.Dispatcher;

    public CardHolderScript Hand => Table.Hand;

    public RoomManager RoomState => Table.roomManager;

    public ButtonManager Buttons => Table.buttonManager;

    /// <summary>One chat from the table's room.</summary>
    public void Send(string json) => Manager.chatRecived(Room, json);

    /// <summary>Runs the table tick once a second from now on, as the board's one-second loop does.</summary>
    public void StartTicking() => _ticks ??= Loop.Root.Every(1.0, Manager.GameUpdate);

    public void Advance(double seconds) => Clock.Advance(seconds);

    /// <summary>Runs the clock up to <paramref name="time"/> seconds since the fixture was made.</summary>
    public void AdvanceTo(double time)
    {
        Assert.True(time >= Clock.Now - 1e-9, $"{time} is in the past ({Clock.Now})");
        Advance(time - Clock.Now);
    }

    /// <summary>Plays a stretch of the room server's side: each message arrives at its time.</summary>
    public void PlayAt(params (double At, string Message)[] steps)
    {
        foreach (var (at, message) in steps)
        {
            AdvanceTo(at);
            Send(message);
        }
    }

    public void FixedStep() => Clock.Advance(GameLoop.FixedStep);

    /// <summary>Seats me (seat 1) and one opponent (seat 2) at a two-seat table.</summary>
    public BasePlayer SeatTwo(string opponent = "2077", string name = "Ravi")
    {
        Send(Msg.RoomInfo(2, Msg.SeatEntry(Me, 1, "Asha"), Msg.SeatEntry(opponent, 2, name, 3)));
        return Assert.Single(Table.players, p => p.Root.Shown);
    }

    /// <summary>Puts the table in <paramref name="state"/> and deals <paramref name="words"/> to me, ids from <paramref name="firstId"/>; the hand is ready afterwards.</summary>
    public List<(string Word, int Id)> Deal(string words, int firstId = 1, int state = 4)
    {
        var cards = Ids(words, firstId);
        Send(Msg.GameState(Math.Min(state, 3)));
        Send(Msg.CardsInfo(Me, cards));
        Advance((cards.Count * PlayerManager.DealStepSeconds) + PlayerManager.DealSettleSeconds + 0.05);
        Send(Msg.GameState(state));
        Assert.True(Hand.isReady);
        return cards;
    }

    public static List<(string Word, int Id)> Ids(string words, int firstId) =>
        words.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((w, i) => (w, firstId + i)).ToList();

    /// <summary>The hand row as the player sees it: faces left to right, "|" for a shown separator.</summary>
    public string Row() => string.Join(" ", Hand.Container.Children
        .Where(v => v.Shown && (v is Card || HandTags.IsSpace(v)))
        .Select(v => v is Card c ? HandFixture.Face(c) : "|"));

    /// <summary>The shown hand card with this card id.</summary>
    public Card CardWithId(int id) => Hand.CardArray.Single(c => c.Shown && c.CardID == id);

    /// <summary>Every chat sent, as parsed objects.</summary>
    public List<JsonElement> SentMessages => Client.Sent.Select(t => JsonDocument.Parse(t).RootElement).ToList();

    public List<string> SentTags => SentMessages.Select(e => e.GetProperty("TAG").GetString()!).ToList();

    public List<JsonElement> Sent(string tag) => SentMessages.Where(e => e.GetProperty("TAG").GetString() == tag).ToList();

    /// <summary>The chats sent since the last call, as their exact text.</summary>
    public List<string> TakeSent()
    {
        var taken = Client.Sent.Skip(_taken).ToList();
        _taken = Client.Sent.Count;
        return taken;
    }

    /// <summary>The exact text of a chat the controller sends (members in order, "CELL" last).</summary>
    /// <remarks>Written here by hand rather than by the client's writer, so that the two check each other.</remarks>
    public static string Out(string tag, params (string Key, string Value)[] members)
    {
        var m = new JsonObject { ["TAG"] = tag };
        foreach (var (key, value) in members)
        {
            m[key] = value;
        }

        m["CELL"] = "0";
        return m.ToJsonString();
    }

    public static string Report(params int[] ids)
    {
        var values = new JsonArray();
        foreach (var id in ids)
        {
            values.Add(id.ToString(CultureInfo.InvariantCulture));
        }

        return new JsonObject { ["TAG"] = OutboundTag.UPDATE_CARD, ["VALUE"] = values, ["CELL"] = "0" }.ToJsonString();
    }

    public static string MyCard(int id) => Out(OutboundTag.MY_CARD, ("VALUE", Text(id)), ("PLAYER", Me));

    public static string Done(int id) => Out(OutboundTag.DONE, ("VALUE", Text(id)), ("PLAYER", Me));

    public static string WithPlayer(string tag) => Out(tag, ("PLAYER", Me));

    public static string Text(int i) => i.ToString(CultureInfo.InvariantCulture);
}

internal sealed class LogSpy : ILog
{
    public List<string> Errors { get; } = [];

    public List<string> Infos { get; } = [];

    public void Info(string line) => Infos.Add(line);

    public void Error(string line) => Errors.Add(line);
}

internal sealed class AudioSpy : IAudio
{
    public List<string> Played { get; } = [];

    public void Play(string clip) => Played.Add(clip);
}

internal sealed class VibrationSpy : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}

internal sealed class PollingSpy : ITournamentPolling
{
    public int Starts { get; private set; }

    public void StartWorking() => Starts++;
}

internal sealed class ExitSpy : IDisconnectAndLeave
{
    public int Calls { get; private set; }

    /// <summary>What the message box showed when the exit was asked for.</summary>
    public Action? OnExit { get; set; }

    public void DisConnectedAndLeave()
    {
        Calls++;
        OnExit?.Invoke();
    }
}

internal sealed class SlotsSpy : ITableSlots
{
    public List<string> Closed { get; } = [];

    public void LeaveGame(string id) => Closed.Add(id);
}

internal sealed class StatusListSpy : ITournamentStatusList
{
    public List<double> Refreshes { get; } = [];

    public Func<double>? Now { get; set; }

    public void Refresh() => Refreshes.Add(Now?.Invoke() ?? 0);
}
