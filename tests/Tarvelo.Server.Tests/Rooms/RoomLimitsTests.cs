/*
 * Checks the limits on creating rooms: seats fixed by the table property, unjoined rooms per user,
 * creations per minute and the rooms held back near the maximum. Most tests start their own rig,
 * send requests through RoomClient and compare the reply's code and reason. Two work without a
 * server: one drives CreateRate directly, the other reads and validates the settings. Time limits
 * are crossed by advancing a fake clock; where a room must then vanish, Until polls for it,
 * because the removal happens on another task.
 */
using Microsoft.Extensions.Configuration;
using Tarvelo.Server.Rooms;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>What one user may do to the room directory: table seats, unjoined rooms, creations per minute, the reserve.</summary>
public sealed class RoomLimitsTests
{
    /// <summary>
    /// Only the seat count varies, so two calls with the same seats give equal maps, and a join by
    /// properties finds a room created with them.
    /// </summary>
    private static (string, string)[] Table(string seats) =>
        [("TOURAMENT_ID", "RDC"), ("GameType", "2"), ("Verient", "1"), ("VerientType", "0"), ("Table", seats), ("GameMode", "1"), ("Price", "0")];

    /// <summary>
    /// The rows ask for both too few and too many seats; the Table value wins each time, so asking
    /// 64 for a table of 6 yields 6.
    /// </summary>
    [Theory]
    [InlineData(1, "2", 2)]
    [InlineData(1, "6", 6)]
    [InlineData(6, "2", 2)]
    [InlineData(64, "6", 6)]
    public async Task A_table_has_its_games_seats_whatever_the_create_asked(int asked, string seats, int real)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");

        var reply = await a.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", asked), ("props", Props(Table(seats))));

