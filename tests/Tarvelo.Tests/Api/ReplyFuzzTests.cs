/*
 * Feeds 4000 mutated replies to the reply readers and to the user state that keeps their results.
 * Each case takes a valid reply in turn, lets ReplyFuzzer damage it, and passes the text to
 * ReadEverything, which goes through the parsed envelope first and then through the bare JSON
 * root. One AccountFixture serves all cases, so what one reply leaves behind is the starting state
 * of the next. After each case the kept game information, loyalty levels and offers must still
 * have their JSON kinds.
 */
using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Tests.Account;

namespace Tarvelo.Tests.Api;

/// <summary>Every reply reader over replies of any shape: none of them throws, and what is kept has the type its readers expect.</summary>
public class ReplyFuzzTests
{
    /// <summary>
    /// Numbers appear both as text and bare, and the second loyalty level has only its point, so
    /// optional members are missing even before any mutation.
    /// </summary>
    public const string GameData = """
        {"status":"OK","message":"","data":{"game_data":{"point_game":[{"player":"2","price":["5","0.5"]}],
         "pool_game":[{"player":"6","pool":"101","price":["25"]}],"deal_game":[{"player":"2","format":[{"price":"50","deal":"2"}]}]},
         "Location":"0","loyalty_point":[{"point":"100","bonus":"10","extra":"","total":"10"},{"point":200}],
         "app_version":"1.5","update_pop":"0","UpdateMessage":"A new version is out","update_pop_title":"Update","update_button_text":"Get it"}}
        """;

    public const string Offers = """
        {"status":"OK","message":"","data":[{"title":"T","description":"D","code":"C10","expiry":"E","logo":"l.png"},{"title":"U"}]}
        """;

    /// <summary>
    /// With a fixed seed, a failing case number leads to the same text on each run as long as Valid
    /// and the order of the fuzzer's draws stay the same.
    /// </summary>
    private const int Seed = 20250305;
    /// <summary>
    /// With the 16 replies in Valid this gives each of them 250 mutations.
    /// </summary>
    private const int Cases = 4000;

    /// <summary>A valid reply for each reader.</summary>
    internal static IReadOnlyList<string> Valid { get; } =
    [
        GameData,
        Offers,
        AccountFixture.Ok(UserRecords.A(), UserRecords.Session),
        """{"status":"OK","data":[123]}""",
        """{"status":"OK","data":{"order_id":"ORD-1"}}""",
        """{"status":"OK","data":[{"status":"1"}]}""",
        """{"status":"OK","data":[{"date":"2025-01-02","amount":100.50,"transactionID":"TX1","status":"Success"}]}""",
        """{"status":"OK","data":[{"loyalty_point":20,"bonus":"5","date":"d"}]}""",
        """{"status":200,"data":[{"round":"R1","detail":[{"name":"A","player_id":"11","point":"20","score":"20"}]},{"round":"R2"}]}""",
        """
        {"status":200,"data":[{"tournament_id":"T9","joined":"1","total_player":"6","join_player":4,"join_fee":"150000","prize":"5000",
         "winners":"3","start_time":"2025-03-05 18:30:00","joining_time":"2025-03-05 18:20:00","status":"0","status_string":"Open",
         "level":"1","prize_structure":"[{\"Rank\":\"1\",\"Prize\":\"3000\"}]"}]}
        """,
        """{"status":200,"data":[{"max_player":"6","room_creator":"1","player_id":"7"}]}""",
        """{"status":200,"data":[{"id":"3","round_id":"1","table_id":"T","number_of_player":"6","status_string":"Playing"}]}""",
        """{"status":200,"data":[{"id":1,"player_name":"A","player_rank":"1","player_prize":"100","player_id":"7"}]}""",
        """{"status":200,"data":{"CREATOR":"1"}}""",
        """{"status":"OK","data":{"pan":"ABCDE1234F","registered_name":"RAVI KUMAR","ref_id":"R1","aadhaar_number":"1234","name":"Ravi","dob":"1990-01-01","bankName":"SBI"}}""",
        """{"status":"OK","URL":"https://pay.test/p/1"}""",
    ];

