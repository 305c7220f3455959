using System.Diagnostics;
using System.Globalization;

namespace Tarvelo.RoomLoad;

/// <summary>
/// Seats the clients in rooms, lets each chat every interval for the warm-up and the measured time,
/// and reports delivered chats per second (every fan-out copy), echo round trips and server memory.
/// </summary>
internal static class Driver
{
    private static long s_behind;

    public static async Task<int> RunAsync(LoadOptions o)
    {
        // Without a target the server runs here, in a child process; with one it runs on another machine
        // and reports its own memory and CPU there.
        ServerProcess? server = null;
        Uri uri;
        if (o.Target is { } target)
        {
            uri = target;
        }
        else
        {
            (server, var port) = await ServerProcess.StartAsync(o.ServerGc, sendWindowMs: o.SendWindowMs).ConfigureAwait(false);
            uri = new Uri($"ws://127.0.0.1:{port}/");
        }

        using var _ = server;
        // What the server holds before any client: the per-connection figures are measured from here.
        long baseWorkingSet = 0, baseGcHeap = 0;
        if (server is not null)
        {
            await server.NextReportsAsync(2).ConfigureAwait(false);
            (baseWorkingSet, baseGcHeap) = (server.WorkingSet, server.GcHeap);
        }

        using var trusted = o.TrustCertificate is { } file ? System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadCertificateFromFile(file) : null;
        var clients = Enumerable.Range(0, o.Clients).Select(i => new LoadClient(i)).ToArray();
        var echoes = new LatencyHistogram();
        var measuring = false;

        var seating = Stopwatch.StartNew();
        using (var limit = new SemaphoreSlim(o.ConnectConcurrency))
        using (var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5)))
        {
            // A group seats in order (the first creates its room); groups seat side by side.
            var groups = clients.Chunk(o.RoomSize).Select((members, group) => Task.Run(async () =>
            {
                await limit.WaitAsync(deadline.Token).ConfigureAwait(false);
                try
                {
                    foreach (var c in members)
                    {
                        await c.ConnectAsync(uri, trusted, deadline.Token).ConfigureAwait(false);
                        await c.SeatAsync(group, c == members[0], o.RoomSize, deadline.Token).ConfigureAwait(false);
                    }
                }
                finally
                {
                    limit.Release();
                }
            }));
            await Task.WhenAll(groups).ConfigureAwait(false);
        }

        Console.WriteLine($"seated {o.Clients} clients in {(o.Clients + o.RoomSize - 1) / o.RoomSize} rooms in {seating.Elapsed.TotalSeconds:F1} s");
        var receivers = clients.Select(c => Task.Run(() => c.ReceiveLoopAsync(() => Volatile.Read(ref measuring), echoes))).ToArray();

        using var stop = new CancellationTokenSource();
        var senders = o.Idle ? [] : StartSenders(clients, o, stop.Token);

        await Task.Delay(TimeSpan.FromSeconds(o.WarmupSeconds)).ConfigureAwait(false);
        var delivered0 = clients.Sum(c => Volatile.Read(ref c.Received));
        var sent0 = clients.Sum(c => Volatile.Read(ref c.Sent));
        var behind0 = Interlocked.Read(ref s_behind);
        var (cpu0, userCpu0) = CpuTime.OfThisProcess();
        var (serverCpu0, serverUser0) = (server?.CpuMs ?? 0, server?.UserCpuMs ?? 0);
        var clock = Stopwatch.StartNew();
        Volatile.Write(ref measuring, true);
        await Task.Delay(TimeSpan.FromSeconds(o.Seconds)).ConfigureAwait(false);
        Volatile.Write(ref measuring, false);
        var elapsed = clock.Elapsed.TotalSeconds;
        var delivered = clients.Sum(c => Volatile.Read(ref c.Received)) - delivered0;
        var sent = clients.Sum(c => Volatile.Read(ref c.Sent)) - sent0;
        var behind = Interlocked.Read(ref s_behind) - behind0;
        var (cpu1, userCpu1) = CpuTime.OfThisProcess();
        var driverCpu = (cpu1 - cpu0).TotalSeconds;
        var driverUser = (userCpu1 - userCpu0).TotalSeconds;
        // The server reports once a second, so its figure covers about the same window.
        var serverCpu = ((server?.CpuMs ?? 0) - serverCpu0) / 1000.0;
        var serverUser = ((server?.UserCpuMs ?? 0) - serverUser0) / 1000.0;
        var driverReport = string.Create(CultureInfo.InvariantCulture, $"driver (the clients) {driverCpu / elapsed:F1} cores (kernel {(driverCpu - driverUser) / elapsed:F1})");
        var (runningWorkingSet, runningGcHeap) = (server?.WorkingSet ?? 0, server?.GcHeap ?? 0);
        var perChat = delivered == 0 ? "no chats delivered" : string.Create(CultureInfo.InvariantCulture,
            $"{serverCpu * 1e6 / delivered:F1} µs (user {serverUser * 1e6 / delivered:F1}, kernel {(serverCpu - serverUser) * 1e6 / delivered:F1})");

        await stop.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(senders).ConfigureAwait(false);

        // With the clients still connected and quiet, a full collection leaves what the links really hold.
        var (heldWorkingSet, heldGcHeap) = (0L, 0L);
        if (server is not null)
        {
            server.Collect();
            await server.NextReportsAsync(3).ConfigureAwait(false);
            (heldWorkingSet, heldGcHeap) = (server.WorkingSet, server.GcHeap);
        }

        string PerLink(long now, long before) => string.Create(CultureInfo.InvariantCulture, $"{(now - before) / 1024.0 / Math.Max(1, o.Clients):F1} KiB");
        var serverReport = server is null
            ? $"server              at {uri.Authority}: its memory and CPU are in the MEM lines it prints there\nCPU                 {driverReport}"
            : string.Create(CultureInfo.InvariantCulture, $"""
                server memory       working set {runningWorkingSet / 1048576.0:F0} MiB (peak {server.PeakWorkingSet / 1048576.0:F0} MiB), GC heap {runningGcHeap / 1048576.0:F0} MiB (peak {server.PeakGcHeap / 1048576.0:F0} MiB), before any client {baseWorkingSet / 1048576.0:F0} MiB / {baseGcHeap / 1048576.0:F0} MiB
                per connection      working set {PerLink(runningWorkingSet, baseWorkingSet)}, GC heap {PerLink(runningGcHeap, baseGcHeap)}; after a full collection {PerLink(heldWorkingSet, baseWorkingSet)}, GC heap {PerLink(heldGcHeap, baseGcHeap)}
                server state        {server.Connections:N0} connections, {server.Rooms:N0} rooms
                CPU                 server {serverCpu / elapsed:F2} cores (kernel {(serverCpu - serverUser) / elapsed:F2}), {driverReport}, same machine
                server CPU a chat   {perChat} per delivered copy
                """);

        var failed = clients.Count(c => c.Failed);
        foreach (var c in clients)
        {
            c.Close();
        }

        await Task.WhenAll(receivers).ConfigureAwait(false);

        var expected = o.Idle ? 0 : o.Clients * (1000.0 / o.IntervalMs) * o.RoomSize;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            clients {o.Clients}, rooms of {o.RoomSize}, {(o.Idle ? "no chats (idle links: keep-alive pings only)" : $"a chat every {o.IntervalMs} ms per client")} ({(o.Apart ? "room members apart" : "room members together")}), measured {elapsed:F1} s after {o.WarmupSeconds} s warm-up
            machine: {Environment.ProcessorCount} logical CPUs, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC (server process: {(server is null ? "elsewhere" : o.ServerGc ? "server" : "workstation")}), inline socket completions {(Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") == "1" ? "on" : "off")}
            chats sent          {sent / elapsed,12:N0} /s  of {(o.Idle ? 0 : o.Clients * (1000.0 / o.IntervalMs)):N0} /s wanted ({behind:N0} sends over an interval late)
            delivered           {delivered / elapsed,12:N0} /s  (offered load {expected:N0} /s; every fan-out copy counts)
            echo round trip     p50 {echoes.QuantileMs(0.50):F2} ms, p99 {echoes.QuantileMs(0.99):F2} ms, max {echoes.MaxMs:F2} ms ({echoes.Count:N0} echoes)
            {serverReport}
            clients lost        {failed}
            """));
        return failed == 0 ? 0 : 1;
    }

    // Where in the interval a client sends, in steps of interval / clients. Together: a room's members
    // sit side by side, so their chats reach each member at about the same moment (the best case for
    // gathering writes). Apart: each member of a room is a quarter interval (for rooms of 4) from the
    // next, so a member's copies arrive at different moments, as at a real table.
    private static long Phase(int index, int clients, LoadOptions o)
    {
        if (!o.Apart)
        {
            return index;
        }

        var groups = (clients + o.RoomSize - 1) / o.RoomSize;
        var (group, member) = Math.DivRem(index, o.RoomSize);
        return ((long)member * clients / o.RoomSize) + (group * (long)clients / (groups * (long)o.RoomSize));
    }

    // A few loops share the clients; each client's sends are spread evenly over the interval.
    private static Task[] StartSenders(LoadClient[] clients, LoadOptions o, CancellationToken stop)
    {
        var loops = Math.Max(1, Environment.ProcessorCount / 2);
        var interval = Stopwatch.Frequency * o.IntervalMs / 1000;
        var start = Stopwatch.GetTimestamp();
        return [.. Enumerable.Range(0, loops).Select(l => Task.Run(async () =>
        {
            var mine = clients.Where(c => c.Index % loops == l).ToArray();
            var due = mine.Select(c => start + (interval * Phase(c.Index, clients.Length, o) / clients.Length)).ToArray();
            using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(1));
            try
            {
                while (await tick.WaitForNextTickAsync(stop).ConfigureAwait(false))
                {
                    var now = Stopwatch.GetTimestamp();
                    for (var i = 0; i < mine.Length; i++)
                    {
                        if (now < due[i])
                        {
                            continue;
                        }

                        mine[i].SendChat();
                        // A late loop does not send a burst to catch up; it keeps the cadence from now.
                        due[i] += interval;
                        if (due[i] <= now)
                        {
                            due[i] = now + interval;
                            Interlocked.Increment(ref s_behind);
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
