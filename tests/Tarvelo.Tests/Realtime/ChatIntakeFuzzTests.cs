using Tarvelo.Tests.Table;

namespace Tarvelo.Tests.Realtime;

/// <summary>
/// Random, mutated and garbage chats into a whole board, from every kind of sender, at two tables
/// and in a tournament: the one decode, the cell assignment and the routing never fail, and the
/// board still routes a good message to its own table afterwards.
/// </summary>
public class ChatIntakeFuzzTests
{
    private const int Chats = 2000;

    [Theory]
    [InlineData(3, 20240611)]
    [InlineData(4, 7)]
    public void No_chat_of_any_shape_breaks_the_intake_or_its_routing(int gameType, int seed)
    {
        var rng = new Random(seed);
        var tournament = gameType == 4;
        var f = new BoardFixture(gameType: gameType, tournament: tournament ? "T9" : "");
        f.Seat("R1");
        if (!tournament)
        {
            f.Seat("R2");
        }

        string[] senders = tournament ? ["T9", "C5", "C6", "R1", "", "T9 "] : ["R1", "R2", "R3", "", "r1"];
        var good = DispatcherFuzzTests.GoodMessages();
        good.Add("{\"TAG\":\"NEW_CELL\",\"PLAYER\":\"1042\",\"CELL\":\"C5\"}");
        good.Add("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"1042\"],\"TABLE_ID\":\"C6\"}");
        good.Add("{\"TAG\":\"TROUND_FINISH\"}");

        for (var i = 0; i < Chats; i++)
        {
            var text = rng.Next(10) switch
            {
                < 4 => DispatcherFuzzTests.Mutate(rng, good[rng.Next(good.Count)]),
                < 7 => DispatcherFuzzTests.RandomCatalogueMessage(rng),
                < 9 => good[rng.Next(good.Count)],
                _ => DispatcherFuzzTests.Garbage(rng),
            };
            f.Server.onChatReceived(senders[rng.Next(senders.Length)], text);
            if (i % 50 == 0)
            {
                f.Advance(0.3);
            }
        }

        Assert.Equal(0, f.Loop.FaultCount);
        Assert.All(f.Tables.Rooms, r => Assert.Equal(0, r.Table.manager.FaultCount));

        // The routing still holds: a game state from one table's room moves that table alone. A
        // table the fuzz made the player leave is sat at again first.
        var rooms = tournament ? new[] { "T9" } : ["R1", "R2"];
        foreach (var room in rooms.Where(r => !f.Tables.Rooms.Any(s => s.Root.Shown && s.teID.Text == r)))
        {
            if (tournament)
            {
                f.Tables.AddTable(room);
            }
            else
            {
                f.Seat(room);
            }
        }

        // A fuzzed ROOM_INFO may have rewritten the session's kind of table, as a real one does.
        f.Session.Type = gameType;
        f.Realtime.CELL = "C5";
        f.Server.onChatReceived(tournament ? "C5" : "R1", "{\"TAG\":\"GAME_STATE\",\"VALUE\":\"11\"}");
        Assert.Equal(11, f.Slot(rooms[0]).roomManager.gameState);
        if (!tournament)
        {
            Assert.NotEqual(11, f.Slot("R2").roomManager.gameState);
        }
    }
}