    [Fact]
    public void No_reply_makes_a_reader_throw_and_what_is_kept_keeps_its_type()
    {
        var fuzz = new ReplyFuzzer(Seed, Valid);
        var f = new AccountFixture();
        for (var i = 0; i < Cases; i++)
        {
            var text = fuzz.Mutate(Valid[i % Valid.Count]);
            try
            {
                // Wrapped so that a failure reports the case number and the text that caused it,
                // not just the exception.
                ReadEverything(f, text);
            }
            catch (Exception ex)
            {
                Assert.Fail($"case {i}: {text}\n{ex}");
            }

            // Checked after every case, so the first reply that stores a value of the wrong kind
            // is the one reported. The kinds must hold even if no reply has been accepted yet.
            Assert.Equal(
                (JsonValueKind.Object, JsonValueKind.Array, JsonValueKind.Array),
                (f.User.GameInfo.ValueKind, f.User.LoyaltyInfo.ValueKind, f.User.Offer.ValueKind));
        }

        // This count is the loop's own, so it is checked in addition to the exceptions caught
        // above.
        Assert.Equal(0, f.Net.Loop.FaultCount);
    }

    /// <summary>
    /// Runs one text through three routes: as a parsed envelope, as raw text for the sign-in
    /// handler, and as a plain JSON element. The results are ignored here; the caller looks for
    /// exceptions and at the state left in f.User.
    /// </summary>
    private static void ReadEverything(AccountFixture f, string text)
    {
        if (ApiReply.TryParse(text, out var reply))
        {
            ReadReply(reply);
            ReadElement(reply.Data);
            foreach (var item in reply.DataArray())
            {
                ReadElement(item);
            }

            // These calls get data of any kind, without a look at the reply's status, so they must
            // themselves turn down what does not fit.
            f.User.SaveGameInfo(reply.Data);
            f.User.SaveOffers(reply.Data);
            f.User.TakeOverSignIn(reply);
            f.User.Save(reply.Data);
        }

        // Stands outside the branch above because it takes the raw text and must also cope with
        // text that is no reply.
        SignInReply.EnterLobbyOrAlert(text, f.User, f.Pop, f.Net.Api, f.Net.Log);

        // The element readers take any element, also one that no reply check has passed.
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // The document is disposed at the end of the try block; the clone keeps the element
            // usable after it.
            root = doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            return;
        }

        ReadElement(root);
        f.User.SaveGameInfo(root);
        f.User.Save(root);
        // The root may be an array or a scalar here, so looking up a member must not throw either.
        var data = RecordReading.Member(root, "data");
        ReadElement(data);
        f.User.SaveGameInfo(data);
        f.User.SaveOffers(data);
    }

    private static void ReadReply(ApiReply reply)
    {
        // Building the tuple runs each getter; only the absence of an exception matters.
        _ = (reply.IsOk, reply.IsOk200, reply.Status, reply.Message, reply.Session, reply.Text("URL"), reply.Flag("move"));
        reply.TryFirst(out _);
        OtpReply.TryReadRecord(reply, out _);
        PaymentReplies.TryReadOrder(reply, out _);
        PaymentReplies.TryReadStatus(reply, out _);
        JoinRoomReply.TryRead(reply, out _);
        PanCheck.TryRead(reply, out _);
        AadharCheck.TryRead(reply, out _);
        AadharOtpCheck.TryRead(reply, out _);
        BankCheck.TryRead(reply, out _);
        PaymentTokenReply.TryRead(reply, out _);
    }

    private static void ReadElement(JsonElement e)
    {
        if (GameInformation.TryRead(e, out var info))
        {
            info.TryUpdateAllowed("1.5", out _);
        }

        // Uses info even when TryRead returned false, so the value left by a failed read must be
        // readable as well.
        GameCatalogue.TryRead(info.Catalogue, out _);
        LoyaltyLevel.TryReadAll(info.LoyaltyLevels, out _);
        GameCatalogue.TryRead(e, out _);
        LoyaltyLevel.TryReadAll(e, out _);
        _ = Offer.ReadAll(e);
        _ = HistoryEntry.ReadAll(e);
        _ = LoyaltyHistoryEntry.ReadAll(e);
        TableRound.TryReadAll(e, out _);
        TournamentDetailEntry.TryReadAll(e, out _);
        TournamentStatusRow.TryReadAll(e, out _);
        TournamentResultRow.TryReadAll(e, out _);
        TournamentRecord.TryReadAll(e, out var records);
        TournamentRecord.TryRead(e, out var one);
        // The record of the single read is added whether or not that read succeeded, so a partly
        // filled record must stand these calls too.
        foreach (var r in records.Append(one))
        {
            r.TryPrizeStructure(out _);
            _ = TournamentRecord.TryParseTime(r.StartTime, out _);
        }
    }
}
