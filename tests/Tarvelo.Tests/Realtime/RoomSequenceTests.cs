/*
 * Drives the room sequence through the server callbacks and watches the controller's phase, the
 * calls made on the client, the stored active table and the slots on screen. BoardFixture wires
 * these together. A normal run goes connect, join, subscribe, then table request, and each result
 * is accepted only in the phase that waits for it. The remaining tests branch off that path: no
 * matching room, a refusal, a tournament, or a result that arrives late.
 */
using Tarvelo.Account;
using Tarvelo.Realtime;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public sealed class RoomSequenceTests
{
    /// <summary>
    /// Joining alone sends no table request. GAME_REQUEST, the stored table and the active slot all
    /// wait for the subscription to succeed, which is why Sent is checked as empty in between.
    /// </summary>
    [Fact]
    public void Join_subscribe_and_table_request_open_a_slot_and_store_the_active_table()
    {
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);

        f.Server.onJoinRoomDone(RoomResult.SUCCESS, "R1");
        Assert.Equal(RealtimeController.ROOM_SUBSCRIBE, f.Realtime.Phase);
        Assert.Equal("subscribe R1", f.Client.Calls[^1]);
        Assert.Empty(f.Client.Sent);

        f.Server.onSubscribeRoomDone(RoomResult.SUCCESS, "R1");

        Assert.Equal(RealtimeController.ROOM_SUBSCRIBE_DONE, f.Realtime.Phase);
        Assert.Equal([OutboundTag.GAME_REQUEST], f.SentTags);
        Assert.Equal("R1", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.Equal("R1", f.Session.CurrentTournamentID);
        Assert.True(f.Slot("R1").roomManager.Active);
    }

    /// <summary>
    /// RESOURCE_NOT_FOUND is the cue to create a room, not an error shown to the player. Creation
    /// does not seat the player, so the id returned by the server, R9, must then be joined
    /// explicitly.
    /// </summary>
    [Fact]
    public void An_ordinary_table_with_no_matching_room_creates_one_and_joins_it()
    {
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);

        f.Server.onJoinRoomDone(RoomResult.RESOURCE_NOT_FOUND, "");

        Assert.True(f.Session.RoomCreator);
        Assert.Equal(RealtimeController.ROOM_CREATE, f.Realtime.Phase);
        Assert.Equal("create RDC VovoZererarevo 2", f.Client.Calls[^1]);
        Assert.Equal("3", f.Client.LastProperties!["GameType"]);

        f.Server.onCreateRoomDone(RoomResult.SUCCESS, "R9");
        Assert.Equal(RealtimeController.ROOM_JOIN, f.Realtime.Phase);
        Assert.Equal("join R9", f.Client.Calls[^1]);
    }

    [Fact]
    public void A_failed_creation_is_retried_at_once()
    {
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);
        f.Server.onJoinRoomDone(RoomResult.RESOURCE_NOT_FOUND, "");

        // No time is advanced after this failure, so the second identical create call comes from
        // the callback itself and not from a timer.
        f.Server.onCreateRoomDone(RoomResult.CONNECTION_ERROR, "");

        Assert.Equal(2, f.Count("create RDC VovoZererarevo 2"));
    }

    /// <summary>
    /// The server's words arrive first through onRoomRefused, then REFUSED arrives as the result of
    /// the join or the creation. When the words are empty, the dialog shows Reciever.RefusedText
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(true, "Please verify your mobile number first.")]
    [InlineData(false, "Please verify your mobile number first.")]
    [InlineData(true, "")]
    public void A_table_the_server_refuses_is_not_asked_for_again_and_the_player_is_told_why(bool onJoin, string words)
    {
        var f = new BoardFixture(gameType: 1);
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);
        // Reaching the creation phase takes a join that finds no room, and that step makes a
        // create call of its own.
        if (!onJoin)
        {
            f.Server.onJoinRoomDone(RoomResult.RESOURCE_NOT_FOUND, "");
        }

        // Counted after the setup, so the legitimate join and create calls are skipped and only
        // calls made after the refusal are examined.
        var asked = f.Client.Calls.Count;
        f.Server.onRoomRefused(words);
        if (onJoin)
        {
            f.Server.onJoinRoomDone(RoomResult.REFUSED, "");
        }
        else
        {
            f.Server.onCreateRoomDone(RoomResult.REFUSED, "");
        }

        // Five seconds is longer than the two-second retry used for tournaments, so a retry
        // scheduled by mistake would show up here.
        f.Advance(5);
        Assert.DoesNotContain(f.Client.Calls.Skip(asked), c => c.StartsWith("create", StringComparison.Ordinal) || c == "joinprops");
        Assert.True(f.Pop.Panel.Shown);
        Assert.Equal(words.Length > 0 ? words : Reciever.RefusedText, f.Pop.description.Text);
        Assert.Contains((true, RealtimeController.LobbyScene), f.PageLoads);
        Assert.Equal("", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
    }

    /// <summary>
    /// With R1 already seated, the refusal shows the dialog but does not load the lobby. The phase
    /// ends at ROOM_SUBSCRIBE_DONE and R1 stays the stored table, so play there goes on.
    /// </summary>
    [Fact]
    public void A_second_table_the_server_refuses_leaves_the_open_one_playing()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        f.Listen.JoinRoomWithProperties();

        f.Server.onRoomRefused("Cash games need a verified number.");
        f.Server.onJoinRoomDone(RoomResult.REFUSED, "");

        Assert.Equal("Cash games need a verified number.", f.Pop.description.Text);
        Assert.DoesNotContain((true, RealtimeController.LobbyScene), f.PageLoads);
        Assert.True(f.Slot("R1").Root.Shown);
        Assert.Equal(RealtimeController.ROOM_SUBSCRIBE_DONE, f.Realtime.Phase);
        Assert.Equal("R1", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
    }

    /// <summary>
    /// A joiner without the creator flag waits for someone else to open the room. The phase goes
    /// back to CONNECTION_DONE during the wait, and the steps of 1.99 and 0.02 seconds bracket the
    /// two-second mark.
    /// </summary>
    [Fact]
    public void A_tournament_joiner_retries_the_property_join_every_two_seconds_and_never_creates()
    {
        var f = new BoardFixture(gameType: 4, tournament: "T9");
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);
        Assert.Equal(1, f.Count("joinprops"));

        f.Server.onJoinRoomDone(RoomResult.RESOURCE_NOT_FOUND, "");
        Assert.Equal(RealtimeController.CONNECTION_DONE, f.Realtime.Phase);
        f.Advance(1.99);
        Assert.Equal(1, f.Count("joinprops"));
        f.Advance(0.02);

        Assert.Equal(2, f.Count("joinprops"));
        Assert.DoesNotContain(f.Client.Calls, c => c.StartsWith("create", StringComparison.Ordinal));
        Assert.False(f.Session.RoomCreator);
    }

    /// <summary>
    /// The same missing room leads to a creation once the creator flag is set. The seat count is
    /// six, against two for the ordinary table above, and the stake and variant stay out of the
    /// properties.
    /// </summary>
    [Fact]
    public void The_tournament_creator_creates_the_tournament_room_for_six_with_only_its_id()
    {
        var f = new BoardFixture(gameType: 4, tournament: "T9", creator: true);
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);

        f.Server.onJoinRoomDone(RoomResult.RESOURCE_NOT_FOUND, "");

        Assert.Equal("create T9 VovoZererarevo 6", f.Client.Calls[^1]);
        Assert.Equal(new Dictionary<string, string> { ["TOURAMENT_ID"] = "T9" }, f.Client.LastProperties);
    }

    /// <summary>
    /// The slot is there before any connection is made, since a tournament's id is known in
    /// advance. An ordinary table gets its slot only after subscribing.
    /// </summary>
    [Fact]
    public void A_tournament_board_opens_its_table_at_once_and_takes_six_seats_and_variant_two()
    {
        var f = new BoardFixture(gameType: 4, tournament: "T9");

        Assert.Equal(6, f.Session.NumberOfUser);
        Assert.Equal(2, f.Session.Verient);
        Assert.Equal(6, f.Listen.TotalPlayer);
        Assert.Equal("T9", f.Listen.TournamentID);
        Assert.NotNull(f.Slot("T9"));
    }

    /// <summary>
    /// Two ids are in play: the slot and session stay under T9, while the preference stores the
    /// server's room id, ROOM-T. Using the room id for the slot would open a second one.
    /// </summary>
    [Fact]
    public void A_tournament_subscription_keeps_the_tournament_id_and_opens_no_second_slot()
    {
        var f = new BoardFixture(gameType: 4, tournament: "T9");
        f.Seat("ROOM-T");

        Assert.Equal("T9", f.Session.CurrentTournamentID);
        Assert.Equal("ROOM-T", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
        Assert.Single(f.Tables.Rooms, r => r.Root.Shown);
    }

    /// <summary>
    /// Pairs each successful result with phases that do not wait for it. A join belongs to
    /// ROOM_JOIN, a subscription to ROOM_SUBSCRIBE and a creation to ROOM_CREATE.
    /// </summary>
    public static TheoryData<string, int> OutOfPhase => new()
    {
        { "join", RealtimeController.CONNECTION_START },
        { "join", RealtimeController.ROOM_SUBSCRIBE_DONE },
        { "join", RealtimeController.ROOM_CREATE },
        { "subscribe", RealtimeController.ROOM_JOIN },
        { "subscribe", RealtimeController.ROOM_SUBSCRIBE_DONE },
        { "create", RealtimeController.ROOM_JOIN },
    };

    [Theory]
    [MemberData(nameof(OutOfPhase))]
    public void Successful_results_outside_their_phase_change_nothing(string result, int phase)
    {
        var f = new BoardFixture();
        f.ConnectNow();
        // The phase is set directly to reach the wanted state without playing the steps before it.
        // The call count is taken afterwards, so connecting does not affect the comparison.
        f.Realtime.Phase = phase;
        var calls = f.Client.Calls.Count;

        switch (result)
        {
            case "join": f.Server.onJoinRoomDone(RoomResult.SUCCESS, "R1"); break;
            case "subscribe": f.Server.onSubscribeRoomDone(RoomResult.SUCCESS, "R1"); break;
            default: f.Server.onCreateRoomDone(RoomResult.SUCCESS, "R1"); break;
        }

        Assert.Equal(phase, f.Realtime.Phase);
        Assert.Equal(calls, f.Client.Calls.Count);
        Assert.Empty(f.Client.Sent);
        Assert.DoesNotContain(f.Tables.Rooms, r => r.Root.Shown);
    }

    [Fact]
    public void Switching_tables_by_id_after_seating_never_restarts_the_sequence()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        // Seating has already sent one GAME_REQUEST. Clearing the list makes sure that any such
        // tag found below was caused by the switch.
        f.Client.Sent.Clear();

        f.Realtime.JoinGame("R1");
        f.Server.onJoinRoomDone(RoomResult.SUCCESS, "R1");
        f.Server.onSubscribeRoomDone(RoomResult.SUCCESS, "R1");

        Assert.Equal(RealtimeController.ROOM_SUBSCRIBE_DONE, f.Realtime.Phase);
        Assert.DoesNotContain(OutboundTag.GAME_REQUEST, f.SentTags);
    }

    /// <summary>
    /// The phase stays at ROOM_SUBSCRIBE and no table is stored, because both change only on a
    /// successful subscription.
    /// </summary>
    [Fact]
    public void A_failed_subscription_changes_nothing()
    {
        var f = new BoardFixture();
        f.ConnectNow();
        f.Server.onConnectDone(RoomResult.SUCCESS);
        f.Server.onJoinRoomDone(RoomResult.SUCCESS, "R1");

        f.Server.onSubscribeRoomDone(RoomResult.CONNECTION_ERROR, "R1");

        Assert.Equal(RealtimeController.ROOM_SUBSCRIBE, f.Realtime.Phase);
        Assert.Equal("", f.Preferences.GetString(PrefKeys.ACTIVE_TABLE));
    }

    /// <summary>
    /// Opening the stake panel refreshes the user once. Starting from it joins by properties,
    /// although the board is already seated at R1, and moves the phase back to ROOM_JOIN.
    /// </summary>
    [Fact]
    public void The_stake_panels_start_event_joins_by_properties_and_closes_the_panel()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        f.Tables.CreateNewTable();
        Assert.Equal(1, f.UserRefreshes);

        f.Tables.StartNewGame();

        Assert.False(f.Tables.BetPanel.Shown);
        Assert.Equal(RealtimeController.ROOM_JOIN, f.Realtime.Phase);
        Assert.Equal("joinprops", f.Client.Calls[^1]);
    }
}
