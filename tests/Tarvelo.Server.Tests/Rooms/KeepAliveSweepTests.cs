/*
 * Drives KeepAliveSweep on a fake clock, so that long runs of pings, pongs and expiries are
 * checked without real waiting. The sweep tests add Link objects to a sweep, advance the clock,
 * directly or through RunFor, and then look at the texts the links recorded. Timers on the fake
 * clock fire inside Advance, so the events of a step are already there when it returns. A Link
 * counts seconds from its own creation, so it has to be created at the moment it is added for its
 * times to read as time since joining.
 */
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class KeepAliveSweepTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// In the last row the frame at 33 comes before 35 (the ping at 15 plus 20 s), so the link
    /// survives. The first ping with nothing after it is then the one at 45, which gives 45 + 20 =
    /// 65.
    /// </summary>
    public static TheoryData<string, int[], string[]> Links => new()
    {
        // What the client sends (seconds after it joined, heard by the next tick), and what the sweep does to it.
        { "silent: pinged at 15 and 30, given up 20 s after the first ping", [], ["ping 15", "ping 30", "expired 35"] },
        { "answers each ping within a second: pinged every interval, never given up", [16, 31, 46, 61], ["ping 15", "ping 30", "ping 45", "ping 60", "ping 75"] },
        { "heard only before the first ping: that does not answer it", [5, 14], ["ping 15", "ping 30", "expired 35"] },
        { "answers the first ping late, within the timeout, then falls silent", [33], ["ping 15", "ping 30", "ping 45", "ping 60", "expired 65"] },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_is_pinged_every_interval_and_given_up_when_nothing_follows_a_ping_within_the_timeout(string why, int[] heardAt, string[] expected)
    {
        var clock = new FakeTimeProvider();
        using var sweep = new KeepAliveSweep(Interval, Timeout, clock);
        var link = new Link(clock);
        sweep.Add(link);

        // 80 s reaches past the latest expiry in the table (65) and stops short of 95, when the
        // unanswered ping at 75 in the second row would run out.
        RunFor(clock, TimeSpan.FromSeconds(80), link, heardAt);

        Assert.True(expected.SequenceEqual(link.Events), $"{why}: {string.Join(", ", link.Events)}");
        // A link that was given up must have left the sweep by itself, as the test never calls
        // Remove.
        Assert.Equal(expected[^1].StartsWith("expired", StringComparison.Ordinal) ? 0 : 1, sweep.Count);
    }

    [Fact]
    public void Without_a_timeout_links_get_a_heartbeat_pong_and_are_never_given_up_and_with_no_interval_nothing_is_sent()
    {
        var clock = new FakeTimeProvider();
        using var heartbeat = new KeepAliveSweep(Interval, TimeSpan.Zero, clock);
        using var off = new KeepAliveSweep(TimeSpan.Zero, Timeout, clock);
        var beating = new Link(clock);
        var quiet = new Link(clock);
        heartbeat.Add(beating);
        off.Add(quiet);

        // No frames are heard here, so the link passed in only lends its start time; both sweeps
        // run on this one clock.
        RunFor(clock, TimeSpan.FromSeconds(50), beating, []);

        Assert.Equal(["pong 15", "pong 30", "pong 45"], beating.Events);
        Assert.Empty(quiet.Events);
    }

    [Fact]
    public void A_removed_link_is_left_alone_and_links_added_later_keep_their_own_times()
    {
        var clock = new FakeTimeProvider();
        using var sweep = new KeepAliveSweep(Interval, Timeout, clock);
        var gone = new Link(clock);
        var early = new Link(clock);
        sweep.Add(gone);
        sweep.Add(early);
        sweep.Remove(gone);
        clock.Advance(TimeSpan.FromSeconds(7));
        var late = new Link(clock);
        sweep.Add(late);

        // Ends at 47 s on the clock. The early link answered its first ping at 16, and its ping at
        // 30 would run out only at 50, so it is still held at the end.
        RunFor(clock, TimeSpan.FromSeconds(40), early, [16]);

        Assert.Empty(gone.Events);
        Assert.Equal(["ping 15", "ping 30", "ping 45"], early.Events);
        // Joined 7 s later: its times count from its own start (22, 37 and 42 on the early link's clock).
        Assert.Equal(["ping 15", "ping 30", "expired 35"], late.Events);
        Assert.Equal(1, sweep.Count);
    }

    [Fact]
    public void An_interval_shorter_than_the_shortest_tick_pings_every_tick()
    {
        var clock = new FakeTimeProvider();
        using var sweep = new KeepAliveSweep(TimeSpan.FromMilliseconds(5), TimeSpan.Zero, clock);
        var link = new Link(clock);
        sweep.Add(link);

        for (var i = 0; i < 5; i++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(10));
        }

        Assert.Equal(5, link.Events.Count);
    }

    /// <summary>
    /// A tenth of 15 s is 1.5 s, cut to 1000 ms; a tenth of 1 s is 100 ms; a tenth of 0.05 s is 5
    /// ms, raised to 10 ms. A zero timeout does not count as the shorter time, or the last row
    /// would give the lower bound instead of 1000 ms.
    /// </summary>
    [Theory]
    [InlineData(15, 20, 1000)]
    [InlineData(1, 2, 100)]
    [InlineData(0.05, 0, 10)]
    [InlineData(3600, 0, 1000)]
    public void The_pass_runs_a_tenth_of_the_shorter_time_apart_within_bounds(double intervalSeconds, double timeoutSeconds, int tickMs) =>
        Assert.Equal(TimeSpan.FromMilliseconds(tickMs), KeepAliveSweep.TickFor(TimeSpan.FromSeconds(intervalSeconds), TimeSpan.FromSeconds(timeoutSeconds)));

    // Moves the clock a tenth of a second at a time, as a client would be heard at any moment.
    private static void RunFor(FakeTimeProvider clock, TimeSpan length, Link heard, int[] heardAt)
    {
        var start = clock.GetUtcNow();
        var step = TimeSpan.FromMilliseconds(100);
        while (clock.GetUtcNow() - start < length)
        {
            clock.Advance(step);
            var at = (clock.GetUtcNow() - heard.Since).TotalSeconds;
            // Half a step of tolerance lets each listed second match one step only.
            if (heardAt.Any(s => Math.Abs(at - s) < 0.05))
            {
                heard.Hear();
            }
        }
    }

    private sealed class Link(FakeTimeProvider clock) : IKeepAliveLink
    {
        private bool _heard;

        public DateTimeOffset Since { get; } = clock.GetUtcNow();

        public List<string> Events { get; } = [];

        public void Hear() => _heard = true;

        /// <summary>
        /// Reading clears the flag, so one frame counts for one look and cannot answer a later
        /// ping.
        /// </summary>
        public bool TakeHeard()
        {
            var heard = _heard;
            _heard = false;
            return heard;
        }

        public void SendKeepAlive(bool ping) => Events.Add($"{(ping ? "ping" : "pong")} {Seconds()}");

        public void KeepAliveExpired() => Events.Add($"expired {Seconds()}");

        private long Seconds() => (long)Math.Round((clock.GetUtcNow() - Since).TotalSeconds);
    }
}
