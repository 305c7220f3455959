using System.Globalization;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;

namespace Tarvelo.RoomLoad;

/// <summary>
/// The server side of the run, in its own process so that its memory is its own: prints "PORT n",
/// then "MEM workingSet gcHeap connections rooms cpuMs userCpuMs allocatedBytes gcPauseMs" once a second,
/// collects when it reads "gc", and stops when its standard input closes.
/// </summary>
internal static class ServeMode
{
    public const string AppKey = "RoomLoadBenchKey0001";

    public static async Task<int> RunAsync(LoadOptions o)
    {
        var defaults = new RoomOptions();
        var options = new RoomOptions
        {
            SendWindow = o.SendWindowMs is { } window ? TimeSpan.FromMilliseconds(window) : defaults.SendWindow,
            // The server's own environment name for Rooms:Transport, so a run can compare the two.
            Transport = Enum.TryParse<RoomTransport>(Environment.GetEnvironmentVariable("TARVELO_SERVER_ROOMS__TRANSPORT"), ignoreCase: true, out var transport)
                ? transport : defaults.Transport,
            // Likewise Rooms:KeepAliveIntervalSeconds (0: no pings), so an idle run can show what the links cost without them.
            KeepAliveInterval = int.TryParse(Environment.GetEnvironmentVariable("TARVELO_SERVER_ROOMS__KEEPALIVEINTERVALSECONDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var keepAlive) && keepAlive >= 0
                ? TimeSpan.FromSeconds(keepAlive) : defaults.KeepAliveInterval,
            Address = o.Listen,
            Port = o.Port,
            CertificatePath = o.Certificate,
            CertificatePassword = o.CertificatePassword,
            AppKey = AppKey,
            MaxConnections = 100_000,
            MaxRooms = 100_000,
            // The run's clients all come from 127.0.0.1: no cap per address unless asked for.
            MaxOpenConnections = o.MaxOpen > 0 ? o.MaxOpen : null,
            MaxOpenConnectionsPerClient = o.MaxOpenPerClient,
        };
        if (o.Tables)
        {
            // The run's clients take every seat themselves; a table that waited for bots would measure them instead.
            options = options with { Tables = new TableOptions { Engine = EngineSettings.Default with { BotWait = TimeSpan.FromHours(1) } } };
        }

        if (!Tarvelo.Server.ListenAddresses.IsLoopbackHost(o.Listen))
        {
            // Anyone who reaches this port may act as any user: the run checks no sessions.
            await Console.Error.WriteLineAsync($"Serving the load run on {o.Listen}: sessions are not checked here; use an isolated test network.").ConfigureAwait(false);
        }

        await using var rooms = await RunningRooms.StartAsync(options, new BenchSessions()).ConfigureAwait(false);
        Console.Out.WriteLine("PORT " + rooms.Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();

        using var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            // The driver closes our input when it is done, or dies; either way we stop. "gc" asks for a
            // full collection first, so that the next MEM line shows what is held rather than garbage.
            while (await Console.In.ReadLineAsync().ConfigureAwait(false) is { } line)
            {
                if (line == "gc")
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                    GC.WaitForPendingFinalizers();
                }
                else if (line == "LIVE")
                {
                    // What the server holds, without what its collector has not yet taken back: asked once, after the measured time.
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                    Console.Out.WriteLine("LIVE " + GC.GetTotalMemory(false).ToString(CultureInfo.InvariantCulture));
                    Console.Out.Flush();
                }
            }

            await stop.CancelAsync().ConfigureAwait(false);
        });

        using var tick = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await tick.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                var gc = GC.GetGCMemoryInfo();
                var cpu = CpuTime.OfThisProcess();
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"MEM {Environment.WorkingSet} {gc.HeapSizeBytes} {rooms.Server.ConnectionCount} {rooms.Server.RoomCount} {(long)cpu.Total.TotalMilliseconds} {(long)cpu.User.TotalMilliseconds} {GC.GetTotalAllocatedBytes()} {(long)GC.GetTotalPauseDuration().TotalMilliseconds}"));
                Console.Out.Flush();
            }
        }
        catch (OperationCanceledException)
        {
        }

        return 0;
    }
}
