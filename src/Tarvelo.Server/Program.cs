/*
 * Runs the server as its own process and turns the outcome into an exit code. Settings are read
 * first, then ServerHost starts the server, then Main waits until Ctrl+C or SIGTERM cancels one
 * shared token. Settings that cannot be read give 2, a failed start gives 1, and a signalled stop
 * gives 0.
 */
using System.Runtime.InteropServices;

namespace Tarvelo.Server;

/// <summary>
/// The server run on its own:
/// <c>dotnet run --project src/Tarvelo.Server -- --urls http://127.0.0.1:3002 --data DIR</c>.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var configuration = ServerSettings.Configuration(args);
        ServerOptions options;
        try
        {
            options = ServerSettings.Read(configuration) with
            {
                // The framework's own chatter stays at warnings unless the Logging section says otherwise.
                Logging = logging => logging
                    .AddFilter("Microsoft", LogLevel.Warning)
                    .AddConfiguration(configuration.GetSection("Logging"))
                    .AddSimpleConsole(console => console.SingleLine = true),
            };
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }

        // Created before the start, so a signal that arrives while the server is still starting
        // cancels StartAsync too.
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, and the server's disposal
            // below would not run.
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });

        RunningServer server;
        try
        {
            // Option ranges are checked in here, so a readable but impossible value ends with 1,
            // not 2.
            server = await ServerHost.StartAsync(options, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("Tarvelo server did not start: " + e.Message).ConfigureAwait(false);
            return 1;
        }

        await using (server.ConfigureAwait(false))
        {
            try
            {
                // Ends only by cancellation; leaving the block then disposes the server.
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or SIGTERM: fall through to a clean stop.
            }
        }

        return 0;
    }
}
