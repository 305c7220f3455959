using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Table;

namespace Tarvelo.Bench;

/// <summary>
/// One second of a table in steady state, as far as the table's own work goes: the table tick
/// (<see cref="PlayerManager.GameUpdate"/>), one fixed step (the button rules and the hand's
/// separator rules) and one frame (the hand's layout and the practice badges the tick asked for).
/// </summary>
/// <remarks>
/// My turn at a practice table (badges on), 14 cards in three groups and a drawn card pending, one
/// card selected. <see cref="Active"/> false is a table in the background: the same work without
/// the hand report ("UPDATE_CARD"), so the difference between the two is the cost of that send.
/// </remarks>
[MemoryDiagnoser]
public class TableTickBench : IDisposable
{
    private const string Me = "1042";

    private ManualClock _clock = null!;
    private TableSetup _table = null!;
    private CountingClient _client = null!;

    [Params(true, false)]
    public bool Active { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        var loop = new GameLoop(_clock);
        var session = new GameManager(Me);
        _client = new CountingClient();
        var services = new TableServices
        {
            Store = new CardStore(),
            Selections = new SelectionCounter(),
            Drag = new DragState(),
            HandEvents = new HandEvents(),
            Avatars = new AvatarList(),
            Pop = new PopController(),
            Session = session,
            Realtime = new RealtimeController(session, () => "Asha", _client),
            Preferences = new MemoryPreferences(),
        };
        _table = new TableSetup(loop.Root, services);
        _table.roomManager.Active = true;
        var table = _table.Dispatcher;

        table.chatRecived("R1", "{\"TAG\":\"ROOM_INFO\",\"GameType\":\"3\",\"Verient\":\"3\",\"VerientType\":\"101\",\"TOTAL_PLAYER\":\"2\",\"ROOM_ID\":\"R1\",\"ROOM_DATA\":["
            + "{\"PLAYER_ID\":\"1042\",\"TABLE_NUMBER\":\"1\",\"IMAGE\":\"0\"},{\"PLAYER_ID\":\"2077\",\"TABLE_NUMBER\":\"2\",\"DISPLAY_NAME\":\"Ravi\",\"IMAGE\":\"1\"}]}");
        table.chatRecived("R1", "{\"TAG\":\"GAME_STATE\",\"VALUE\":\"4\"}");

        // Three groups: a pure run of hearts, a set of nines and a run of spades with odd cards.
        var hand = new[] { (1, 2), (2, 2), (3, 2), (9, 1), (9, 3), (9, 2), (5, 4), (6, 4), (7, 4), (4, 3), (7, 1), (13, 1), (12, 3) };
        var cards = new StringBuilder("{\"TAG\":\"CARDS_INFO\",\"PLAYER\":\"1042\",\"CARDS\":[");
        for (var i = 0; i < hand.Length; i++)
        {
            cards.Append(i == 0 ? "" : ",").Append(Card(hand[i].Item1, hand[i].Item2, i + 1));
        }

        table.chatRecived("R1", cards.Append("]}").ToString());
        _clock.Advance(2.5);
        table.chatRecived("R1", "{\"TAG\":\"TURN\",\"PLAYER\":\"1042\",\"TURN_ID\":\"t1\"}");
        table.chatRecived("R1", "{\"TAG\":\"YOUR_NEW_CARD\",\"PLAYER\":\"1042\"," + Card(8, 4, 14)[1..]);
        _clock.Advance(0.6);
        _table.Hand.onSortCard();
        _table.Hand.OnCardPressed(_table.Hand.CardArray[12]);
        _table.roomManager.Active = Active;

        // Let the buttons finish growing and every cached text settle.
        _clock.Advance(1);
        for (var i = 0; i < 4; i++)
        {
            TickAndFixedStep();
        }

        if (_table.Hand.NumberOfCard() != 14 || !_table.buttonManager.Discard.Shown || _table.Hand._cardManager.GroupArray.Count(b => b.Shown) < 3)
        {
            throw new InvalidOperationException("the table is not in the state this benchmark measures");
        }

        _client.Sent = 0;
    }

    /// <summary>One table tick, one fixed step and one frame.</summary>
    [Benchmark]
    public void TickAndFixedStep()
    {
        _table.Dispatcher.GameUpdate();
        _table.Dispatcher.ManageButtons();
        _table.Hand.RunSeparatorRules();
        _clock.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var expected = Active;
        if ((_client.Sent > 0) != expected)
        {
            throw new InvalidOperationException($"hand reports sent: {_client.Sent}, active: {Active}");
        }
    }

    public void Dispose()
    {
        _table?.Dispose();
        GC.SuppressFinalize(this);
    }

    private static string Card(int rank, int suit, int id) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"RANK\":\"{rank}\",\"CARD_INDEX\":\"{((suit - 1) * 13) + rank - 1}\",\"SUIT\":\"{suit}\",\"INDEX\":\"{id}\",\"JOKER\":\"false\"}}");

    /// <summary>Counts the chats and keeps none of them.</summary>
    private sealed class CountingClient : IRoomClient
    {
        public int Sent { get; set; }

        public RoomLinkState LinkState => RoomLinkState.Connected;

        public void SendChat(string text) => Sent++;

        // The table tick only sends chat; the room operations are never reached here.
        public void SetRecoveryAllowance(int seconds) => throw new NotSupportedException();

        public void SetListener(IRoomListener listener) => throw new NotSupportedException();

        public void Connect(string userName, string authData) => throw new NotSupportedException();

        public void JoinRoom(string roomId) => throw new NotSupportedException();

        public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties) => throw new NotSupportedException();

        public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties) => throw new NotSupportedException();

        public void SubscribeRoom(string roomId) => throw new NotSupportedException();

        public void LeaveRoom(string roomId) => throw new NotSupportedException();

        public void RecoverConnection() => throw new NotSupportedException();

        public void Disconnect() => throw new NotSupportedException();
    }
}