        Assert.Equal(0, Code(reply));
        Assert.Equal(real, reply.GetProperty("maxUsers").GetInt32());
    }

    [Fact]
    public async Task Two_players_joining_by_properties_meet_at_a_table_created_with_one_seat()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var spoiler = await rig.ClientAsync("666");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        // If the single seat asked for here were honoured, the second joiner below would be turned
        // away from this room.
        var room = await spoiler.AskAsync("create-room", ("name", "RDC"), ("owner", "X"), ("maxUsers", 1), ("props", Props(Table("2"))));

        var first = await b.JoinByPropertiesAsync(Table("2"));
        var second = await c.JoinByPropertiesAsync(Table("2"));

        Assert.Equal((0, 0), (Code(first), Code(second)));
        Assert.Equal(room.GetProperty("room").GetString(), first.GetProperty("room").GetString());
        Assert.Equal(first.GetProperty("room").GetString(), second.GetProperty("room").GetString());
        // The list holds just the two joiners: creating a room does not seat its creator, so 666
        // takes up neither place.
        Assert.Equal(["102", "103"], second.GetProperty("users").EnumerateArray().Select(u => u.GetString()).Order());
    }

    /// <summary>
    /// The flag says whether the creator may create again after the event; the text selects the
    /// branch of the switch in the test.
    /// </summary>
    public static TheoryData<string, bool> WhatFreesAPlace => new()
    {
        { "another user joins one", true },
        { "one is removed after the grace", true },
        { "its creator joins one himself", false },
    };

    [Theory]
    [MemberData(nameof(WhatFreesAPlace))]
    public async Task A_user_holds_only_a_few_rooms_nobody_else_has_joined(string what, bool frees)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { MaxUnjoinedRoomsPerUser = 2, EmptyRoomGrace = TimeSpan.FromSeconds(60) });
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        // Two rooms created and not entered bring the user exactly to the limit of 2.
        var first = await a.CreateAsync(4, ("Table", "4"));
        await a.CreateAsync(4, ("Table", "4"));

        // Both requests go out before anything is freed: the first must hit the limit, and the
        // second shows that the count is kept per user.
        var refused = await a.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 4), ("props", Props(("Table", "4"))));
        var otherUser = await b.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 4), ("props", Props(("Table", "4"))));
        switch (what)
        {
            case "another user joins one":
                await b.EnterAsync(first);
                break;
            case "one is removed after the grace":
                // 61 seconds is just past the grace of 60. Both rooms of a and the one of b are
                // unjoined, so the count has to fall to 0.
                rig.Time.Advance(TimeSpan.FromSeconds(61));
                await Until(() => rig.Rooms.Server.RoomCount == 0);
                break;
            default:
                // The creator's own entry leaves the room counted as unjoined by others, so the
                // next creation is still refused with code 3.
                await a.EnterAsync(first);
                break;
        }

        var again = await a.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 4), ("props", Props(("Table", "4"))));

        Assert.Equal((3, "too_many_unjoined"), (Code(refused), Reason(refused)));
        Assert.False(string.IsNullOrEmpty(refused.GetProperty("message").GetString()));
        Assert.Equal(0, Code(otherUser));
        Assert.Equal(frees ? 0 : 3, Code(again));
    }

    [Fact]
    public async Task Creating_is_limited_per_user_and_connecting_again_does_not_reset_it()
    {
        // Two a minute with a burst of 2 means two at once, then one more per 30 seconds. The
        // unjoined limit is raised to 10 so that it cannot be what refuses.
        await using var rig = await RoomRig.StartAsync(o => o with { CreatesPerMinute = 2, CreateBurst = 2, MaxUnjoinedRoomsPerUser = 10 });
        // Not declared with await using, because this client is closed midway so that the same
        // user can connect again.
        var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await a.CreateAsync(2, ("Table", "2"));
        await a.CreateAsync(2, ("Table", "2"));

        var third = await a.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 2), ("props", Props(("Table", "2"))));
        await b.CreateAsync(2, ("Table", "2"));
        await a.DisposeAsync();
        await using var again = await rig.ClientAsync("101");
        var afterReconnect = await again.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 2), ("props", Props(("Table", "2"))));
        // Half a minute at 2 a minute refills one creation: the next request spends it and the one
        // after finds the bucket empty again.
        rig.Time.Advance(TimeSpan.FromSeconds(30));
        var later = await again.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 2), ("props", Props(("Table", "2"))));
        var tooSoon = await again.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 2), ("props", Props(("Table", "2"))));

        Assert.Equal((3, "creating_too_fast"), (Code(third), Reason(third)));
        Assert.Equal((3, "creating_too_fast"), (Code(afterReconnect), Reason(afterReconnect)));
        Assert.Equal(0, Code(later));
        Assert.Equal(3, Code(tooSoon));
    }

    [Fact]
    public void Buckets_that_have_filled_again_are_swept_out()
    {
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        // With a burst of 1, one take empties a user's bucket, and at 60 a minute it is full again
        // after a second.
        var rate = new CreateRate(60, 1, time);
        for (var i = 0; i < 5000; i++)
        {
            Assert.True(rate.TryTake("u" + i));
        }

        Assert.False(rate.TryTake("u0"));
        time.Advance(TimeSpan.FromSeconds(61));
        // By this take the 5000 older buckets are full again and can be dropped, which leaves the
        // one just made for "late".
        Assert.True(rate.TryTake("late"));

        Assert.Equal(1, rate.Tracked);
        // A swept user starts over with a full bucket, the same as if the old one had been kept.
        Assert.True(rate.TryTake("u0"));
    }

    [Fact]
    public async Task The_last_rooms_are_kept_for_users_who_already_sit_somewhere()
    {
        // With 4 rooms at most and 2 in reserve, users without a seat can create until 2 rooms
        // exist.
        await using var rig = await RoomRig.StartAsync(o => o with { MaxRooms = 4, RoomReserve = 2 });
        await using var seated = await rig.ClientAsync("100");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        await using var d = await rig.ClientAsync("104");
        // Opening seats the creator, which later entitles this user to the reserve; b merely
        // creates, leaving a room with free seats. Together they use up the 2 unreserved rooms.
        var table = await seated.OpenRoomAsync(2, ("Table", "2"));
        await b.CreateAsync(2, ("Table", "3"));

        var newcomer = await c.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 2), ("props", Props(("Table", "2"))));
        var fromTheTable = await seated.AskAsync("create-room", ("name", "RDC"), ("owner", "Vovo"), ("maxUsers", 2), ("props", Props(("Table", "2"))));
        // Joining creates nothing, so d gets in although the reserve is reached. Table "3" leads
        // to b's room, not to the one with the seated user.
        var joined = await d.JoinByPropertiesAsync(("Table", "3"));

        Assert.Equal((5, "too_many_rooms"), (Code(newcomer), Reason(newcomer)));
        Assert.Equal(0, Code(fromTheTable));
        Assert.Equal(0, Code(joined));
        Assert.NotEqual(table, joined.GetProperty("room").GetString());
    }

    [Fact]
    public void The_room_limits_read_from_their_settings_and_refuse_what_cannot_work()
    {
        var section = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Rooms:MaxRooms"] = "500",
            ["Rooms:RoomReserve"] = "50",
            ["Rooms:MaxUnjoinedRoomsPerUser"] = "2",
            ["Rooms:CreatesPerMinute"] = "4",
            ["Rooms:CreateBurst"] = "3",
        }).Build().GetSection(RoomSettings.Section);

        var o = RoomSettings.Read(section);
        var defaults = new RoomOptions();

        // The five values all differ, so a setting read into the wrong property would show up
        // here.
        Assert.Equal((500, 50, 2, 4, 3), (o.MaxRooms, o.RoomReserve, o.MaxUnjoinedRoomsPerUser, o.CreatesPerMinute, o.CreateBurst));
        Assert.Equal((null, 3, 10, 5), (defaults.RoomReserve, defaults.MaxUnjoinedRoomsPerUser, defaults.CreatesPerMinute, defaults.CreateBurst));
        // A reserve equal to the maximum would leave 500 - 500 = 0 rooms for newcomers. The with
        // copies leave o unchanged, so each case breaks a single setting.
        Assert.Throws<ArgumentException>(() => (o with { RoomReserve = 500 }).Validate());
        Assert.Throws<ArgumentException>(() => (o with { MaxUnjoinedRoomsPerUser = 0 }).Validate());
        Assert.Throws<ArgumentException>(() => (o with { CreatesPerMinute = 0 }).Validate());
    }

    // The grace timer posts to the room's own mailbox; give the actor a moment to act on it.
    private static async Task Until(Func<bool> done)
    {
        // Waits about 2 seconds of real time at most, 200 times 10 ms, and returns without failing
        // when that runs out; the caller's later assertions reveal it.
        for (var i = 0; i < 200 && !done(); i++)
        {
            await Task.Delay(10);
        }
    }
}
