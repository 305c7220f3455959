namespace Tarvelo.Server.Tests.Ledger.Fault;

/// <summary>
/// A test that kills and restarts server processes for a while: it runs where
/// <c>TARVELO_FAULT_TESTS=1</c> (scripts/test, and so CI, set it) and is skipped in a quick
/// <c>dotnet test</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FaultFactAttribute : FactAttribute
{
    public const string Switch = "TARVELO_FAULT_TESTS";

    public FaultFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
        {
            Skip = $"kills server processes for a while; set {Switch}=1 (scripts/test does)";
        }
    }
}
