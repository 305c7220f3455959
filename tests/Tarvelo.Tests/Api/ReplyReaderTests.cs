/*
 * Pins how the wire readers turn JSON replies into typed records. Most tests pass a literal
 * through the Element or Reply helper, call one reader and compare the whole result, including
 * what a failed read leaves in its out value. Three rules recur: a number may come bare or as
 * text, a missing text member reads as empty, and a list reader that meets a faulty entry returns
 * false but keeps the entries before it. Callers therefore have to look at the returned bool and
 * not only at the value.
 */
using System.Text.Json;
using Tarvelo.Api;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Api;

public class ReplyReaderTests
{
    /// <summary>
    /// IsOk compares the word exactly, with no trimming or change of case. IsOk200 needs an
    /// integer, bare or as text: "+200" parses as one, "200.0" does not. The two are separate, and
    /// none of these replies satisfies both.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\"}", true, false)]
    [InlineData("{\"status\":\"ok\"}", false, false)]
    [InlineData("{\"status\":\"OK \"}", false, false)]
    [InlineData("{\"status\":\"FAIL\"}", false, false)]
    [InlineData("{\"status\":200}", false, true)]
    [InlineData("{\"status\":\"200\"}", false, true)]
    [InlineData("{\"status\":\"+200\"}", false, true)]
    [InlineData("{\"status\":\"200.0\"}", false, false)]
    [InlineData("{\"status\":401}", false, false)]
    [InlineData("{}", false, false)]
    public void Ok_means_the_exact_word_and_path_success_means_the_integer_200(string text, bool ok, bool ok200)
    {
        Assert.True(ApiReply.TryParse(text, out var reply));
        Assert.Equal((ok, ok200), (reply.IsOk, reply.IsOk200));
    }

    /// <summary>
    /// The reply must itself be an object: an array around a good reply is rejected, and so are
    /// plain error text and JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Connection refused (api:3002)")]
    [InlineData("[{\"status\":\"OK\"}]")]
    [InlineData("\"OK\"")]
    [InlineData("{\"status\":")]
    public void Anything_but_a_json_object_is_no_reply(string text) => Assert.False(ApiReply.TryParse(text, out _));

    [Fact]
    public void The_envelope_reads_status_message_data_and_the_session_of_a_sign_in()
    {
        Assert.True(ApiReply.TryParse("{\"status\":\"OK\",\"message\":\"Welcome\",\"data\":[{\"id\":\"7\"}],\"session\":\"c2Vzc2lvbg\",\"move\":\"1\"}", out var r));
        Assert.Equal(("OK", "Welcome", "c2Vzc2lvbg"), (r.Status, r.Message, r.Session));
        // TryFirst gives the first element of the data array, here the object with id 7.
        Assert.True(r.TryFirst(out var first));
        Assert.Equal("7", first.GetProperty("id").GetString());
        Assert.True(r.Flag("move"));

        // The data is an object here, so there is no first element and DataArray is empty. Missing
        // texts come back as empty strings, not null, and a missing flag as false.
        Assert.True(ApiReply.TryParse("{\"status\":\"FAIL\",\"data\":{}}", out var bare));
        Assert.Equal(("", ""), (bare.Message, bare.Session));
        Assert.False(bare.TryFirst(out _));
        Assert.Empty(bare.DataArray());
        Assert.False(bare.Flag("move"));
    }

    [Fact]
    public void Game_information_is_read_with_its_two_required_members()
    {
        var info = Read<GameInformation>(GameInformation.TryRead,
            "{\"game_data\":{},\"Location\":\"1\",\"loyalty_point\":[],\"app_version\":\"1.6\",\"update_pop\":\"1\",\"UpdateMessage\":\"New!\",\"update_pop_title\":\"Update\",\"update_button_text\":\"Get it\"}");

        // The version is kept twice, as the text sent and as a decimal that can be compared.
        // Location is sent as text and read as an integer.
        Assert.Equal((1, "1.6", 1.6m), (info.Location, info.AppVersion, info.AppVersionValue));
        Assert.Equal(("New!", "Update", "Get it"), (info.UpdateMessage, info.UpdatePopTitle, info.UpdateButtonText));
        Assert.Equal(JsonValueKind.Object, info.Catalogue.ValueKind);
    }

