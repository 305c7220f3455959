/*
 * Tests the limits on open connections, from live sockets down to the arithmetic behind the
 * default caps. ProbeAsync opens raw connections from chosen loopback addresses and tells a taken
 * one from a refused one, which lets the room port and the api port be filled to an exact count.
 * GuardedListener is tested without a network, with a scripted accept function and a fake clock
 * that moves only when the test advances it. The remaining tests cover ConnectionBudget, which
 * splits the open-file limit between rooms, api and headroom, and the settings and startup checks
 * that use it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Rooms;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests;

/// <summary>Connection caps on loopback: past a cap a new connection is closed unread, and the open ones carry on.</summary>
public sealed class ConnectionCapTests
{
    // How long a refused connection may take to be closed before the test calls it kept; generous, it is no speed goal.
    private static readonly TimeSpan Verdict = TimeSpan.FromSeconds(5);

    public static TheoryData<string, int, int, string[], string[], RoomTransport> Caps
    {
        get
        {
            var data = new TheoryData<string, int, int, string[], string[], RoomTransport>();
            foreach (var transport in Enum.GetValues<RoomTransport>())
            {
                // The well-behaved client holds one connection from 127.0.0.1 before these.
                data.Add("in all", 3, 0, ["127.0.0.1", "127.0.0.2"], ["127.0.0.1", "127.0.0.3"], transport);
                data.Add("per address", 100, 2, ["127.0.0.1", "127.0.0.2", "127.0.0.2"], ["127.0.0.1", "127.0.0.2"], transport);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Caps))]
    public async Task Past_a_cap_the_room_port_closes_new_connections_and_the_open_client_keeps_its_answers(string cap, int total, int perClient, string[] kept, string[] refused, RoomTransport transport)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = transport, MaxOpenConnections = total, MaxOpenConnectionsPerClient = perClient });
        await using var player = await rig.ClientAsync("101");
        var room = await player.OpenRoomAsync(4, ("Table", "4"));

        // The taken sockets must stay open while the refused ones are tried, since closing one
        // would free a place.
        var held = new List<Socket>();
        try
        {
            foreach (var from in kept)
            {
                held.Add(await ProbeAsync(from, rig.Port, expectAnswer: true, cap));
            }

            foreach (var from in refused)
            {
                (await ProbeAsync(from, rig.Port, expectAnswer: false, cap)).Dispose();
            }

            // The player connected before the port was full. Getting its own chat line back from
            // the room and a pong shows that the refusals did not disturb it.
            await player.ChatAsync("still here");
            await player.ChatFromAsync(room, "still here");
            var pong = await player.AskAsync("ping");
            Assert.Equal("pong", RoomClient.Op(pong));
        }
        finally
        {
            // Besides cleaning up, this frees the places that the loop below waits for.
            held.ForEach(s => s.Dispose());
        }

        // Closed connections give their places back, once the server has seen them close.
        var answered = false;
        // The server notices a closed socket only after a while, so the probe is repeated up to 50
        // times with 100 ms between. It comes from an address that was refused above, and its
        // socket is closed before the next try so that the tries do not fill the port themselves.
        for (var i = 0; i < 50 && !answered; i++)
        {
            var (socket, taken) = await TryProbeAsync(refused[0], rig.Port);
            socket.Dispose();
            answered = taken;
            await Task.Delay(answered ? 0 : 100);
        }

        Assert.True(answered, cap + ": no place came free after the other connections closed");
    }

    [Fact]
    public async Task Past_its_cap_the_api_port_closes_new_connections_and_an_open_keep_alive_connection_is_still_answered()
    {
        await using var s = await LiveServer.StartAsync(o => o with { MaxOpenConnections = 3, MaxOpenConnectionsPerClient = 0 });
        // This request must come before the probes: its keep-alive connection takes the first of
        // the three places, and the two probes take the others.
        Assert.Equal("OK", (await s.Client.PostAsync("GAME_DATA")).Status);
        var port = s.Server.BaseUrl.Port;

        using var first = await ProbeAsync("127.0.0.1", port, expectAnswer: true, "api");
        using var second = await ProbeAsync("127.0.0.2", port, expectAnswer: true, "api");
        // Several refusals in a row show that a refused connection neither frees a place nor
        // upsets the count.
        for (var i = 0; i < 5; i++)
        {
            (await ProbeAsync("127.0.0.3", port, expectAnswer: false, "api")).Dispose();
        }

        // The port is still full, so this can only be answered on the connection opened at the
        // start.
        Assert.Equal("OK", (await s.Client.PostAsync("GAME_DATA")).Status);
    }

    [Fact]
    public async Task An_api_client_address_is_held_to_its_own_cap()
    {
        await using var s = await LiveServer.StartAsync(o => o with { MaxOpenConnections = 100, MaxOpenConnectionsPerClient = 2 });
        var port = s.Server.BaseUrl.Port;

        using var first = await ProbeAsync("127.0.0.2", port, expectAnswer: true, "api per address");
        using var second = await ProbeAsync("127.0.0.2", port, expectAnswer: true, "api per address");
        (await ProbeAsync("127.0.0.2", port, expectAnswer: false, "api per address")).Dispose();

        // The test's own client comes from a different address than the probes, so their full cap
        // does not touch it.
        Assert.Equal("OK", (await s.Client.PostAsync("GAME_DATA")).Status);
    }

    [Fact]
    public async Task An_accept_out_of_descriptors_waits_ever_longer_instead_of_spinning_and_then_takes_the_connection()
    {
        var time = new FakeTimeProvider();
        var calls = 0;
        var failing = 4;
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Fails four times as if the process had run out of descriptors, then hands over the
        // socket on the fifth call.
        ValueTask<Socket> Accept(CancellationToken ct)
        {
            Interlocked.Increment(ref calls);
            return failing-- > 0 ? ValueTask.FromException<Socket>(new SocketException((int)SocketError.TooManyOpenSockets)) : ValueTask.FromResult(socket);
        }

        var context = new DefaultConnectionContext("c1");
        var closed = 0;
        await using var listener = new GuardedListener(new IPEndPoint(IPAddress.Loopback, 1), Accept, _ => context, () => closed++, time, NullLogger.Instance);

        // Runs on the thread pool so that the test can move the clock while the accept is waiting.
        var accepted = Task.Run(() => listener.AcceptAsync().AsTask());
        var waits = new List<int>();
        for (var round = 0; round < 4; round++)
        {
            // Round 0 waits for the first call, round 1 for the second, and so on, so each wait is
            // measured from a call that has already been made.
            await Until(() => Volatile.Read(ref calls) > round);
            var before = Volatile.Read(ref calls);
            // With the clock stopped it makes no further call: only time moves it on.
            await Task.Delay(50);
            Assert.Equal(before, Volatile.Read(ref calls));
            var step = 0;
            while (Volatile.Read(ref calls) == before && step < 5000)
            {
                // Moves the fake clock in steps of 5 ms, with a short real delay for the listener
                // to react. The steps add up to the pause before the next call, and the bound of
                // 5000 ends the loop if that call does not come.
                time.Advance(TimeSpan.FromMilliseconds(5));
                step += 5;
                await Task.Delay(2);
            }

            waits.Add(step);
        }

        Assert.Same(context, await accepted.WaitAsync(Verdict));
        // Four failures and one success make five calls, and only the failures are counted by the
        // listener.
        Assert.Equal(5, calls);
        Assert.Equal(4, listener.Failures);
        // The waits may never shrink and the last must exceed the first. Waits of 100, 200, 200
        // and 400 would pass, while four equal ones would not.
        Assert.True(waits.SequenceEqual(waits.Order()) && waits[^1] > waits[0], "waits " + string.Join(",", waits));
        Assert.True(waits[0] >= GuardedListener.FirstPause.TotalMilliseconds, "first wait " + waits[0]);

        await listener.UnbindAsync();
        await listener.DisposeAsync();
        // Both unbinding and disposing have run by now, yet the close action may run only once.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The flag tells whether the listener goes on to the next call after this error or ends the
    /// accept with null.
    /// </summary>
    public static TheoryData<SocketError, bool> OtherFailures => new()
    {
        { SocketError.ConnectionReset, true },
        { SocketError.OperationAborted, false },
    };

    [Theory]
    [MemberData(nameof(OtherFailures))]
    public async Task A_connection_reset_in_the_backlog_is_skipped_at_once_and_a_stopped_listener_ends(SocketError error, bool goesOn)
    {
        var time = new FakeTimeProvider();
        var calls = 0;
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Only the first call fails. Nothing advances the fake clock, so a listener that paused
        // before its second call would run into the Verdict timeout.
        ValueTask<Socket> Accept(CancellationToken ct) =>
            calls++ == 0 ? ValueTask.FromException<Socket>(new SocketException((int)error)) : ValueTask.FromResult(socket);
        var context = new DefaultConnectionContext("c1");
        await using var listener = new GuardedListener(new IPEndPoint(IPAddress.Loopback, 1), Accept, _ => context, () => { }, time, NullLogger.Instance);

        var accepted = await listener.AcceptAsync().AsTask().WaitAsync(Verdict);

        Assert.Equal(goesOn ? context : null, accepted);
        Assert.Equal(0, listener.Failures);
    }

    [Fact]
    public async Task Stopping_a_listener_that_waits_for_a_descriptor_ends_its_accept()
    {
        var time = new FakeTimeProvider();
        var calls = 0;
        var stopped = false;
        // Until the close action sets stopped, this reports a lack of descriptors; afterwards it
        // behaves like a listening socket that has been closed.
        ValueTask<Socket> Accept(CancellationToken ct)
        {
            Interlocked.Increment(ref calls);
            return Volatile.Read(ref stopped)
                ? ValueTask.FromException<Socket>(new ObjectDisposedException("listen socket"))
                : ValueTask.FromException<Socket>(new SocketException((int)SocketError.TooManyOpenSockets));
        }

        await using var listener = new GuardedListener(new IPEndPoint(IPAddress.Loopback, 1), Accept, _ => new DefaultConnectionContext(), () => Volatile.Write(ref stopped, true), time, NullLogger.Instance);

        var accepted = Task.Run(() => listener.AcceptAsync().AsTask());
        await Task.Delay(50);
        // Read before unbinding, because stopping may cause one more call. A count of 1 after 50
        // ms shows that the listener was pausing, not spinning.
        var spun = Volatile.Read(ref calls);
        await listener.UnbindAsync();

        // The clock never moves here, so the pause cannot run out: unbinding itself has to end it,
        // and null marks the end of accepting.
        Assert.Null(await accepted.WaitAsync(Verdict));
        Assert.Equal(1, spun);
    }

    /// <summary>
    /// Polls for about five seconds and then returns without failing, which leaves the verdict to
    /// the caller's own asserts.
    /// </summary>
    private static async Task Until(Func<bool> done)
    {
        for (var i = 0; i < 500 && !done(); i++)
        {
            await Task.Delay(10);
        }
    }

    [Fact]
    public void The_soft_open_file_limit_is_read_from_the_process_limits()
    {
        const string limits = """
            Limit                     Soft Limit           Hard Limit           Units
            Max cpu time              unlimited            unlimited            seconds
            Max open files            20000                524288               files
            Max locked memory         8388608              8388608              bytes
            """;

        // The soft limit, 20000, is the one that counts, not the hard limit beside it. "unlimited"
        // is read as 1,048,576, and a text without the open files line gives null.
        Assert.Equal(20000, ConnectionBudget.ParseLimits(limits));
        Assert.Equal(1_048_576, ConnectionBudget.ParseLimits(limits.Replace("20000   ", "unlimited", StringComparison.Ordinal)));
        Assert.Null(ConnectionBudget.ParseLimits("Max cpu time unlimited unlimited seconds"));
        Assert.True(ConnectionBudget.Current.FileLimit > 0);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(1024)]
    [InlineData(20_000)]
    [InlineData(1_048_576)]
    [InlineData(long.MaxValue)]
    public void The_default_caps_leave_headroom_below_the_open_file_limit(long fileLimit)
    {
        var b = ConnectionBudget.For(fileLimit);

        // The caps and the headroom together must fit in the limit. The headroom is at least 128,
        // or half of a small limit: 32 for a limit of 64. The caps per client may reach 16 even
        // where the whole cap is smaller.
        Assert.True(b.RoomConnections + b.ApiConnections + b.Headroom <= Math.Min(fileLimit, int.MaxValue), $"{b}");
        Assert.True(b.Headroom >= Math.Min(128, fileLimit / 2), $"headroom {b.Headroom}");
        Assert.True(b.RoomConnections > b.ApiConnections && b.ApiConnections >= 1, $"{b}");
        Assert.InRange(b.RoomConnectionsPerClient, 1, Math.Max(16, b.RoomConnections));
        Assert.InRange(b.ApiConnectionsPerClient, 1, Math.Max(16, b.ApiConnections));
    }

    [Theory]
    [InlineData(14_000, 4_872, true)]
    [InlineData(14_000, 4_873, false)]
    [InlineData(20_000, 0, false)]
    public void Caps_that_together_eat_into_the_headroom_are_refused(int rooms, int api, bool fits)
    {
        // Of 20,000 files 1,128 are headroom, which leaves 18,872. So 14,000 and 4,872 just fit,
        // one more does not, and 20,000 for rooms is too many even with no api connections.
        var b = ConnectionBudget.For(20_000);
        Assert.Equal(1128, b.Headroom);

        var check = () => b.EnsureFits(("Rooms:MaxOpenConnections", rooms), ("MaxOpenConnections", api));

        if (fits)
        {
            check();
        }
        else
        {
            Assert.Contains("Rooms:MaxOpenConnections and MaxOpenConnections must be at most 18872 together", Assert.Throws<ArgumentException>(check).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_server_whose_caps_do_not_fit_its_open_file_limit_does_not_start()
    {
        if (!ConnectionBudget.Current.Measured)
        {
            // No open-file limit to hold the caps to on this system.
            return;
        }

        var folder = LiveServer.NewFolder();

        // The api cap alone asks for the whole file limit, which leaves nothing for the rooms and
        // the headroom, so starting must throw.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => ServerHost.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            MaxOpenConnections = (int)Math.Min(ConnectionBudget.Current.FileLimit, int.MaxValue),
            Rooms = new Tarvelo.Server.Rooms.RoomOptions(),
            RoomPort = 0,
        }));

        Assert.Contains("MaxOpenConnections and Rooms:MaxOpenConnections", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_connection_caps_read_from_their_settings_and_refuse_what_cannot_work()
    {
        var o = ServerSettings.Read(ServerSettings.Configuration(
            ["--MaxOpenConnections", "40", "--MaxOpenConnectionsPerClient", "0", "--Rooms:MaxOpenConnections", "90", "--Rooms:MaxOpenConnectionsPerClient", "7"],
            Path.GetTempPath()));
        var defaults = ServerSettings.Read(ServerSettings.Configuration([], Path.GetTempPath()));

        Assert.Equal((40, 0, 90, 7), (o.MaxOpenConnections, o.MaxOpenConnectionsPerClient, o.Rooms!.MaxOpenConnections, o.Rooms.MaxOpenConnectionsPerClient));
        // With nothing configured, the caps in effect are those of the budget for the current
        // process.
        Assert.Equal((ConnectionBudget.Current.ApiConnections, ConnectionBudget.Current.RoomConnections), (defaults.OpenConnectionCap, defaults.Rooms!.OpenConnectionCap));
        // A total cap of 0 would let nobody in and is refused, while 0 per client is accepted
        // above as no cap. A negative cap per client is refused.
        Assert.Throws<ArgumentException>(() => (o with { MaxOpenConnections = 0 }).Validate());
        Assert.Throws<ArgumentException>(() => (o with { MaxOpenConnectionsPerClient = -1 }).Validate());
        Assert.Throws<ArgumentException>(() => (o.Rooms with { MaxOpenConnections = 0 }).Validate());
    }

    /// <summary>
    /// A raw connection from <paramref name="from"/> that asks for "/": an HTTP answer means it was
    /// taken (the socket is returned open, holding its place); a close without a byte means refused.
    /// </summary>
    private static async Task<Socket> ProbeAsync(string from, int port, bool expectAnswer, string what)
    {
        // The socket goes to the caller, who must dispose it, only when the outcome is the
        // expected one; otherwise it is closed here before the test fails.
        var (socket, answered) = await TryProbeAsync(from, port);
        if (answered != expectAnswer)
        {
            socket.Dispose();
            Assert.Fail($"{what}: a connection from {from} was {(answered ? "answered" : "not answered")}");
        }

        return socket;
    }

    private static async Task<(Socket Socket, bool Answered)> TryProbeAsync(string from, int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Binding to the chosen loopback address makes the server see it as the client's, so
            // one machine can play several clients. Port 0 lets the system choose the local port.
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
            await socket.SendAsync(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            var buffer = new byte[256];
            var read = 0;
            using var wait = new CancellationTokenSource(Verdict);
            try
            {
                read = await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // Reset, or left hanging: not answered either way.
            }

            // Zero bytes means the server closed the connection unread, or that the wait ended in
            // an exception. The status code does not matter, since an HTTP error is also a sign of
            // being taken.
            return (socket, read > 0 && Encoding.ASCII.GetString(buffer, 0, read).StartsWith("HTTP/1.1 ", StringComparison.Ordinal));
        }
        catch
        {
            // An error while binding, connecting or sending leaves the caller without the socket,
            // so it is closed here before the error goes on.
            socket.Dispose();
            throw;
        }
    }
}
