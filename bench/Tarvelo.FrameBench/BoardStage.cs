using System.Globalization;
using System.Text;
using Tarvelo.Cards;
using Tarvelo.Desktop;
using Tarvelo.Desktop.CardTable;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Table;

namespace Tarvelo.FrameBench;

/// <summary>
/// The board mid-deal for the frame bench, with no server: six seats, my turn with 14 cards in
/// groups, and cards flying between the piles and the seats all the time. The table is given the
/// messages a room server would send; the flights are started as the table starts its own.
/// </summary>
internal sealed class BoardStage
{
    private const string Room = "R1";
    private static readonly string[] Others = ["p1", "p2", "p3", "p4", "p5"];

    private readonly TarveloGame _game;
    private BoardScreen? _screen;
    // TARVELO_BENCH_FLIGHTS=0 keeps the cards on the table still, to tell the drawing's cost from the flights'.
    private static readonly bool Flights = Environment.GetEnvironmentVariable("TARVELO_BENCH_FLIGHTS") != "0";

    private double _nextFlight;
    private int _flight;

    public BoardStage(TarveloGame game) => _game = game;

    // The table knows me by the signed-in user's id.
    private string Me => _game.Account!.User.ID;

    public bool Ready => _screen?.Shown is { } t && t.Hand.isReady && t.Hand.NumberOfCard() == 14;

    /// <summary>How many sprites, texts and pieces the last frame drew.</summary>
    public int Entries => _game.Kit?.Recorder.Drawn.Count ?? 0;

    public void Open()
    {
        var screen = _screen = new BoardScreen(_game.Kit!, _game.Account!, new ShellServices(_game.Account!, _game.Scenes!, new RoomSettings("bench", "127.0.0.1", 1), SilentAudio.Instance, SilentAudio.Instance)) { Offline = true };
        // The board takes the lobby's place, as the scene loader does in the game: a lobby left
        // underneath would go on asking the server for its counts.
        _game.CloseTop();
        _game.Open(screen);
        screen.Tables.AddTable(Room);
        var slot = screen.Tables.Rooms[0];
        slot.Show();
        var t = slot.Table.manager;
        var seats = new StringBuilder("[").Append(Seat(Me, 1, "You", 0));
        for (var i = 0; i < Others.Length; i++)
        {
            seats.Append(',').Append(Seat(Others[i], i + 2, "Player " + (i + 1).ToString(CultureInfo.InvariantCulture), i + 1));
        }

        seats.Append(']');
        t.chatRecived(Room, "{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":" + seats + ",\"GameType\":\"3\",\"Verient\":\"1\",\"VerientType\":\"0\",\"TOTAL_PLAYER\":\"6\",\"Price\":\"0\",\"ROUND\":\"1\",\"ROOM_ID\":\"R1\"}");
        t.chatRecived(Room, "{\"TAG\":\"GAME_STATE\",\"VALUE\":\"3\"}");
        var cards = new StringBuilder("[");
        int[] codes = [0, 1, 2, 16, 17, 18, 30, 31, 32, 44, 45, 8, 21];
        for (var i = 0; i < codes.Length; i++)
        {
            cards.Append(i == 0 ? "" : ",").Append(Card(codes[i], i + 1));
        }

        cards.Append(']');
        t.chatRecived(Room, "{\"TAG\":\"CARDS_INFO\",\"PLAYER\":\"" + Me + "\",\"CARDS\":" + cards + "}");
    }

    /// <summary>Every step: the deal goes on until my turn with 14 cards; then flights are kept in the air.</summary>
    public void Step()
    {
        if (_screen?.Shown is not { } t)
        {
            return;
        }

        var now = _game.Loop.Now;
        if (t.roomManager.gameState != 4)
        {
            if (t.IsDealing || t.Hand.NumberOfCard() < 13)
            {
                return;
            }

            t.chatRecived(Room, "{\"TAG\":\"GAME_STATE\",\"VALUE\":\"4\"}");
            t.chatRecived(Room, "{\"TAG\":\"JOKER_CARD\"," + Members(27, 40) + "}");
            t.chatRecived(Room, "{\"TAG\":\"OPEN_CARD\"," + Members(11, 41) + "}");
            t.chatRecived(Room, "{\"TAG\":\"TURN\",\"PLAYER\":\"" + Me + "\",\"TURN_ID\":\"t1\"}");
            t.chatRecived(Room, "{\"TAG\":\"YOUR_NEW_CARD\",\"PLAYER\":\"" + Me + "\"," + Members(46, 14) + "}");
            t.Deck.ShowPanel();
            return;
        }

        if (!Flights || now < _nextFlight)
        {
            return;
        }

        // A card from the closed pile to a seat, and one from a seat to the open pile, in turns.
        _nextFlight = now + 0.15;
        var seat = t.players[_flight % t.players.Count].CardPosition();
        if (_flight % 2 == 0)
        {
            t.cardStack.MoveCloseCard(BoardLayout.ClosedPile, seat, CardFlight.DrawClosedToSeat.InitialScale, CardFlight.DrawClosedToSeat.FinalScale, 0.6);
        }
        else
        {
            t.cardStack.MoveOpenCard(seat, BoardLayout.OpenPile, CardFlight.FromSeat.InitialScale, CardFlight.FromSeat.FinalScale, 0.6, 5 + (_flight % 40));
        }

        _flight++;
    }

    private static string Seat(string id, int number, string name, int image) =>
        "{\"PLAYER_ID\":\"" + id + "\",\"TABLE_NUMBER\":\"" + number.ToString(CultureInfo.InvariantCulture) + "\",\"DISPLAY_NAME\":\"" + name + "\",\"IMAGE\":\"" + image.ToString(CultureInfo.InvariantCulture) + "\"}";

    private static string Card(int code, int id) => "{" + Members(code, id) + "}";

    private static string Members(int code, int id) =>
        "\"RANK\":\"" + CardCodes.RankOf(code).ToString(CultureInfo.InvariantCulture) + "\",\"CARD_INDEX\":\"" + code.ToString(CultureInfo.InvariantCulture)
        + "\",\"SUIT\":\"" + CardCodes.SuitOf(code).ToString(CultureInfo.InvariantCulture) + "\",\"INDEX\":\"" + id.ToString(CultureInfo.InvariantCulture) + "\",\"JOKER\":\"false\"";
}