    /// <summary>
    /// Each row breaks one of the two required members, Location and app_version, by leaving it out
    /// or giving it text that is no number. "1.5.2" fails because two points make no decimal.
    /// </summary>
    [Theory]
    [InlineData("{\"app_version\":\"1.5\"}")]
    [InlineData("{\"Location\":\"yes\",\"app_version\":\"1.5\"}")]
    [InlineData("{\"Location\":\"1\"}")]
    [InlineData("{\"Location\":\"1\",\"app_version\":\"1.5.2\"}")]
    [InlineData("{\"Location\":\"1\",\"app_version\":\"\"}")]
    public void Game_information_without_a_number_for_location_or_version_is_not_taken_over(string json) =>
        Assert.False(GameInformation.TryRead(Element(json), out _));

    /// <summary>
    /// The versions are compared as decimals, so 1.50 equals 1.5 and offers nothing, while the
    /// lower 1.4 differs and does. The "x" row still reads because its versions are equal; with 1.6
    /// against 1.5 an empty update_pop makes the read fail. A running version such as 1.5.1 fails
    /// too.
    /// </summary>
    [Theory]
    [InlineData("1.6", "1", "1.5", true, true)]
    [InlineData("1.6", "0", "1.5", true, false)]
    [InlineData("1.50", "1", "1.5", true, false)]
    [InlineData("1.50", "x", "1.5", true, false)]
    [InlineData("1.4", "1", "1.5", true, true)]
    [InlineData("1.6", "", "1.5", false, false)]
    [InlineData("1.6", "1", "1.5.1", false, false)]
    public void The_update_is_offered_when_the_versions_differ_as_numbers_and_update_pop_is_1(string appVersion, string pop, string running, bool read, bool allow)
    {
        var info = Read<GameInformation>(GameInformation.TryRead, $"{{\"Location\":0,\"app_version\":\"{appVersion}\",\"update_pop\":\"{pop}\"}}");
        // Tuple elements are evaluated from left to right, so the call has set allowed before it
        // is read beside it. After a failed read it is false.
        Assert.Equal((read, allow), (info.TryUpdateAllowed(running, out var allowed), allowed));
    }

    [Fact]
    public void The_catalogue_reads_every_variant_with_its_numbers()
    {
        var c = Read<GameCatalogue>(GameCatalogue.TryRead, """
            {"point_game":[{"player":"2","price":["5","0.5","10"]},{"player":"6","price":["1"]}],
             "pool_game":[{"player":"2","pool":"101","price":["25","50"]}],
             "deal_game":[{"player":"2","format":[{"price":"50","deal":"2"},{"price":"100","deal":"6"}]}]}
            """);

        // Prices keep the order in which they were sent and are not sorted.
        Assert.Equal([5m, 0.5m, 10m], c.PointGames[0].Prices);
        Assert.Equal([2, 6], c.PointGames.Select(g => g.Player));
        Assert.Equal((2, 101), (c.PoolGames[0].Player, c.PoolGames[0].Pool));
        Assert.Equal([new DealFormat(50m, 2), new DealFormat(100m, 6)], c.DealGames[0].Formats);
    }

