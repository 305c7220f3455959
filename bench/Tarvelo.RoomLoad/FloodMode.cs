/*
 * Starts a server in a child process and compares the echo times of four seated players in a quiet
 * window with those in a window full of extra connections. RunAsync drives it in a fixed order:
 * seat the players, start receiving and chatting, warm up, measure, open the flood, measure again
 * while knockers run, then stop and print. The players chat without a break throughout, so both
 * windows carry the same load from them. One captured variable, measuring, points at the histogram
 * of the open window and is null between windows. Flood makes the raw connections and counts how
 * each attempt ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarvelo.RoomLoad;

/// <summary>
/// Connections past the cap, on loopback: a room of well-behaved players chats and times its echoes,
/// first alone, then while a flood opens connections well past the server's cap and keeps knocking
/// for the whole window. The run says how many the server took and refused, whether it stayed up,
/// and the players' echo times in both windows.
/// </summary>
internal static class FloodMode
{
    private const int Players = 4;

    /// <summary>
    /// Returns 0 only if the server process is still running and no player has failed; refused or
    /// hanging flood connections do not affect the result.
    /// </summary>
    public static async Task<int> RunAsync(LoadOptions o)
    {
        var serverArgs = new List<string>();
        // Zero or less passes no argument, so the server keeps its own default, which the report
        // then names.
        if (o.MaxOpen > 0)
        {
            serverArgs.AddRange(["--max-open", o.MaxOpen.ToString(CultureInfo.InvariantCulture)]);
        }

        if (o.MaxOpenPerClient > 0)
        {
            serverArgs.AddRange(["--max-open-per-client", o.MaxOpenPerClient.ToString(CultureInfo.InvariantCulture)]);
        }

        var (server, port) = await ServerProcess.StartAsync(o.ServerGc, [.. serverArgs], o.ServerFileLimit).ConfigureAwait(false);
        using var _ = server;
        var uri = new Uri($"ws://127.0.0.1:{port}/");

        var players = Enumerable.Range(0, Players).Select(i => new LoadClient(i)).ToArray();
        // One 30 second limit covers all the connecting and seating together, not each player. The
        // players go one by one because the first creates room 0 and the others need it to exist.
        using (var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            foreach (var p in players)
            {
                await p.ConnectAsync(uri, null, deadline.Token).ConfigureAwait(false);
                await p.SeatAsync(0, p == players[0], Players, deadline.Token).ConfigureAwait(false);
            }
        }

        var quiet = new LatencyHistogram();
        var flooded = new LatencyHistogram();
        // Shared by this method, which writes it, and the receive loops, which read it on other
        // threads, hence the Volatile calls. Null means that echoes are not recorded.
        LatencyHistogram? measuring = null;
        // The recorder looks measuring up again for each echo, so the loops keep running across
        // both windows without being handed a new histogram.
        var receivers = players.Select(p => Task.Run(() => p.ReceiveLoopAsync(() => Volatile.Read(ref measuring) is not null, new Recorder(() => Volatile.Read(ref measuring))))).ToArray();
        using var stop = new CancellationTokenSource();
        var senders = players.Select(p => Task.Run(async () =>
        {
            using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(o.IntervalMs));
            while (await tick.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                p.SendChat();
            }
        })).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(o.WarmupSeconds)).ConfigureAwait(false);
        var cpu0 = server.CpuMs;
        Volatile.Write(ref measuring, quiet);
        await Task.Delay(TimeSpan.FromSeconds(o.Seconds)).ConfigureAwait(false);
        Volatile.Write(ref measuring, null);
        // Milliseconds of processor time become cores: 5,000 ms used over a 10 s window is 5 / 10
        // = 0.5.
        var quietCpu = (server.CpuMs - cpu0) / 1000.0 / o.Seconds;
        // Must be read before the flood opens, as the report sets it against the peak.
        var memoryBefore = server.WorkingSet;

        // The flood: as many connections as asked, from many loopback addresses, each holding on once taken.
        var flood = new Flood(port);
        var opening = Stopwatch.StartNew();
        await flood.OpenAsync(o.Flood, o.ConnectConcurrency).ConfigureAwait(false);
        var openSeconds = opening.Elapsed.TotalSeconds;
        var heldAfterOpening = flood.Held;

        using var knocking = new CancellationTokenSource();
        var knockers = Enumerable.Range(0, o.Knockers).Select(k => Task.Run(() => flood.KnockAsync(k, knocking.Token))).ToArray();
        // Taken afresh after the opening, so the cost of accepting the flood stays out of the
        // second CPU figure.
        cpu0 = server.CpuMs;
        Volatile.Write(ref measuring, flooded);
        await Task.Delay(TimeSpan.FromSeconds(o.Seconds)).ConfigureAwait(false);
        Volatile.Write(ref measuring, null);
        var floodCpu = (server.CpuMs - cpu0) / 1000.0 / o.Seconds;
        await knocking.CancelAsync().ConfigureAwait(false);
        // A knocker checks its token only between attempts, so this can wait for one last attempt,
        // up to the Verdict time.
        await Task.WhenAll(knockers).ConfigureAwait(false);
        // Read while the flood's sockets are still open; after Dispose the count would no longer
        // show what the server held.
        var serverConnections = server.Connections;

        await stop.CancelAsync().ConfigureAwait(false);
        // Cancelling ends each sender's timer wait with an exception. The empty continuation
        // completes normally whatever the sender's end, so WhenAll does not throw and the report
        // is still printed.
        await Task.WhenAll(senders.Select(s => s.ContinueWith(_ => { }, TaskScheduler.Default))).ConfigureAwait(false);
        // Losses and liveness are settled before this side closes any connection.
        var lost = players.Count(p => p.Failed);
        var alive = !server.HasExited;
        flood.Dispose();
        foreach (var p in players)
        {
            p.Close();
        }

        await Task.WhenAll(receivers).ConfigureAwait(false);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            flood of {o.Flood:N0} connections against a cap of {(o.MaxOpen > 0 ? o.MaxOpen.ToString("N0", CultureInfo.InvariantCulture) : "the default")} open ({(o.MaxOpenPerClient > 0 ? o.MaxOpenPerClient.ToString("N0", CultureInfo.InvariantCulture) : "no cap")} per address), server open-file limit {(o.ServerFileLimit > 0 ? o.ServerFileLimit.ToString("N0", CultureInfo.InvariantCulture) : "inherited")}
            machine: {Environment.ProcessorCount} logical CPUs, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}; shared with other work, so the figures wobble
            flood               opened in {openSeconds:F1} s: {heldAfterOpening:N0} held, {flood.RefusedWhileOpening:N0} closed by the server unanswered, {flood.Hanging:N0} left hanging; then {flood.Knocks:N0} more attempts by {o.Knockers} loops in {o.Seconds} s ({flood.Knocks / (double)o.Seconds:N0} /s), {flood.KnocksTaken:N0} of them taken
            server              {(alive ? "alive" : "GONE")}, {serverConnections:N0} room connections at the end, working set {memoryBefore / 1048576.0:F0} MiB before the flood, peak {server.PeakWorkingSet / 1048576.0:F0} MiB; CPU {quietCpu:F2} cores before, {floodCpu:F2} during
            echo, {Players} players  before p50 {quiet.QuantileMs(0.50):F2} ms, p99 {quiet.QuantileMs(0.99):F2} ms, max {quiet.MaxMs:F2} ms ({quiet.Count:N0} echoes)
                                during p50 {flooded.QuantileMs(0.50):F2} ms, p99 {flooded.QuantileMs(0.99):F2} ms, max {flooded.MaxMs:F2} ms ({flooded.Count:N0} echoes)
            players lost        {lost}
            """));
        return alive && lost == 0 ? 0 : 1;
    }

    /// <summary>Hands each echo to whichever window is being measured.</summary>
    private sealed class Recorder(Func<LatencyHistogram?> current) : LatencyHistogram
    {
        /// <summary>
        /// Runs after the loop's own check, so the window may have closed in between; the echo is
        /// then dropped. Nothing is stored in this object's own base histogram.
        /// </summary>
        public override void Record(long micros) => current()?.Record(micros);
    }

    /// <summary>Raw connections that upgrade to WebSocket and say nothing more; the server's caps decide which stay.</summary>
    private sealed class Flood(int port) : IDisposable
    {
        /// <summary>
        /// Limit for a whole attempt: connect, upgrade request, answer and sign-in share it.
        /// </summary>
        private static readonly TimeSpan Verdict = TimeSpan.FromSeconds(5);
        /// <summary>
        /// Sockets kept open so that they go on occupying places at the server. The list is also
        /// its own lock, since attempts finish on several threads.
        /// </summary>
        private readonly List<Socket> _held = [];
        private long _refused;
        private long _hanging;
        private long _knocks;
        private long _knocksTaken;
        private int _next;
        private int _users;

        public int Held
        {
            get
            {
                lock (_held)
                {
                    return _held.Count;
                }
            }
        }

        public long RefusedWhileOpening => Interlocked.Read(ref _refused);

        public long Hanging => Interlocked.Read(ref _hanging);

        public long Knocks => Interlocked.Read(ref _knocks);

        public long KnocksTaken => Interlocked.Read(ref _knocksTaken);

        /// <summary>
        /// The semaphore bounds attempts in progress, not connections held: a permit is released
        /// once the verdict is in, while a taken socket stays open in the list.
        /// </summary>
        public async Task OpenAsync(int count, int concurrency)
        {
            using var limit = new SemaphoreSlim(concurrency);
            var tries = Enumerable.Range(0, count).Select(async _ =>
            {
                await limit.WaitAsync().ConfigureAwait(false);
                try
                {
                    var (socket, verdict) = await TryAsync().ConfigureAwait(false);
                    if (verdict == Outcome.Taken)
                    {
                        lock (_held)
                        {
                            _held.Add(socket!);
                        }

                        return;
                    }

                    socket?.Dispose();
                    Interlocked.Increment(ref verdict == Outcome.Closed ? ref _refused : ref _hanging);
                }
                finally
                {
                    limit.Release();
                }
            });
            await Task.WhenAll(tries).ConfigureAwait(false);
        }

        /// <summary>New connections, one after another, for as long as the window lasts; each is closed again.</summary>
        public async Task KnockAsync(int knocker, CancellationToken ct)
        {
            while (!ct.IsCancellationRequested)
            {
                var (socket, verdict) = await TryAsync().ConfigureAwait(false);
                // Closing at once, even when taken, means knocking adds no lasting connections to
                // those already held.
                socket?.Dispose();
                Interlocked.Increment(ref _knocks);
                if (verdict == Outcome.Taken)
                {
                    Interlocked.Increment(ref _knocksTaken);
                }
            }
        }

        public void Dispose()
        {
            lock (_held)
            {
                _held.ForEach(s => s.Dispose());
                _held.Clear();
            }
        }

        /// <summary>
        /// The caller owns the socket, which is non-null only with Taken; on the other verdicts it
        /// has already been disposed here.
        /// </summary>
        private async Task<(Socket? Socket, Outcome Verdict)> TryAsync()
        {
            // 127.0.0.2 to 127.0.0.251: loopback answers the whole /8, and each source address has ports of its own.
            var from = new IPAddress([127, 0, 0, (byte)(2 + (Interlocked.Increment(ref _next) % 250))]);
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Port 0 lets the system choose a free port on that address.
                socket.Bind(new IPEndPoint(from, 0));
                using var wait = new CancellationTokenSource(Verdict);
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), wait.Token).ConfigureAwait(false);
                // The WebSocket handshake asks for a 16-byte random value in base64, which is the
                // size of a Guid.
                var key = Convert.ToBase64String(Guid.NewGuid().ToByteArray());
                await socket.SendAsync(Encoding.ASCII.GetBytes(
                    $"GET / HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"), wait.Token).ConfigureAwait(false);
                var buffer = new byte[512];
                var read = await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token).ConfigureAwait(false);
                // Status 101 means the server switched to WebSocket. A read of 0 bytes means it
                // closed without answering; that and any other status count as Closed.
                if (read > 0 && buffer.AsSpan(0, read).StartsWith("HTTP/1.1 101"u8))
                {
                    // Signed in, as a flood of real accounts would be: the connect timeout does not thin it out.
                    var user = (200_000 + Interlocked.Increment(ref _users)).ToString(CultureInfo.InvariantCulture);
                    // The token is the prefix plus the user number, the form BenchSessions
                    // accepts: user 200001 sends "bench-200001".
                    var connect = $$"""{"op":"connect","req":1,"v":1,"appKey":"{{ServeMode.AppKey}}","user":"{{user}}","auth":"{{BenchSessions.Prefix}}{{user}}"}""";
                    await socket.SendAsync(WireLink.TextFrame(Encoding.UTF8.GetBytes(connect), out _), wait.Token).ConfigureAwait(false);
                    // Taken rests on the 101 and a completed send; the reply to the connect
                    // message is not read.
                    return (socket, Outcome.Taken);
                }

                socket.Dispose();
                return (null, Outcome.Closed);
            }
            catch (OperationCanceledException)
            {
                socket.Dispose();
                return (null, Outcome.Hanging);
            }
            catch (SocketException)
            {
                // A connection refused or reset by the other end counts the same as one closed in
                // an orderly way.
                socket.Dispose();
                return (null, Outcome.Closed);
            }
        }
    }

    private enum Outcome
    {
        Taken,
        Closed,
        Hanging,
    }
}
