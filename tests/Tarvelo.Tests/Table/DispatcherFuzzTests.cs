/*
 * Random choices in a run come from one seeded generator that is handed from helper to helper, so
 * a seed replays the same run and one extra draw anywhere changes what follows it. The test seats
 * and deals a table, then loops: build a message, hand it to the dispatcher, let the player do
 * something, move the clock. Message builders work at different distances from valid input, from
 * untouched good messages through mutated ones and random bodies under known tags to broken text.
 * The fault counters and the log are read only after the loop, and an exact seating and hand then
 * show that the table's state survived.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tarvelo.Cards;
using Tarvelo.Table;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

/// <summary>
/// Thousands of random and mutated table messages through the dispatcher, with the clock, the tick
/// and the player's hands moving in between: nothing may fail inside, and afterwards a good seating
/// and deal must still work.
/// </summary>
public class DispatcherFuzzTests
{
    /// <summary>
    /// Count for one seed, so the two seeds together send 8000.
    /// </summary>
    private const int Messages = 4000;

    /// <summary>
    /// My own id is listed twice, which makes it two draws in ten. The last two entries are near
    /// misses of "1042": they name someone else when ids are compared as text, but would match me
    /// if they were parsed as numbers.
    /// </summary>
    private static readonly string[] Players = [Me, Me, "2077", "P4", "P6", "9999", "-1", "", " 1042", "01042"];

    /// <summary>
    /// Member names for top-level fields and nested objects alike, so a card field such as "RANK"
    /// can land beside "TAG" and a seat field can land inside a card list.
    /// </summary>
    private static readonly string[] Keys =
    [
        "PLAYER", "PLAYER_ID", "VALUE", "LIMIT", "TIMER_TYPE", "TURN_ID", "CARDS", "ROOM_DATA", "TABLE_NUMBER", "DISPLAY_NAME",
        "IMAGE", "SCORE", "STATE_STRING", "TIME", "TITLE", "MESSAGE", "ROOM_MESSAGE", "DATA", "FINAL", "PLAYER_DATA", "TABLE_ID",
        "GameType", "Verient", "VerientType", "TOTAL_PLAYER", "Price", "ROUND", "ROOM_ID", "WINNER", "POINT", "PACK_STATE",
        "RANK", "CARD_INDEX", "SUIT", "INDEX", "JOKER", "CELL", "GROUP_NUMBER",
    ];

    /// <summary>
    /// Values chosen around conversion edges: 2147483647 is the largest int, 2147483648 and
    /// -2147483649 lie just outside the range, and " 7 ", "+3", "4.5" and "1e3" convert or fail
    /// depending on the number style. The rest covers boolean spellings, brackets held as text,
    /// non-ASCII characters and real ids.
    /// </summary>
    private static readonly string[] Texts =
    [
        "", "0", "1", "-1", "2", "3", "4", "6", "7", "8", "13", "14", "51", "52", "-5", "99", "2147483647", "2147483648", "-2147483649",
        " 7 ", "+3", "4.5", "1e3", "true", "FALSE", "True ", "yes", "null", "abc", "[]", "{}", "\u00e9\u00e8", "\ud83c\udccf", "t1", "t2",
        Me, "2077", "P4",
    ];

    [Theory]
    [InlineData(20240601)]
    [InlineData(7)]
    public void Random_and_mutated_messages_never_fail_and_the_table_still_seats_and_deals_afterwards(int seed)
    {
        // To replay a failure, run its seed again with the order of draws below unchanged.
        var rng = new Random(seed);
        var f = new DispatcherFixture();
        f.StartTicking();
        f.Send(Msg.RoomInfo(6, Msg.SeatEntry(Me, 3, "Asha"), Msg.SeatEntry("P4", 4, "Dev"), Msg.SeatEntry("2077", 5, "Ravi"), Msg.SeatEntry("P6", 6, "Ira")));
        // The storm starts with a seated table and a held hand, so that drops, turns and drags
        // have something to act on from the first message.
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");

        var good = GoodMessages();
        for (var i = 0; i < Messages; i++)
        {
            // Out of ten draws, 0 to 3 mutate a good message, 4 to 7 build a random one, 8 sends a
            // good one unchanged and 9 sends garbage.
            var text = rng.Next(10) switch
            {
                < 4 => Mutate(rng, good[rng.Next(good.Count)]),
                < 8 => RandomCatalogueMessage(rng),
                8 => good[rng.Next(good.Count)],
                _ => Garbage(rng),
            };

            // The message is handled before the player acts and before time moves, so an action
            // can fall while the message's animation or timer is still pending.
            f.Manager.chatRecived(Room, text);
            Act(rng, f);
            // Steps average 0.15 seconds, so 4000 of them cover about ten minutes of table time
            // and some 600 ticks. Many steps are shorter than a card's flight, which makes
            // messages overlap with it.
            f.Advance(rng.NextDouble() * 0.3);
        }

        Assert.Equal(0, f.Manager.FaultCount);
        Assert.Equal(0, f.Loop.FaultCount);
        // Only lines containing "failed" count against the run; other error lines are allowed.
        Assert.DoesNotContain(f.Log.Errors, l => l.Contains("failed", StringComparison.Ordinal));

        // A fresh seating and deal after the storm.
        f.RoomState.Active = true;
        // The player may have left the table inactive, hence the switch back on just before. Three
        // seconds then give pending work time to run before the new seating.
        f.Advance(3);
        f.Send(Msg.Of("REMOVE_ALL_CARDS"));
        f.Send(Msg.RoomInfo(6, Msg.SeatEntry(Me, 3, "Asha"), Msg.SeatEntry("P4", 4, "Dev"), Msg.SeatEntry("2077", 5, "Ravi"), Msg.SeatEntry("P2", 2, "Kiran")));
        // Ids start at 500, clear of the first hand's 1 to 13 and of the -2 to 59 that random card
        // records mostly use.
        f.Deal("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", 500);

        Assert.Equal(["P4", "2077", "-1", "-1", "P2"], f.Table.players.Select(p => p.PlayerID));
        Assert.Equal([true, true, false, false, true], f.Table.players.Select(p => p.Root.Shown));
        Assert.Equal(3, f.Table.mainPlayer.GetSeatNumber());
        // An exact match means no card from the storm is left over, the deal order is kept and no
        // separator is shown.
        Assert.Equal("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", f.Row());
        Assert.Equal(13, f.Hand.NumberOfCard());
        Assert.True(f.Hand.isReady);
        Assert.False(f.Hand.HandAnimationRunning);
        Assert.Equal(0, f.Manager.FaultCount);
        Assert.Equal(0, f.Loop.FaultCount);
    }

    // The player's hands between messages: presses, buttons, drags, the back key, switching tables.
    private static void Act(Random rng, DispatcherFixture f)
    {
        var m = f.Manager;
        // Only 0 to 13 do something, so the player stays idle in 10 of 24 draws.
        switch (rng.Next(24))
        {
            case 0: m.DisCard(); break;
            case 1: m.CompleteGame(); break;
            case 2: m.DropGame(); break;
            case 3: m.ConfirmDeclare(); break;
            case 4: m.MakeGroup(); break;
            case 5: m.SortHand(); break;
            case 6: m.OnBackKey(); break;
            case 7: m.DeclarePanel(); break;
            case 8: m.OpenDetailPanel(); break;
            // The table is made inactive in one draw of four and stays so until this case comes up
            // again, so a run of messages can arrive while the player looks at another table.
            case 9: f.RoomState.Active = rng.Next(4) != 0; break;
            case 10:
            case 11:
                var shown = f.Hand.CardArray.Where(c => c.Shown).ToList();
                // Next(0) returns 0, which would index an empty list, so an empty hand is skipped.
                if (shown.Count > 0)
                {
                    f.Hand.OnCardPressed(shown[rng.Next(shown.Count)]);
                }

                break;
            case 12:
                // Only cards lying directly in the hand's container are candidates. The drag goes
                // on only if the card has a draggable and that draggable agrees to begin.
                var cards = f.Hand.CardArray.Where(c => c.Shown && c.Parent == f.Hand.Container).ToList();
                if (cards.Count > 0 && f.Hand.GetDraggable(cards[rng.Next(cards.Count)]) is { } drag && drag.OnBeginDrag())
                {
                    // The card is dropped on the open pile or back on the hand with equal chance,
                    // all within one instant of the clock.
                    drag.OnDrag(rng.Next(2) == 0 ? BoardLayout.OpenPile : BoardLayout.HandCentre);
                    drag.OnEndDrag();
                }

                break;
            case 13: m.ShowRejoinPanel(); break;
            default: break;
        }
    }

    /// <summary>
    /// Well-formed messages, sent as they are or used as the starting point for Mutate, which needs
    /// each of them to be a JSON object.
    /// </summary>
    internal static List<string> GoodMessages()
    {
        // The ids match the first deal, so the messages below that name 4C as 10 and 7D as 11
        // refer to cards really held, until the storm changes the hand.
        var hand = Ids("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", 1);
        return
        [
            Msg.RoomInfo(2, Msg.SeatEntry(Me, 1, "Asha"), Msg.SeatEntry("2077", 2, "Ravi")),
            Msg.RoomInfo(6, Msg.SeatEntry(Me, 3, "Asha", cards: Msg.Cards(hand)), Msg.SeatEntry("P4", 4, "Dev"), Msg.SeatEntry("2077", 5, "Ravi")),
            Msg.Of("TABLE_INFO", ("PLAYER_DATA", new JsonArray(Me)), ("TABLE_ID", "T1")),
            Msg.Of("WAITING_FOR_PLAYER"),
            Msg.Of("PLAYER_WAITING", ("ROOM_MESSAGE", "wait")),
            Msg.Of("NEW_GAME_WAITING"),
            Msg.Of("START_DEAL", ("ROOM_MESSAGE", "go")),
            Msg.GameState(2), Msg.GameState(3), Msg.GameState(4), Msg.GameState(6), Msg.GameState(7), Msg.GameState(8),
            Msg.CardMessage("TOSS_CARD", Me, "KS", 90),
            Msg.CardMessage("TOSS_CARD", "2077", "4D", 91),
            Msg.Of("TOSS_WINNER", ("DISPLAY_NAME", "Ravi")),
            Msg.Of("DEALER", ("PLAYER", "2077")),
            Msg.Of("REMOVE_ALL_CARDS"),
            Msg.CardsInfo(Me, hand),
            Msg.CardMessage("JOKER_CARD", "", "5C", 80),
            Msg.CardMessage("OPEN_CARD", "", "QD", 81),
            Msg.Turn(Me, "t1"), Msg.Turn("2077", "t2"),
            Msg.Time(Me, "t1", 20), Msg.Time("2077", "t2", 20, 30, false),
            Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14),
            Msg.CardMessage("YOUR_NEW_CARD", "2077", "8S", 15),
            Msg.CardMessage("YOUR_DEAL_CARD", Me, "QD", 81),
            Msg.CardMessage("YOUR_DEAL_CARD", "P4", "QD", 81),
            Msg.CardMessage("DROP_CARD", Me, "4C", 10),
            Msg.CardMessage("DROP_CARD", "2077", "JH", 40),
            Msg.Of("LEAVE_EXTRA_CARD", ("PLAYER", Me)),
            Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", "2077"), ("CARDS", JsonNode.Parse("[[12,1],[30,0]]"))),
            Msg.CardMessage("FINISH_CARD", Me, "7D", 11),
            Msg.CardMessage("FINISH_CARD", "2077", "7D", 41),
            Msg.Of("REQUEST_SHOW_CARD", ("PLAYER", Me), ("VALUE", "Declare"), ("TIME", "30")),
            Msg.Of("GAME_FINISH", ("PLAYER", Me), ("VALUE", "Declare"), ("TIME", "20")),
            Msg.Of("FINAL_CARD", ("PLAYER", Me)), Msg.Of("FINAL_CARD_DONE", ("PLAYER", Me)),
            Msg.Of("VALID_DACLARATION", ("PLAYER", Me), ("VALUE", "ok")),
            Msg.Of("INVALID_DACLARATION", ("PLAYER", Me), ("VALUE", "no")),
            Msg.Of("TOTAL_POINT", ("PLAYER", "2077"), ("SCORE", "40"), ("STATE_STRING", "Lost")),
            Msg.Result(Me, "Asha", true, "0", "40", "", hand),
            Msg.Result("2077", "Ravi", false, "40", "-40", "Lost", hand.Take(3)),
            Msg.Of("RESULT_MESSAGE", ("ROOM_MESSAGE", "next")),
            Msg.Of("WINNER", ("PLAYER", Me), ("TITLE", "Won"), ("VALUE", "yes")),
            Msg.Of("SHOW_SPLIT_BUTTON"), Msg.Of("HIDE_SPLIT_BUTTON"),
            Msg.Of("SPLIT_RESULT", ("DATA", JsonNode.Parse("[{\"PLAYER\":\"1042\",\"PLAYER_NAME\":\"Asha\",\"PLAYER_TOTAL\":\"10\",\"PLAYER_ACCEPT\":\"\"}]")), ("FINAL", "false")),
            Msg.Of("SPLIT_MESSAGE", ("ROOM_MESSAGE", "9")),
            Msg.Of("ROUND_FINISH"),
            Msg.Of("SHOW_REJOIN_BUTTON", ("TITLE", "Rejoin"), ("VALUE", "10")),
            Msg.Of("REJOIN_CONFIRM", ("PLAYER", Me)),
            Msg.Of("LEAVE_TABLE", ("PLAYER", Me)),
            Msg.Of("NOTIFICATION", ("PLAYER", Me), ("MESSAGE", "hi")),
            Msg.Of("NOTIFICATION", ("PLAYER", "-1"), ("MESSAGE", "bye")),
            Msg.Of("TOURNAMENT_TIMER", ("VALUE", "10")),
            Msg.Of("TROUND_FINISH"), Msg.Of("TOURNAMENT_RESULT"), Msg.Of("SORT_BTN"),
            Msg.Of("GROUP_INFO", ("PLAYER", Me), ("GROUP_NUMBER", "0"), ("VALUE", "3")),
        ];
    }

    /// <summary>
    /// Works on a freshly parsed copy, so the shared list of good messages keeps its text however
    /// often an entry is picked.
    /// </summary>
    internal static string Mutate(Random rng, string message)
    {
        var o = JsonNode.Parse(message)!.AsObject();
        // One to three edits, which can stack on the same member.
        var edits = 1 + rng.Next(3);
        for (var e = 0; e < edits; e++)
        {
            // Read again for each edit, since the one before may have added or removed a member.
            var names = o.Select(p => p.Key).ToList();
            switch (rng.Next(6))
            {
                // The last member is never removed, because the next edit must still find a name
                // to pick. When the guard fails, the draw falls to the default case.
                case 0 when names.Count > 1:
                    o.Remove(names[rng.Next(names.Count)]);
                    break;
                case 1:
                    // The pick can be "TAG" itself, which may then become a number, null or an
                    // array.
                    o[names[rng.Next(names.Count)]] = RandomValue(rng, 0);
                    break;
                case 2:
                    // Keeps the body and changes what it claims to be, so a handler meets fields
                    // meant for another message.
                    o["TAG"] = InboundTag.All[rng.Next(InboundTag.All.Count)];
                    break;
                case 3:
                    o[Keys[rng.Next(Keys.Length)]] = RandomValue(rng, 0);
                    break;
                case 4:
                    o["PLAYER"] = Players[rng.Next(Players.Length)];
                    break;
                default:
                    // A nested array or object somewhere inside gets a random element.
                    foreach (var p in o.ToList())
                    {
                        // Takes the first non-empty array among the top-level members, replaces
                        // one element and stops. A message without such an array passes through
                        // this edit unchanged.
                        if (p.Value is JsonArray { Count: > 0 } a)
                        {
                            a[rng.Next(a.Count)] = RandomValue(rng, 1);
                            break;
                        }
                    }

                    break;
            }
        }

        return o.ToJsonString();
    }

    /// <summary>
    /// Builds a body from nothing under a known tag, or in one case of twenty under an unknown one
    /// such as "X_42".
    /// </summary>
    internal static string RandomCatalogueMessage(Random rng)
    {
        var o = new JsonObject { ["TAG"] = rng.Next(20) == 0 ? "X_" + rng.Next(100) : InboundTag.All[rng.Next(InboundTag.All.Count)] };
        if (rng.Next(3) > 0)
        {
            o["PLAYER"] = Players[rng.Next(Players.Length)];
        }

        // Up to seven more members. A repeated name overwrites the earlier value, "PLAYER"
        // included, so the result may hold fewer.
        var extra = rng.Next(8);
        for (var i = 0; i < extra; i++)
        {
            o[Keys[rng.Next(Keys.Length)]] = RandomValue(rng, 0);
        }

        return o.ToJsonString();
    }

    private static JsonNode? RandomValue(Random rng, int depth)
    {
        // Past depth 6 only the first five arms remain, and they are plain values or null. That
        // ends the recursion, since the arms that call back pass a greater depth.
        var pick = depth > 6 ? rng.Next(5) : rng.Next(13);
        return pick switch
        {
            0 => Texts[rng.Next(Texts.Length)],
            1 => rng.Next(-20, 60),
            2 => rng.NextDouble() * 1e6,
            3 => rng.Next(2) == 0,
            4 => null,
            5 => Players[rng.Next(Players.Length)],
            6 => CardRecord(rng),
            7 => new JsonArray([.. Enumerable.Range(0, rng.Next(16)).Select(_ => (JsonNode?)CardRecord(rng))]),
            8 => new JsonArray([.. Enumerable.Range(0, rng.Next(5)).Select(_ => RandomValue(rng, depth + 1))]),
            9 => RandomObject(rng, depth + 1),
            10 => Huge(rng),
            11 => Deep(rng, 2 + rng.Next(70)),
            _ => new JsonArray([.. Enumerable.Range(0, rng.Next(8)).Select(_ => (JsonNode?)new JsonArray(rng.Next(-6, 60), rng.Next(-1, 3)))]),
        };
    }

    /// <summary>
    /// A field is missing one time in eight and odd text one time in six otherwise, so about one
    /// record in five has all its fields filled in the ordinary way. Numbers are written as text
    /// and run from -2 to 59, past both ends of 0 to 51.
    /// </summary>
    private static JsonObject CardRecord(Random rng)
    {
        var o = new JsonObject();
        foreach (var key in new[] { "RANK", "CARD_INDEX", "SUIT", "INDEX", "JOKER" })
        {
            if (rng.Next(8) == 0)
            {
                continue;
            }

            o[key] = rng.Next(6) == 0 ? Texts[rng.Next(Texts.Length)] : key == "JOKER" ? (rng.Next(2) == 0 ? "true" : "false") : rng.Next(-2, 60).ToString(CultureInfo.InvariantCulture);
        }

        return o;
    }

    /// <summary>
    /// Zero to five draws of a name. The depth is passed on as received, because the caller has
    /// already raised it.
    /// </summary>
    private static JsonObject RandomObject(Random rng, int depth)
    {
        var o = new JsonObject();
        var n = rng.Next(6);
        for (var i = 0; i < n; i++)
        {
            o[Keys[rng.Next(Keys.Length)]] = RandomValue(rng, depth);
        }

        return o;
    }

    // A few thousand elements: card records, seat entries or discard entries.
    private static JsonArray Huge(Random rng)
    {
        var n = 500 + rng.Next(3500);
        // Drawn once for the whole array, so a handler that expects one kind of element can get
        // thousands of them. With only ten ids to draw from, seat entries are full of duplicates.
        var kind = rng.Next(3);
        var a = new JsonArray();
        for (var i = 0; i < n; i++)
        {
            a.Add(kind switch
            {
                0 => CardRecord(rng),
                1 => Msg.SeatEntry(Players[rng.Next(Players.Length)], rng.Next(0, 9), "x" + i),
                _ => new JsonArray(rng.Next(-6, 60), 1),
            });
        }

        return a;
    }

    /// <summary>
    /// Wraps a leaf from the inside out, one level per pass. Callers ask for 2 to 71 levels, which
    /// lies on both sides of 64, the default depth limit of System.Text.Json's reader.
    /// </summary>
    private static JsonNode Deep(Random rng, int depth)
    {
        JsonNode node = rng.Next(2) == 0 ? JsonValue.Create("leaf") : new JsonArray();
        for (var i = 0; i < depth; i++)
        {
            node = rng.Next(2) == 0 ? new JsonArray(node) : new JsonObject { ["CARDS"] = node };
        }

        return node;
    }

    /// <summary>
    /// Three times in four this is a fixed near miss: cut-off JSON, two objects in a row, a lone
    /// surrogate, or a tag that is null or an array. Otherwise it is up to 199 characters drawn
    /// mainly from JSON's own punctuation and digits.
    /// </summary>
    internal static string Garbage(Random rng)
    {
        var choices = new[]
        {
            "",
            "{",
            "[]",
            "\"TAG\"",
            "{\"TAG\":",
            "{\"TAG\":\"TURN\",\"PLAYER\":\"1042\"",
            "{\"TAG\":\"TURN\"}{\"TAG\":\"TIME\"}",
            "{\"TAG\":\"DROP_CARD\",\"PLAYER\":\"\\ud800\"}",
            "{\"TAG\":null}",
            "{\"TAG\":[\"ROOM_INFO\"]}",
        };
        if (rng.Next(4) > 0)
        {
            return choices[rng.Next(choices.Length)];
        }

        var text = new StringBuilder();
        var n = rng.Next(200);
        for (var i = 0; i < n; i++)
        {
            text.Append("{}[]\",:0123456789abcTAG\\u "[rng.Next(25)]);
        }

        return text.ToString();
    }
}
