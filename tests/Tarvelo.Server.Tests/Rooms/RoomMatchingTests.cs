/*
 * Checks how players find rooms by properties and how seats and rooms come and go. Each test
 * starts its own rig, opens rooms through RoomClient and lets other users join by property map or
 * room id, then looks at the reply code and the room returned. The cases cover equal, differing
 * and partial maps, full rooms, seats freed by leaving, joins racing for the last seats, and rooms
 * that expire unjoined. The expiry test moves the rig's fake clock and polls with Until.
 */
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomMatchingTests
{
    // A free Points table for two, as the game builds its room properties.
    private static readonly (string, string)[] FreePointsForTwo =
        [("TOURAMENT_ID", "RDC"), ("GameType", "3"), ("Verient", "1"), ("VerientType", "0"), ("Table", "2"), ("GameMode", "1"), ("Price", "0")];

    /// <summary>
    /// Each row names the property to change, its new value and whether the two players should
    /// still meet. "same map" is no property name, so that row changes nothing and its null is not
    /// used.
    /// </summary>
    public static TheoryData<string, string?, bool> Requests => new()
    {
        { "same map", null, true },
        { "GameType", "1", false },
        { "Verient", "3", false },
        { "VerientType", "101", false },
        { "Table", "6", false },
        { "GameMode", "2", false },
        { "Price", "0.5", false },
        { "TOURAMENT_ID", "77", false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Equal_property_maps_meet_and_one_differing_property_keeps_them_apart(string changed, string? value, bool meet)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, FreePointsForTwo);

        // Swaps the value of the one pair whose key matches: for "Table" and "6" the request has
        // seven pairs, six of them equal to the room's.
        var wanted = FreePointsForTwo.Select(p => p.Item1 == changed ? (p.Item1, value!) : p).ToArray();
        var reply = await b.JoinByPropertiesAsync(wanted);

        Assert.Equal("join-room-done", Op(reply));
        if (meet)
        {
            Assert.Equal(0, Code(reply));
            Assert.Equal(room, reply.GetProperty("room").GetString());
            Assert.Equal(["101", "102"], reply.GetProperty("users").EnumerateArray().Select(u => u.GetString()).Order());
            await a.EventAsync("user-joined-room", room, "102");
        }
        else
        {
            Assert.Equal(2, Code(reply));
            Assert.Equal("no_match", Reason(reply));
        }
    }

    [Fact]
    public async Task A_request_naming_fewer_properties_matches_a_room_whose_values_equal_those_it_names()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var tournament = await a.OpenRoomAsync(6, ("TOURAMENT_ID", "55"));
        // A decoy: its TOURAMENT_ID is "RDC", so neither "55" nor "56" may lead to it.
        await a.OpenRoomAsync(2, FreePointsForTwo);

        var joined = await b.JoinByPropertiesAsync(("TOURAMENT_ID", "55"));
        // No room carries this value, so the search ends with code 2 rather than settling for a
        // near match.
        var other = await c.JoinByPropertiesAsync(("TOURAMENT_ID", "56"));

        Assert.Equal(tournament, joined.GetProperty("room").GetString());
        Assert.Equal(2, Code(other));
    }

    [Fact]
    public async Task A_full_room_is_passed_over_for_the_next_matching_one()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        await using var d = await rig.ClientAsync("104");
        var full = await a.OpenRoomAsync(2, FreePointsForTwo);
        Assert.Equal(full, (await b.JoinByPropertiesAsync(FreePointsForTwo)).GetProperty("room").GetString());

        // With the sole matching room full, a search by properties answers 2, the same code as
        // when nothing matches.
        Assert.Equal(2, Code(await c.JoinByPropertiesAsync(FreePointsForTwo)));
        var second = await d.OpenRoomAsync(2, FreePointsForTwo);
        var reply = await c.JoinByPropertiesAsync(FreePointsForTwo);

        Assert.Equal(0, Code(reply));
        Assert.Equal(second, reply.GetProperty("room").GetString());
        // Asking for the full room by its id answers 6 instead, so a client can tell "full" from
        // "not found" only this way.
        Assert.Equal(6, Code(await d.JoinAsync(full)));
    }

    [Fact]
    public async Task A_seat_freed_by_leaving_is_offered_again_and_the_last_leave_closes_the_room()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var room = await a.OpenRoomAsync(2, FreePointsForTwo);
        await b.EnterAsync(room);

        var left = await b.AskAsync("leave-room", ("room", room));
        // Waiting for this event makes sure the room has given up b's seat before c looks for one.
        await a.EventAsync("user-left-room", room, "102");
        var retaken = await c.JoinByPropertiesAsync(FreePointsForTwo);

        Assert.Equal(("leave-room-done", 0), (Op(left), Code(left)));
        Assert.Equal(room, retaken.GetProperty("room").GetString());

        Assert.Equal(0, Code(await a.AskAsync("leave-room", ("room", room))));
        Assert.Equal(0, Code(await c.AskAsync("leave-room", ("room", room))));
        // The clock has not moved, so the room is gone because its last user left, not because a
        // grace ran out.
        var again = await b.JoinAsync(room);
        Assert.Equal((2, "no_such_room"), (Code(again), Reason(again)));
    }

    [Fact]
    public async Task Concurrent_joiners_never_overfill_a_room()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var owner = await rig.ClientAsync("100");
        // The owner sits in one of the 4 seats, which leaves 3 for the 12 joiners.
        var room = await owner.OpenRoomAsync(4, ("Table", "4"));
        var clients = await Task.WhenAll(Enumerable.Range(1, 12).Select(i => rig.ClientAsync((200 + i).ToString())));

        // The joins are sent together, so they compete for the same seats inside the server.
        var replies = await Task.WhenAll(clients.Select(c => c.JoinByPropertiesAsync(("Table", "4"))));

        // Three successes must all name this room; the other 12 - 3 = 9 find no match.
        Assert.Equal(3, replies.Count(r => Code(r) == 0 && r.GetProperty("room").GetString() == room));
        Assert.Equal(9, replies.Count(r => Code(r) == 2));
        foreach (var c in clients)
        {
            await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_created_room_nobody_joins_is_removed_after_the_grace()
    {
        await using var rig = await RoomRig.StartAsync(o => o with { EmptyRoomGrace = TimeSpan.FromSeconds(60) });
        await using var a = await rig.ClientAsync("101");
        await a.CreateAsync(2, ("Table", "2"));
        var kept = await a.CreateAsync(2, ("Table", "2"));
        // Entering at 59 seconds saves the second room just before the grace of 60 ends; the first
        // stays unjoined.
        rig.Time.Advance(TimeSpan.FromSeconds(59));
        await a.EnterAsync(kept);

        // Now 61 seconds have passed for both rooms, and the entered one must survive.
        rig.Time.Advance(TimeSpan.FromSeconds(2));

        await Until(() => rig.Rooms.Server.RoomCount == 1);
        // Until gives up silently, so this assertion is what fails the test if the unjoined room
        // remains.
        Assert.Equal(1, rig.Rooms.Server.RoomCount);
    }

    /// <summary>
    /// The two rows lie just outside the range 1 to 64. The Table value is valid, so the refusal
    /// comes from the asked number, even though that number does not decide the seats.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(65)]
    public async Task A_room_with_an_impossible_seat_count_is_not_created(int maxUsers)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");

        var reply = await a.AskAsync("create-room", ("name", "RDC"), ("owner", "VovoZererarevo"), ("maxUsers", maxUsers), ("props", Props(("Table", "2"))));

        Assert.Equal(("create-room-done", 7), (Op(reply), Code(reply)));
    }

    // The grace timer posts to the room's own mailbox; give the actor a moment to act on it.
    private static async Task Until(Func<bool> done)
    {
        // Gives up after about 2 seconds of real time, 100 times 20 ms.
        for (var i = 0; i < 100 && !done(); i++)
        {
            await Task.Delay(20);
        }
    }
}
