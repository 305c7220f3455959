using System.Diagnostics;
using Tarvelo.Realtime;
using Tarvelo.Wire;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>
/// Whole games on the real servers: signed-in players with the client library's own room client and
/// board, each played by a script that decides from its board and acts through its controls. Every
/// player's received messages are then held to the rules: secrecy, order, the fair shuffle.
/// </summary>
public sealed class WholeGameTests
{
    [Theory]
    [InlineData(Variant.Points, 0, 2, 1)]
    [InlineData(Variant.Points, 0, 6, 2)]
    [InlineData(Variant.Pool, PoolLimit.Points101, 2, 3)]
    [InlineData(Variant.Pool, PoolLimit.Points101, 6, 4)]
    [InlineData(Variant.Deal, DealCount.BestOfTwo, 2, 5)]
    [InlineData(Variant.Deal, DealCount.BestOfTwo, 6, 6)]
    public async Task Scripted_players_play_a_practice_game_to_its_end_and_each_received_only_what_the_rules_allow(int variant, int value, int seats, int seed)
    {
        await using var rig = await RoomRig.StartAsync(seed);
        var players = new List<Player>();
        try
        {
            for (var i = 0; i < seats; i++)
            {
                var player = new Player(rig, "Player" + (char)('A' + i));
                players.Add(player);
                await player.SignUpAsync($"94{seed:D2}00{i:D4}");
            }

            // One after the other, as people come: the first finds no table and opens one, the others join it.
            foreach (var player in players)
            {
                player.OpenBoard(GameType.Practice, variant, value, seats);
                player.Advance(1.0);
                await player.UntilAsync(() => player.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE, player.Name + " seated");
            }

            var room = players[0].OpenSlot!.teID.Text;
            Assert.All(players, p => Assert.Equal(room, p.OpenSlot!.teID.Text));
            var scripts = players.Select(p => new TableScript(p)).ToList();

            await PlayAsync(rig, scripts, () => scripts.All(s => s.SawGameEnd));

            foreach (var script in scripts)
            {
                var me = script.Player.User.ID;
                var got = script.Got;
                Assert.True(DealAudit.Check(me, got) >= (variant == Variant.Deal ? value : 1), script.Player.Name + ": too few deals checked");
                // Played by the rules: never refused, never out of time, no wrong show.
                Assert.Empty(got.OfType<NotificationMessage>());
                // Someone showed each deal, with a hand arranged by the group control.
                Assert.NotEmpty(got.OfType<VerdictMessage>());
                Assert.All(got.OfType<VerdictMessage>(), v => Assert.True(v.IsValid, v.Player + " showed wrongly"));
                Assert.Equal(variant == Variant.Points ? 0 : 1, got.OfType<WinnerMessage>().Count(w => w.Player == me));
                Assert.Equal(0, script.Player.Dispatcher!.FaultCount);
                // The table knew everyone by his account's name, and had no one else.
                var seatsSeen = got.OfType<RoomInfoMessage>().Last().RoomData;
                Assert.Equal(players.Select(p => (p.User.ID, p.Name)).Order(), seatsSeen.Select(s => (s.PlayerId, s.DisplayName)).Order());
            }

            // Every player saw the same deals, one commitment each.
            Assert.Single(scripts.Select(s => string.Join(",", s.Got.OfType<DealCommitMessage>().Select(c => c.Hash))).Distinct());
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    /// <summary>
    /// Runs every board a tenth of a second at a time (its frames and fixed steps) and lets each script
    /// act; once nothing has moved for a moment (no message, no move, no card in flight), the room
    /// server's clock steps on half a second.
    /// </summary>
    internal static async Task PlayAsync(RoomRig rig, IReadOnlyList<TableScript> scripts, Func<bool> done)
    {
        var idle = Stopwatch.StartNew();
        var heard = 0;
        var clockSteps = 0;
        var run = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(run.Elapsed < TimeSpan.FromMinutes(3), $"the game did not end; after {clockSteps} steps of the clock: {Describe(scripts)}");
            var acted = false;
            foreach (var script in scripts)
            {
                script.Player.Clock.Advance(0.1);
                acted |= script.Step();
            }

            await Task.Delay(1);
            var now = scripts.Sum(s => s.Player.Heard.Count);
            var moving = scripts.Any(s => s.Player.Dispatcher is { } d && (d.cardStack.Busy > 0 || d.Hand.HandAnimationRunning));
            if (acted || moving || now != heard)
            {
                heard = now;
                idle.Restart();
                continue;
            }

            if (idle.ElapsedMilliseconds < 10)
            {
                continue;
            }

            rig.Time.Advance(TimeSpan.FromSeconds(0.5));
            clockSteps++;
            idle.Restart();
        }
    }

    private static string Describe(IReadOnlyList<TableScript> scripts) =>
        string.Join("; ", scripts.Select(s => $"{s.Player.Name} state {s.Player.Dispatcher?.roomManager.gameState} last {string.Join(" ", s.Got.TakeLast(6).Select(m => m.Tag))}"));
}
