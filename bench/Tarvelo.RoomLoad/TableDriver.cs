/*
 * Drives one load run from server start to exit code and prints the figures between two snapshots
 * of running counters. After seating, two sets of loops share the clients: the receive loops
 * follow each hand and turn and set when a draw is due, and the player loops poll that time and
 * send. Receive loops may start only after seating, because seating reads its replies from the
 * same link. At the end the live heap is asked for while play goes on, then the player loops are
 * cancelled, the links closed, and only then the receive loops awaited.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tarvelo.RoomLoad;

/// <summary>
/// The table run: clients seated six to a practice table play real deals through the engine at a
/// person's pace, and the run reports how fast a move is answered and what the server spends per
/// thousand seated players.
/// </summary>
internal static class TableDriver
{
    /// <summary>
    /// Must agree with the table size and maxUsers that TableClient sends. The last group may be
    /// smaller: 10 clients make groups of 6 and 4.
    /// </summary>
    private const int Seats = 6;

    public static async Task<int> RunAsync(LoadOptions o)
    {
        var (server, port) = await ServerProcess.StartAsync(o.ServerGc, ["--tables"]).ConfigureAwait(false);
        using var _ = server;
        var uri = new Uri($"ws://127.0.0.1:{port}/");
        var clients = Enumerable.Range(0, o.Clients).Select(i => new TableClient(i)).ToArray();
        var answers = new LatencyHistogram();
        var measuring = false;
        // In stopwatch ticks, as DrawDue is compared with timestamps; multiplying before dividing
        // keeps waits shorter than a second from becoming 0.
        var turnWait = Stopwatch.Frequency * o.TurnWaitMs / 1000;

        var seating = Stopwatch.StartNew();
        // Limits groups, not clients: a group holds one slot while its members seat one after
        // another, so that is also the most connects under way at once.
        using (var limit = new SemaphoreSlim(o.ConnectConcurrency))
        using (var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5)))
        {
            // A group seats in order, its first opening a table, so there is always a seat to find by properties.
            var groups = clients.Chunk(Seats).Select(members => Task.Run(async () =>
            {
                await limit.WaitAsync(deadline.Token).ConfigureAwait(false);
                try
                {
                    foreach (var c in members)
                    {
                        await c.ConnectAsync(uri, deadline.Token).ConfigureAwait(false);
                        await c.SeatAsync(c == members[0], deadline.Token).ConfigureAwait(false);
                    }
                }
                finally
                {
                    limit.Release();
                }
            }));
            await Task.WhenAll(groups).ConfigureAwait(false);
        }

        var tables = clients.Select(c => c.Room).Distinct().Count();
        Console.WriteLine($"seated {o.Clients} clients at {tables} tables in {seating.Elapsed.TotalSeconds:F1} s");
        // The lambda reads the captured local on every answer, so flipping it below takes effect
        // in loops already running.
        var receivers = clients.Select(c => Task.Run(() => c.ReceiveLoopAsync(() => Volatile.Read(ref measuring), answers, turnWait))).ToArray();
        using var stop = new CancellationTokenSource();
        var players = StartPlayers(clients, stop.Token);

        await Task.Delay(TimeSpan.FromSeconds(o.WarmupSeconds)).ConfigureAwait(false);
        long Sum(Func<TableClient, long> f) => clients.Sum(f);
        var (moves0, reports0) = (Sum(c => Volatile.Read(ref c.Moves)), Sum(c => Volatile.Read(ref c.Reports)));
        var (cpu0, _) = CpuTime.OfThisProcess();
        var driverPaused0 = GC.GetTotalPauseDuration();
        var driverAllocated0 = GC.GetTotalAllocatedBytes();
        // These come from the last MEM line read, not from this instant, so the server's window
        // can be offset slightly from the clock's.
        var (serverCpu0, serverUser0, allocated0, paused0) = (server.CpuMs, server.UserCpuMs, server.Allocated, server.GcPauseMs);
        var clock = Stopwatch.StartNew();
        // Raised only after the baselines are taken; an answer counts by when it arrives, even if
        // its move was sent during warm-up.
        Volatile.Write(ref measuring, true);
        await Task.Delay(TimeSpan.FromSeconds(o.Seconds)).ConfigureAwait(false);
        Volatile.Write(ref measuring, false);
        var elapsed = clock.Elapsed.TotalSeconds;
        var moves = Sum(c => Volatile.Read(ref c.Moves)) - moves0;
        var reports = Sum(c => Volatile.Read(ref c.Reports)) - reports0;
        // Counted over the whole run: a deal nobody shows in lasts longer than the measured time.
        var deals = Sum(c => Volatile.Read(ref c.Deals));
        var (cpu1, _) = CpuTime.OfThisProcess();
        // The clients' own collector pauses stretch the answer times they measure too.
        var driverPaused = (GC.GetTotalPauseDuration() - driverPaused0).TotalMilliseconds / elapsed / 10.0;
        var driverAllocated = (GC.GetTotalAllocatedBytes() - driverAllocated0) / elapsed;
        var driverCpu = (cpu1 - cpu0).TotalSeconds / elapsed;
        // CPU seconds per second of clock: 90,000 ms used over 60 s is 1.5 cores.
        var serverCpu = (server.CpuMs - serverCpu0) / 1000.0 / elapsed;
        var serverUser = (server.UserCpuMs - serverUser0) / 1000.0 / elapsed;
        // Read before the full collection below, which would change them. The peak covers seating
        // and warm-up too.
        var (workingSet, peak, heap) = (server.WorkingSet, server.PeakWorkingSet, server.GcHeap);
        var allocated = (server.Allocated - allocated0) / elapsed;
        // Milliseconds per second divided by 10 is a percentage: 1,200 ms paused over 60 s gives
        // 2.
        var paused = (server.GcPauseMs - paused0) / elapsed / 10.0;

        // Still seated and playing, so the tables and links are all held.
        var live = await server.LiveHeapAsync().ConfigureAwait(false);
        await stop.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(players).ConfigureAwait(false);
        var failed = clients.Count(c => c.Failed);
        foreach (var c in clients)
        {
            c.Close();
        }

        // A receive loop ends only with its link, so this wait would hang if the clients were not
        // closed first.
        await Task.WhenAll(receivers).ConfigureAwait(false);
        var thousands = o.Clients / 1000.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            clients {o.Clients} at {tables} six-seat practice tables, a hand report every second each, a move {o.TurnWaitMs} ms into each turn; measured {elapsed:F1} s after {o.WarmupSeconds} s warm-up
            machine: {Environment.ProcessorCount} logical CPUs, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}, server process GC {(o.ServerGc ? "server" : "workstation")}; the clients run on the same machine
            moves               {moves / elapsed:N0} /s (draw and discard each), {reports / elapsed:N0} hand reports /s, {deals:N0} hands dealt since seating
            move to its answer  p50 {answers.QuantileMs(0.50):F2} ms, p99 {answers.QuantileMs(0.99):F2} ms, max {answers.MaxMs:F2} ms ({answers.Count:N0} answers)
            server CPU          {serverCpu:F2} cores (kernel {serverCpu - serverUser:F2}); per 1,000 players {serverCpu / thousands:F3} cores
            server memory       working set {workingSet / 1048576.0:F0} MiB (peak {peak / 1048576.0:F0} MiB), GC heap {heap / 1048576.0:F0} MiB, live after a full collection {live / 1048576.0:F0} MiB; per 1,000 players {workingSet / 1048576.0 / thousands:F1} MiB (live {live / 1048576.0 / thousands:F1} MiB)
            server GC           allocates {allocated / 1048576.0:F1} MiB/s, paused {paused:F2} % of the time
            driver (clients)    {driverCpu:F2} cores, allocates {driverAllocated / 1048576.0:F1} MiB/s, its GC paused {driverPaused:F2} % of the time
            clients lost        {failed}
            """));
        // A link lost during play gives 1; a failure while seating throws instead.
        return failed == 0 ? 0 : 1;
    }

    // A few loops share the clients: each reports once a second at its own moment, and draws when its turn's wait is over.
    private static Task[] StartPlayers(TableClient[] clients, CancellationToken stop)
    {
        // A quarter of the logical CPUs, at least one: 16 give 4 loops, 2 give 1.
        var loops = Math.Max(1, Environment.ProcessorCount / 4);
        var second = Stopwatch.Frequency;
        var start = Stopwatch.GetTimestamp();
        return [.. Enumerable.Range(0, loops).Select(l => Task.Run(async () =>
        {
            // Each client belongs to exactly one loop, so its Reports count, a plain increment,
            // has a single writer.
            var mine = clients.Where(c => c.Index % loops == l).ToArray();
            // Spreads first reports over one second: of 600 clients, index 150 starts 0.25 s in.
            var due = mine.Select(c => start + (second * c.Index / clients.Length)).ToArray();
            using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(5));
            try
            {
                while (await tick.WaitForNextTickAsync(stop).ConfigureAwait(false))
                {
                    var now = Stopwatch.GetTimestamp();
                    for (var i = 0; i < mine.Length; i++)
                    {
                        var c = mine[i];
                        // Read once into a local, since the receive loop may change it between the
                        // two tests. Draw resets it to 0, so one turn is not drawn twice.
                        if (c.DrawDue is var draw and > 0 && now >= draw)
                        {
                            c.Draw();
                        }

                        if (now >= due[i])
                        {
                            c.Report();
                            // Stepping from the due time keeps each client's moment from drifting;
                            // a loop over a second late skips missed reports. Due at 10.0 s and
                            // sent at 10.003, the next is 11.0; sent at 12.5, it is 12.5.
                            due[i] = Math.Max(due[i] + second, now);
                        }
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        }, stop))];
    }
}