    /// <summary>
    /// Points are read first, then pools, then deals, and reading ends at the first faulty entry.
    /// In the last row one point game and one pool game are complete when the deal format turns out
    /// to lack its deal number, hence 1 and 1. A price of "free" discards its whole entry, not just
    /// that price.
    /// </summary>
    [Theory]
    [InlineData("{\"point_game\":[{\"player\":\"2\",\"price\":[\"5\"]},{\"player\":\"six\",\"price\":[\"1\"]}]}", 1, 0)]
    [InlineData("{\"point_game\":[{\"player\":\"2\",\"price\":[\"5\",\"free\"]}]}", 0, 0)]
    [InlineData("{\"point_game\":[{\"player\":\"2\"}]}", 0, 0)]
    [InlineData("{\"point_game\":[{\"player\":\"2\",\"price\":[\"5\"]}],\"pool_game\":[{\"player\":\"2\",\"price\":[\"5\"]}]}", 1, 0)]
    [InlineData("{\"point_game\":[{\"player\":\"2\",\"price\":[\"5\"]}],\"pool_game\":[{\"player\":\"2\",\"pool\":\"51\",\"price\":[\"5\"]}],\"deal_game\":[{\"player\":\"2\",\"format\":[{\"price\":\"5\"}]}]}", 1, 1)]
    public void A_catalogue_entry_with_a_member_missing_or_not_a_number_stops_the_reading_where_it_stands(string json, int points, int pools)
    {
        Assert.False(GameCatalogue.TryRead(Element(json), out var c));
        // The catalogue holds what was read before the fault; the deal count is 0 in each row.
        Assert.Equal((points, pools, 0), (c.PointGames.Count, c.PoolGames.Count, c.DealGames.Count));
    }

    /// <summary>
    /// A list that is absent reads as empty and the read succeeds, unlike an entry that is present
    /// but incomplete.
    /// </summary>
    [Fact]
    public void A_catalogue_without_a_variant_offers_none_of_it()
    {
        var c = Read<GameCatalogue>(GameCatalogue.TryRead, "{\"pool_game\":[]}");
        Assert.Empty(c.PointGames);
        Assert.Empty(c.DealGames);
    }

    [Fact]
    public void A_tournament_record_is_read_whole_with_its_prize_table()
    {
        // The prize_structure member is JSON inside a JSON string, so it is parsed a second time,
        // and only when TryPrizeStructure is called. Counts become integers whether sent as "6" or
        // 4, while fee, prize and winners stay text.
        var t = Read<TournamentRecord>(TournamentRecord.TryRead, """
            {"tournament_id":"T9","joined":"1","total_player":"6","join_player":4,"join_fee":"150000","prize":"5000",
             "winners":"3","start_time":"2025-03-05 18:30:00","joining_time":"2025-03-05 18:20:00","status":"0",
             "status_string":"Open","level":"1","prize_structure":"[{\"Rank\":\"1\",\"Prize\":\"3000\"},{\"Rank\":\"2\",\"Prize\":\"2000\"}]"}
            """);

        Assert.Equal(("T9", true, 6, 4, 0), (t.TournamentId, t.Joined, t.TotalPlayer, t.JoinPlayer, t.Status));
        Assert.Equal(("150000", "5000", "3", "Open", "1"), (t.JoinFee, t.Prize, t.Winners, t.StatusString, t.Level));
        Assert.True(TournamentRecord.TryParseTime(t.StartTime, out var start));
        Assert.Equal(new DateTime(2025, 3, 5, 18, 30, 0), start);
        Assert.True(t.TryPrizeStructure(out var prizes));
        Assert.Equal([new PrizeRow("1", "3000"), new PrizeRow("2", "2000")], prizes);
        Assert.Equal("T9", t.Raw.GetProperty("tournament_id").GetString());
    }

    [Fact]
    public void A_tournament_record_with_a_player_count_that_is_not_a_number_is_rejected_after_the_members_before_it()
    {
        // Reading stops at join_player, so the id, joined and total_player are already set. The
        // members from there on keep their defaults, 0 for the count and an empty string for the
        // fee.
        Assert.False(TournamentRecord.TryRead(Element("{\"tournament_id\":\"T1\",\"joined\":1,\"total_player\":\"6\",\"join_player\":\"four\",\"status\":0}"), out var t));
        Assert.Equal(("T1", true, 6, 0, ""), (t.TournamentId, t.Joined, t.TotalPlayer, t.JoinPlayer, t.JoinFee));

        // The second record lacks join_player and status, so the list fails and keeps the first
        // record alone.
        Assert.False(TournamentRecord.TryReadAll(Element("[{\"total_player\":2,\"join_player\":1,\"status\":0},{\"total_player\":2}]"), out var list));
        Assert.Single(list);
    }

