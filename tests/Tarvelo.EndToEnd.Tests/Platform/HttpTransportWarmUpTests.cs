/*
 * Sets up a loopback origin that refuses, stays silent or hangs up, then awaits WarmUpAsync with a
 * limit of 300 ms. Nothing is caught, so an exception from the warm-up fails the test by itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarvelo.Desktop.Platform;

namespace Tarvelo.EndToEnd.Tests.Platform;

/// <summary>
/// The connection's warm-up runs inside the task that reaches the backend: if it threw, or
/// waited past its limit, the boot screen would fail or hang on a backend that is there.
/// </summary>
public sealed class HttpTransportWarmUpTests
{
    public enum Origin
    {
        Refuses,
        NeverAnswers,
        ClosesAtOnce,
    }

    [Theory]
    [InlineData(Origin.Refuses)]
    [InlineData(Origin.NeverAnswers)]
    [InlineData(Origin.ClosesAtOnce)]
    public async Task A_warm_up_that_meets_no_answer_neither_throws_nor_outlasts_its_limit(Origin origin)
    {
        // Port 0 lets the system pick a free port, which can be read only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<Socket>();
        Task? accepting = null;
        switch (origin)
        {
            case Origin.Refuses:
                // Closing the listener leaves nothing on the port just read, so connecting is
                // refused.
                listener.Stop();
                break;
            case Origin.NeverAnswers:
                // Keeping the accepted socket in the list holds the connection open without a
                // reply.
                accepting = Task.Run(async () => held.Add(await listener.AcceptSocketAsync()));
                break;
            case Origin.ClosesAtOnce:
                accepting = Task.Run(async () => (await listener.AcceptSocketAsync()).Dispose());
                break;
        }

        using var transport = new HttpTransport();
        var watch = Stopwatch.StartNew();
        await transport.WarmUpAsync(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMilliseconds(300));
        // Far above 300 ms, so a slow machine passes but a hang does not.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"the warm-up took {watch.Elapsed}");

        if (accepting is not null)
        {
            // The accept must finish before the held sockets are disposed.
            await accepting;
        }

        held.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task A_warm_up_on_a_transport_already_disposed_does_not_throw()
    {
        var transport = new HttpTransport();
        transport.Dispose();
        await transport.WarmUpAsync(new Uri("http://127.0.0.1:9/"), TimeSpan.FromMilliseconds(300));
    }
}
