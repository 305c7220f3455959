namespace Tarvelo.Server.Tests.Ledger.Fault;

/// <summary>
/// The test assembly run as a program (<c>dotnet Tarvelo.Server.Tests.dll money-drill ...</c>): the
/// child process the fault test kills. The test runner never calls it.
/// </summary>
internal static class DrillProgram
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["money-drill", var folder, var run, var seed])
        {
            return await MoneyDrill.RunAsync(folder, int.Parse(run, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture));
        }

        await Console.Error.WriteLineAsync("usage: money-drill DATA-FOLDER RUN SEED");
        return 2;
    }
}
