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
            await Console.Error.WriteLineAsync(e.Message + "\nSwitches: --clients N --seconds S [--warmup S] [--interval-ms MS] [--room-size N] [--connect-concurrency N]").ConfigureAwait(false);
            return 2;
        }

        return options.Serve ? await ServeMode.RunAsync().ConfigureAwait(false) : await Driver.RunAsync(options).ConfigureAwait(false);
    }
}
