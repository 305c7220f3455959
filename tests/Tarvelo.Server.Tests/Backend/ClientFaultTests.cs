/*
 * Checks how RequestFaults answers and logs failed requests, from two sides. The first test sends
 * malformed HTTP to a live server over a plain socket and moves the server's fake clock to reach
 * the next logging interval. The second calls the middleware directly with a next step that
 * throws, and compares the status, the log level and whether the exception's type is named.
 */
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

/// <summary>A client's own mistakes are answered as such, never as server faults, and cost the log one line a minute.</summary>
public sealed class ClientFaultTests
{
    /// <summary>
    /// The headers are valid, but "zz" is not a hexadecimal chunk size, so reading the body fails.
    /// "Connection: close" has the server hang up after its answer, which is how RawAsync finds the
    /// end.
    /// </summary>
    private const string BadChunk =
        "POST /api HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\nzz\r\n{}\r\n0\r\n\r\n";

    [Fact]
    public async Task Broken_chunked_bodies_get_400_and_one_plain_log_line_a_minute()
    {
        await using var s = await LiveServer.StartAsync();

        var answers = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            answers.Add(await RawAsync(s.Server.BaseUrl, BadChunk));
        }

        // FaultLines builds a new list on each call, so this one keeps the state from before the
        // clock moves.
        var firstMinute = FaultLines(s);
        s.Time.Advance(RequestFaults.LogInterval);
        answers.Add(await RawAsync(s.Server.BaseUrl, BadChunk));

        Assert.All(answers, a => Assert.StartsWith("HTTP/1.1 400", a, StringComparison.Ordinal));
        Assert.All(answers, a => Assert.Contains("{\"status\":\"FAIL\",\"message\":\"The request could not be read.\",\"data\":[]}", a, StringComparison.Ordinal));
        Assert.Single(firstMinute);
        Assert.Equal(2, FaultLines(s).Count);
        // The first of the 20 requests was logged at once and the other 19 only counted; the 21st,
        // after the interval, logs a line that reports those 19.
        Assert.Contains("19 more since the last such line", FaultLines(s)[1], StringComparison.Ordinal);
        Assert.DoesNotContain(s.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
        // Kestrel's own account of the bad request stays at Debug; nothing above it carries a stack trace.
        Assert.DoesNotContain(s.Logs.Lines, l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal) &&
            l.Contains("Exception", StringComparison.Ordinal));
    }

    // what the rest of the pipeline throws, HTTP status answered, log level of the one line it leaves
    public static TheoryData<Exception, int, LogLevel> Faults => new()
    {
        { new BadHttpRequestException("Reading the request body timed out due to data arriving too slowly.", 408), 408, LogLevel.Warning },
        { new BadHttpRequestException("Unexpected end of request content.", 400), 400, LogLevel.Warning },
        { new BadHttpRequestException("Request body too large.", 413), 413, LogLevel.Warning },
        { new InvalidOperationException("a fault of the server's own"), 500, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Client_mistakes_keep_their_status_and_only_server_faults_are_errors(Exception thrown, int status, LogLevel level)
    {
        var logs = new LogCapture();
        var faults = new RequestFaults(new FakeTimeProvider(), logs.CreateLogger("test"));
        var context = new DefaultHttpContext();
        context.Response.Body = new MemoryStream();

        // InvokeAsync has to catch the exception itself; if it let it through, the test would fail
        // here before any check.
        await faults.InvokeAsync(context, _ => throw thrown);

        Assert.Equal(status, context.Response.StatusCode);
        var line = Assert.Single(logs.Lines);
        Assert.StartsWith(level.ToString(), line, StringComparison.Ordinal);
        // Only the row for the server's own fault may name the exception type in its line; the
        // 408, 400 and 413 rows must leave it out.
        Assert.Equal(level == LogLevel.Error, line.Contains(thrown.GetType().Name, StringComparison.Ordinal));
    }

    private static List<string> FaultLines(LiveServer s) => [.. s.Logs.Lines.Where(l => l.Contains("Client mistake", StringComparison.Ordinal))];

    /// <summary>Sends raw bytes on a new connection and reads the answer until the server closes it.</summary>
    private static async Task<string> RawAsync(Uri server, string request)
    {
        using var tcp = new TcpClient();
        // One limit of 30 seconds covers connecting, writing and all reads, so a server that never
        // closes the connection fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await tcp.ConnectAsync(server.Host, server.Port, timeout.Token);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        using var answer = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        // A read may return only part of the answer, and 0 means the server has closed. The bytes
        // are decoded together at the end, so a character split between two reads stays whole.
        while ((n = await stream.ReadAsync(buffer, timeout.Token)) > 0)
        {
            answer.Write(buffer, 0, n);
        }

        return Encoding.UTF8.GetString(answer.ToArray());
    }
}
