namespace Tarvelo.RoomLoad;

/// <summary>
/// Load run of the room server on loopback:
/// <c>dotnet run -c Release --project bench/Tarvelo.RoomLoad -- --clients 1000 --seconds 20</c>.
/// </summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        LoadOptions options;
        try
        {
            options = LoadOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message + "\nSwitches: --clients N --seconds S [--warmup S] [--interval-ms MS] [--room-size N] [--connect-concurrency N] [--server-gc] [--apart] [--idle] [--send-window-ms MS] [--target ws(s)://host:port/ [--trust-cert FILE]]\n       --tables --clients N --seconds S [--warmup S] [--turn-wait-ms MS] [--server-gc]\n       --serve [--listen ADDRESS --port N --cert PFX [--cert-password P]]").ConfigureAwait(false);
            return 2;
        }

        try
        {
            return options.Serve ? await ServeMode.RunAsync(options).ConfigureAwait(false)
                : options.Flood > 0 ? await FloodMode.RunAsync(options).ConfigureAwait(false)
                : options.Tables ? await TableDriver.RunAsync(options).ConfigureAwait(false)
                : await Driver.RunAsync(options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Security.Authentication.AuthenticationException or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException or IOException)
        {
            // A server that cannot be reached or trusted, or settings it refuses: say which, without a trace.
            await Console.Error.WriteLineAsync("The run stopped: " + e.Message).ConfigureAwait(false);
            return 1;
        }
    }
}