    /// <summary>
    /// An empty text counts as a table without rows and reads successfully, like []. Text that is
    /// not JSON, or an object in place of the array, fails, but still leaves an empty list that can
    /// be counted.
    /// </summary>
    [Theory]
    [InlineData("", true, 0)]
    [InlineData("[]", true, 0)]
    [InlineData("not json", false, 0)]
    [InlineData("{\"Rank\":1}", false, 0)]
    public void An_empty_prize_table_shows_no_rows(string structure, bool read, int rows)
    {
        // The serializer escapes the quotes within the structure text. The number members are
        // there so that the record itself can be read and prize_structure alone varies.
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["total_player"] = 2, ["join_player"] = 1, ["status"] = 0, ["prize_structure"] = structure });
        var t = Read<TournamentRecord>(TournamentRecord.TryRead, json);
        Assert.Equal(read, t.TryPrizeStructure(out var list));
        Assert.Equal(rows, list.Count);
    }

    /// <summary>
    /// The state comes from the first element of the data array, and only in a reply whose status
    /// is OK. A failed read leaves Waiting, the same state a real 0 gives, so only the bool tells
    /// the two apart.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"status\":\"0\"}]}", true, PaymentState.Waiting)]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"status\":1}]}", true, PaymentState.Successful)]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"status\":\"2\"}]}", true, PaymentState.Failed)]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"status\":\"3\"}]}", false, PaymentState.Waiting)]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"status\":\"-1\"}]}", false, PaymentState.Waiting)]
    [InlineData("{\"status\":\"OK\",\"data\":[{\"status\":\"paid\"}]}", false, PaymentState.Waiting)]
    [InlineData("{\"status\":\"OK\",\"data\":[]}", false, PaymentState.Waiting)]
    [InlineData("{\"status\":\"OK\",\"data\":{\"status\":\"1\"}}", false, PaymentState.Waiting)]
    [InlineData("{\"status\":\"FAIL\",\"data\":[{\"status\":\"1\"}]}", false, PaymentState.Waiting)]
    public void Payment_status_reads_0_1_or_2_and_any_other_answer_changes_nothing(string text, bool read, PaymentState state)
    {
        Assert.True(ApiReply.TryParse(text, out var reply));
        Assert.Equal((read, state), (PaymentReplies.TryReadStatus(reply, out var s), s));
    }

    /// <summary>
    /// An id sent as a bare number is taken as its text, 9001 as "9001". A reply that is not OK
    /// yields no id even when it carries one.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"data\":{\"order_id\":\"ORD-1\"}}", true, "ORD-1")]
    [InlineData("{\"status\":\"OK\",\"data\":{\"order_id\":9001}}", true, "9001")]
    [InlineData("{\"status\":\"OK\",\"data\":{}}", false, "")]
    [InlineData("{\"status\":\"FAIL\",\"data\":{\"order_id\":\"ORD-1\"}}", false, "")]
    public void A_payment_order_needs_its_id(string text, bool read, string order)
    {
        Assert.True(ApiReply.TryParse(text, out var reply));
        Assert.Equal((read, order), (PaymentReplies.TryReadOrder(reply, out var o), o));
    }

    [Fact]
    public void History_rows_are_texts_as_sent_numbers_included()
    {
        var rows = HistoryEntry.ReadAll(Element("[{\"date\":\"2025-01-02\",\"amount\":100.50,\"transactionID\":\"TX1\",\"status\":\"Success\"},{}]"));
        // The amount keeps the digits that were sent, so 100.50 does not shrink to 100.5. An empty
        // object still gives a row, with four empty texts.
        Assert.Equal([new HistoryEntry("2025-01-02", "100.50", "TX1", "Success"), new HistoryEntry("", "", "", "")], rows);

        var loyalty = LoyaltyHistoryEntry.ReadAll(Element("[{\"loyalty_point\":20,\"bonus\":\"5\",\"date\":\"d\"}]"));
        Assert.Equal([new LoyaltyHistoryEntry("20", "5", "d")], loyalty);
        // Data that is not an array gives an empty list, with no failure to report.
        Assert.Empty(HistoryEntry.ReadAll(Element("{}")));
    }

    [Fact]
    public void Loyalty_levels_need_their_points_as_an_integer()
    {
        Assert.True(LoyaltyLevel.TryReadAll(Element("[{\"point\":\"100\",\"bonus\":\"10\",\"extra\":\"1\",\"total\":\"11\"},{\"point\":200}]"), out var levels));
        // Only point is required; the other three read as empty texts.
        Assert.Equal([new LoyaltyLevel(100, "10", "1", "11"), new LoyaltyLevel(200, "", "", "")], levels);

        // "gold" ends the reading, so the valid 500 after it is not taken either.
        Assert.False(LoyaltyLevel.TryReadAll(Element("[{\"point\":\"100\"},{\"point\":\"gold\"},{\"point\":\"500\"}]"), out var partial));
        Assert.Equal([100], partial.Select(l => l.Point));
    }

    [Fact]
    public void Offers_are_read_one_per_element()
    {
        // None of the five texts is required, so the second element with only a title still counts
        // as an offer.
        var offers = Offer.ReadAll(Element("[{\"title\":\"T\",\"description\":\"D\",\"code\":\"C10\",\"expiry\":\"E\",\"logo\":\"l.png\"},{\"title\":\"U\"}]"));
        Assert.Equal([new Offer("T", "D", "C10", "E", "l.png"), new Offer("U", "", "", "", "")], offers);
    }

    [Fact]
    public void Table_rounds_need_each_players_id_as_an_integer()
    {
        // Player ids are accepted as "11" and as 12. The second round has no detail member, which
        // reads as an empty list and not as a fault.
        Assert.True(TableRound.TryReadAll(Element("""
            [{"round":"R1","detail":[{"name":"A","player_id":"11","point":"20","score":"20"},{"name":"B","player_id":12,"point":"0","score":"0"}]},
             {"round":"R2"}]
            """), out var rounds));
        Assert.Equal(["R1", "R2"], rounds.Select(r => r.Round));
        Assert.Equal([new RoundDetail("A", 11, "20", "20"), new RoundDetail("B", 12, "0", "0")], rounds[0].Detail);
        Assert.Empty(rounds[1].Detail);

        // One faulty player id drops the whole second round, and only R1 is kept.
        Assert.False(TableRound.TryReadAll(Element("[{\"round\":\"R1\",\"detail\":[]},{\"round\":\"R2\",\"detail\":[{\"player_id\":\"x\"}]}]"), out var partial));
        Assert.Equal(["R1"], partial.Select(r => r.Round));
    }

    /// <summary>
    /// A number, a string, null or an array in place of a round ends the reading with false. It is
    /// not skipped, and it does not become an empty round.
    /// </summary>
    [Theory]
    [InlineData("[{\"round\":\"R1\"},1]")]
    [InlineData("[{\"round\":\"R1\"},\"R2\"]")]
    [InlineData("[{\"round\":\"R1\"},null]")]
    [InlineData("[{\"round\":\"R1\"},[]]")]
    public void A_round_that_is_not_an_object_is_faulty(string json)
    {
        Assert.False(TableRound.TryReadAll(Element(json), out var rounds));
        Assert.Equal(["R1"], rounds.Select(r => r.Round));
    }

    /// <summary>
    /// The .NET integer parser ignores NUL characters after the digits, so "7" with a trailing NUL
    /// would pass as 7 unless the reader turns it away. In the last row the escape takes exactly
    /// four digits, which leaves a NUL followed by 7.
    /// </summary>
    [Theory]
    [InlineData("\"7\\u0000\"")]
    [InlineData("\"7\\u0000\\u0000\"")]
    [InlineData("\"\\u00007\"")]
    public void A_user_id_with_a_nul_beside_it_is_not_a_number(string id)
    {
        // The id is a JSON string with its quotes, so it is spliced in as it stands and the parser
        // decodes the escape.
        Assert.False(TournamentDetailEntry.TryRead(Element("{\"room_creator\":\"1\",\"player_id\":" + id + "}"), out _));
        Assert.False(TableRound.TryReadAll(Element("[{\"round\":\"R1\",\"detail\":[{\"player_id\":" + id + "}]}]"), out _));
        Assert.False(TournamentStatusRow.TryRead(Element("{\"id\":" + id + "}"), out _));
    }

    [Fact]
    public void Tournament_panels_read_their_rows_by_integer_keys()
    {
        Assert.True(TournamentDetailEntry.TryReadAll(Element("[{\"max_player\":\"6\",\"room_creator\":\"1\",\"player_id\":\"7\"},{\"room_creator\":0,\"player_id\":8}]"), out var detail));
        // A room_creator of "1" reads as true and 0 as false; the missing max_player is an empty
        // text.
        Assert.Equal([new TournamentDetailEntry("6", true, 7), new TournamentDetailEntry("", false, 8)], detail);
        // A row without player_id fails the whole read.
        Assert.False(TournamentDetailEntry.TryReadAll(Element("[{\"room_creator\":\"1\"}]"), out _));

        Assert.True(TournamentStatusRow.TryReadAll(Element("[{\"id\":\"3\",\"round_id\":\"1\",\"table_id\":\"T\",\"number_of_player\":\"6\",\"status_string\":\"Playing\"}]"), out var status));
        Assert.Equal([new TournamentStatusRow(3, "1", "T", "6", "Playing")], status);
        Assert.False(TournamentStatusRow.TryReadAll(Element("[{\"id\":\"three\"}]"), out _));

        Assert.True(TournamentResultRow.TryReadAll(Element("[{\"id\":1,\"player_name\":\"A\",\"player_rank\":\"1\",\"player_prize\":\"100\",\"player_id\":\"7\"}]"), out var results));
        Assert.Equal([new TournamentResultRow(1, "A", "1", "100", 7)], results);
        // An empty text is not taken as 0, so the row is rejected for its player_id.
        Assert.False(TournamentResultRow.TryReadAll(Element("[{\"id\":1,\"player_id\":\"\"}]"), out _));
    }

    /// <summary>
    /// Success needs status 200, as a number or as text; the word OK is not enough here. A missing
    /// CREATOR still reads and means false. When the status fails, the creator stays false although
    /// the data says 1.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":200,\"data\":{\"CREATOR\":\"1\"}}", true, true)]
    [InlineData("{\"status\":\"200\",\"data\":{\"CREATOR\":0}}", true, false)]
    [InlineData("{\"status\":\"200\",\"data\":{}}", true, false)]
    [InlineData("{\"status\":\"OK\",\"data\":{\"CREATOR\":1}}", false, false)]
    [InlineData("{\"status\":400,\"message\":\"Tournament full\",\"data\":{\"CREATOR\":1}}", false, false)]
    public void Join_room_succeeds_only_on_200_and_names_the_creator(string text, bool read, bool creator)
    {
        Assert.True(ApiReply.TryParse(text, out var reply));
        Assert.Equal((read, creator), (JoinRoomReply.TryRead(reply, out var c), c));
    }

    /// <summary>
    /// The number is the first element of the data array itself, not a member of an object. It may
    /// come bare or as text, and a failed read leaves 0.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"data\":[123]}", true, 123)]
    [InlineData("{\"status\":\"OK\",\"data\":[\"45\"]}", true, 45)]
    [InlineData("{\"status\":\"OK\",\"data\":[\"x\"]}", false, 0)]
    [InlineData("{\"status\":\"OK\",\"data\":[]}", false, 0)]
    [InlineData("{\"status\":\"FAIL\",\"data\":[1]}", false, 0)]
    public void The_otp_record_number_must_be_an_integer(string text, bool read, int record)
    {
        Assert.True(ApiReply.TryParse(text, out var reply));
        Assert.Equal((read, record), (OtpReply.TryReadRecord(reply, out var r), r));
    }

    [Fact]
    public void Verification_replies_are_read_only_when_ok()
    {
        Assert.True(PanCheck.TryRead(Reply("{\"status\":\"OK\",\"data\":{\"pan\":\"ABCDE1234F\",\"registered_name\":\"RAVI KUMAR\"}}"), out var pan));
        Assert.Equal(new PanCheck("ABCDE1234F", "RAVI KUMAR"), pan);
        // The status is decisive: data that holds a PAN is not read when the reply says FAIL.
        Assert.False(PanCheck.TryRead(Reply("{\"status\":\"FAIL\",\"message\":\"Invalid PAN\",\"data\":{\"pan\":\"X\"}}"), out _));

        // A missing ref_id does not fail the read, so a caller that needs one has to test for an
        // empty RefId.
        Assert.True(AadharCheck.TryRead(Reply("{\"status\":\"OK\",\"data\":{}}"), out var aadhar));
        Assert.Equal("", aadhar.RefId);
        Assert.True(AadharOtpCheck.TryRead(Reply("{\"status\":\"OK\",\"data\":{\"aadhaar_number\":\"1234\",\"name\":\"Ravi Kumar Rao\",\"dob\":\"1990-01-01\"}}"), out var holder));
        Assert.Equal(new AadharOtpCheck("1234", "Ravi Kumar Rao", "1990-01-01"), holder);
        Assert.True(BankCheck.TryRead(Reply("{\"status\":\"OK\",\"data\":{\"name\":\"RAVI KUMAR\",\"bankName\":\"SBI\"}}"), out var bank));
        Assert.Equal(new BankCheck("RAVI KUMAR", "SBI"), bank);
        // An OK status is not enough for the bank check: its data must be an object, and an array
        // is refused.
        Assert.False(BankCheck.TryRead(Reply("{\"status\":\"OK\",\"data\":[]}"), out _));

        // The address stands beside the status at the top level and not inside data.
        Assert.True(PaymentTokenReply.TryRead(Reply("{\"status\":\"OK\",\"URL\":\"https://pay.test/p/1\"}"), out var url));
        Assert.Equal("https://pay.test/p/1", url);
        Assert.False(PaymentTokenReply.TryRead(Reply("{\"status\":\"FAIL\",\"URL\":\"https://pay.test/p/1\"}"), out _));
    }

    /// <summary>
    /// Func cannot describe an out parameter, so this delegate lets Read take the TryRead methods
    /// directly.
    /// </summary>
    private delegate bool TryReader<T>(JsonElement e, out T value);

    /// <summary>
    /// For replies that are expected to read: a false result fails the test here, before the value
    /// is compared.
    /// </summary>
    private static T Read<T>(TryReader<T> read, string json)
    {
        Assert.True(read(Element(json), out var value));
        return value;
    }

    private static JsonElement Element(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The document is disposed on return, and an element still tied to it would throw on first
        // use; the clone stands on its own.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Asserts only that the text is a JSON object. A FAIL reply passes here too, so the tests can
    /// hand it to a reader that must refuse it.
    /// </summary>
    private static ApiReply Reply(string text)
    {
        Assert.True(ApiReply.TryParse(text, out var reply));
        return reply;
    }
}
