/*
 * Checks who may create and join rooms whose properties make them cash tables. Three tests use a
 * RoomRig, whose fake sessions can mark a user unverified or make the account check fail; the last
 * runs the same rules against a LiveServer with registered accounts. In each, a verified player
 * first opens the rooms, and then other clients try to create or join and their reply codes are
 * compared. Code 3 with cash_not_allowed means the account may not play for cash, while code 4 is
 * the answer when the check itself failed.
 */
using System.Text.Json;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Support;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomCashTests
{
    private const string Verified = "101";
    private const string Unverified = "102";

    // Property maps written "key=value;key=value", as the game builds them for each kind of table.
    public static TheoryData<string, string, bool> Tables => new()
    {
        { "cash Points", "TOURAMENT_ID=RDC;GameType=1;Verient=1;VerientType=0;Table=2;GameMode=1;Price=5", true },
        { "private table, no stake", "TOURAMENT_ID=RDC;GameType=2;Verient=1;VerientType=0;Table=2;GameMode=1;Price=0", true },
        { "a stake on a free type", "TOURAMENT_ID=RDC;GameType=3;Verient=1;VerientType=0;Table=2;GameMode=1;Price=0.5", true },
        { "a stake that does not read", "TOURAMENT_ID=RDC;Price=five", true },
        { "a type that does not read", "TOURAMENT_ID=RDC;GameType=cash;Price=0", true },
        { "free Points", "TOURAMENT_ID=RDC;GameType=3;Verient=1;VerientType=0;Table=2;GameMode=1;Price=0", false },
        { "free Pool, stake written with places", "TOURAMENT_ID=RDC;GameType=3;Verient=2;VerientType=101;Table=6;GameMode=1;Price=0.00", false },
        { "a tournament room", "TOURAMENT_ID=77", false },
    };

    /// <summary>
    /// The cash rows show that doubt counts as cash: an unreadable stake or type is refused to the
    /// unverified player just like a real stake. A zero stake alone does not make a table free
    /// either, as the row with GameType=2 is refused too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public async Task An_unverified_player_can_neither_create_nor_join_a_cash_table_but_sits_at_any_other(string why, string map, bool cash)
    {
        await using var rig = await RoomRig.StartAsync();
        // Only 102 is marked, so the owner can open the cash rooms that the player is then
        // refused.
        rig.Sessions.Unverified(Unverified);
        await using var owner = await rig.ClientAsync(Verified);
        await using var player = await rig.ClientAsync(Unverified);
        var props = Map(map);
        var room = await owner.OpenRoomAsync(6, props);

        // The player tries all three ways in: making a table, matching one by its properties, and
        // naming one by its id. Each has to apply the rule by itself.
        var created = await player.AskAsync("create-room", ("name", "RDC"), ("owner", "VovoZererarevo"), ("maxUsers", 6), ("props", Props(props)));
        var byProperties = await player.JoinByPropertiesAsync(props);
        var byId = await player.JoinAsync(room);

        if (cash)
        {
            AssertRefused("create-room-done", created, why);
            AssertRefused("join-room-done", byProperties, why);
            AssertRefused("join-room-done", byId, why);
            // The refusal of a join by id still names the room asked for.
            Assert.Equal(room, byId.GetProperty("room").GetString());
            // Only the owner's room exists, so the refused create left nothing behind.
            Assert.Equal(1, rig.Rooms.Server.RoomCount);
        }
        else
        {
            // Comparing tuples inside Assert.True lets a failure print the row's description.
            Assert.True((0, 0, 0) == (Code(created), Code(byProperties), Code(byId)), why);
            // By now the player's own new room carries the same properties as well, and the match
            // must still be the owner's earlier one.
            Assert.Equal(room, byProperties.GetProperty("room").GetString());
        }
    }

    [Fact]
    public async Task A_join_naming_fewer_properties_passes_over_cash_tables_for_an_unverified_player_only()
    {
        await using var rig = await RoomRig.StartAsync();
        rig.Sessions.Unverified(Unverified);
        await using var owner = await rig.ClientAsync(Verified);
        await using var player = await rig.ClientAsync(Unverified);
        await using var other = await rig.ClientAsync("103");
        // Both rooms match TOURAMENT_ID=RDC and the cash room is made first. Player 102 must be
        // led past it to the free room, while 103, with the same request, must get it.
        var cashRoom = await owner.OpenRoomAsync(6, Map("TOURAMENT_ID=RDC;GameType=1;Price=5"));
        var freeRoom = await owner.OpenRoomAsync(6, Map("TOURAMENT_ID=RDC;GameType=3;Price=0"));

        var unverified = await player.JoinByPropertiesAsync(("TOURAMENT_ID", "RDC"));
        var verified = await other.JoinByPropertiesAsync(("TOURAMENT_ID", "RDC"));

        Assert.Equal((0, freeRoom), (Code(unverified), unverified.GetProperty("room").GetString()));
        Assert.Equal((0, cashRoom), (Code(verified), verified.GetProperty("room").GetString()));
    }

    [Fact]
    public async Task A_cash_table_is_refused_when_the_account_cannot_be_checked()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var owner = await rig.ClientAsync(Verified);
        var cashRoom = await owner.OpenRoomAsync(6, Map("GameType=1;Price=5"));
        var freeRoom = await owner.OpenRoomAsync(6, Map("GameType=3;Price=0"));
        await using var player = await rig.ClientAsync("103");
        // Switched on only after both rooms exist and both players are connected, so the failure
        // meets just the requests below. Player 103 was not marked unverified, so the refusals
        // come from the failed check.
        rig.Sessions.CheckFails = true;

        var cash = await player.JoinAsync(cashRoom);
        // GameType=1 is enough to need the account check, even with no Price given.
        var created = await player.AskAsync("create-room", ("name", "RDC"), ("owner", "VovoZererarevo"), ("maxUsers", 2), ("props", Props(Map("GameType=1"))));
        var free = await player.JoinAsync(freeRoom);

        Assert.Equal((4, 4), (Code(cash), Code(created)));
        // The free room opens although the check still fails, so an account service that is down
        // does not stop free play.
        Assert.Equal(0, Code(free));
    }

    [Fact]
    public async Task Against_the_real_backend_a_number_verified_by_code_opens_cash_tables_and_an_unverified_one_gets_the_documented_message()
    {
        // Port 0 lets the system pick a free port; the clients read the chosen one from
        // live.Server.RoomPort.
        await using var live = await LiveServer.StartAsync(o => o with { RoomPort = 0, Rooms = new RoomOptions { AppKey = RoomRig.AppKey } });
        var (asha, ashaSession) = await live.RegisterVerifiedAsync("Asha Verified", "9320000001");
        // Registered without the verification step, which is the one thing the cash rule should
        // hold against this player.
        var (ravi, raviSession) = await live.RegisterAsync("Ravi Skipped", "9320000002");
        var (meera, meeraSession) = await live.RegisterVerifiedAsync("Meera Verified", "9320000003");
        // The host's ledger holds a cash seat: the verified players have money to sit with.
        await live.GiveDepositAsync(asha, 1000m);
        await live.GiveDepositAsync(meera, 1000m);
        await using var a = await RoomClient.OpenAsync(live.Server.RoomPort);
        await using var r = await RoomClient.OpenAsync(live.Server.RoomPort);
        await using var m = await RoomClient.OpenAsync(live.Server.RoomPort);
        Assert.Equal(0, await a.ConnectAsync(asha, ashaSession));
        Assert.Equal(0, await r.ConnectAsync(ravi, raviSession));
        Assert.Equal(0, await m.ConnectAsync(meera, meeraSession));
        var cash = Map("TOURAMENT_ID=RDC;GameType=1;Verient=1;VerientType=0;Table=2;GameMode=1;Price=5");
        var free = Map("TOURAMENT_ID=RDC;GameType=3;Verient=1;VerientType=0;Table=2;GameMode=1;Price=0");

        // The room has two seats and Asha takes one. Meera's join further down can therefore
        // succeed only if Ravi's refused join took no seat.
        var cashRoom = await a.OpenRoomAsync(2, cash);
        var refusedCreate = await r.AskAsync("create-room", ("name", "RDC"), ("owner", "VovoZererarevo"), ("maxUsers", 2), ("props", Props(cash)));
        var refusedJoin = await r.JoinAsync(cashRoom);
        var freeRoom = await r.OpenRoomAsync(2, free);
        var cashJoin = await m.JoinByPropertiesAsync(cash);

        foreach (var (op, reply) in new[] { ("create-room-done", refusedCreate), ("join-room-done", refusedJoin) })
        {
            Assert.Equal((op, 3, "cash_not_allowed"), (Op(reply), Code(reply), Reason(reply)));
            // The text is written out in full because it is what the player reads; a change of
            // wording on the server has to be made here too.
            Assert.Equal("Please verify your mobile number first: cash games, adding cash and withdrawals need a verified number.",
                reply.GetProperty("message").GetString());
        }

        Assert.Equal((0, cashRoom), (Code(cashJoin), cashJoin.GetProperty("room").GetString()));
        // A verified player may sit at the free table as well, here while still seated at the cash
        // one.
        Assert.Equal(0, Code(await a.JoinAsync(freeRoom)));
    }

    /// <summary>
    /// Holds for the rig's fake sessions only, whose refusal text is a constant; the live test
    /// compares the backend's own text.
    /// </summary>
    private static void AssertRefused(string op, JsonElement reply, string why)
    {
        Assert.True((op, 3, "cash_not_allowed") == (Op(reply), Code(reply), Reason(reply)), why + ": " + reply.GetRawText());
        Assert.Equal(RoomRig.FakeSessions.CashRefusal, reply.GetProperty("message").GetString());
    }

    /// <summary>
    /// "GameType=1;Price=5" becomes ("GameType", "1") and ("Price", "5"). Each part needs its
    /// equals sign, or p[1] throws, and text after a second one would be dropped.
    /// </summary>
    private static (string, string)[] Map(string map) =>
        [.. map.Split(';').Select(p => p.Split('=')).Select(p => (p[0], p[1]))];
}
