using Microsoft.Extensions.Configuration;

namespace Tarvelo.Desktop;

/// <summary>
/// Where the game finds its servers and keeps its files: appsettings.json beside the program,
/// then environment variables TARVELO_..., then command-line switches (each later source wins).
/// </summary>
/// <remarks>
/// With no backend address the game starts the reference server inside its own process; the
/// section "Server" then holds that server's own settings (the same names as when it runs alone).
/// </remarks>
internal sealed record DesktopSettings
{
    public const string EnvironmentPrefix = "TARVELO_";

    /// <summary>The backend API address (such as https://api.example.in:3002/api); empty starts the embedded server.</summary>
    public string Backend { get; init; } = "";

    /// <summary>The product web site; empty means the backend's own address.</summary>
    public string Website { get; init; } = "";

    /// <summary>The verification service base; empty until one is set up.</summary>
    public string Verification { get; init; } = "";

    /// <summary>Where this machine is, "latitude,longitude"; empty when it cannot tell.</summary>
    public string Location { get; init; } = "";

    /// <summary>The folder for the preferences file and the embedded server's data; null for the platform's places.</summary>
    public string? Data { get; init; }

    /// <summary>The embedded server's own settings.</summary>
    public IConfiguration Server { get; init; } = new ConfigurationBuilder().Build();

    public bool EmbeddedServer => Backend.Length == 0;

    /// <param name="switches">Values given on the command line, by setting name.</param>
    /// <param name="settingsFolder">Where appsettings.json is looked for; the program's folder by default.</param>
    /// <param name="environment">Read TARVELO_ environment variables (tests turn this off).</param>
    public static DesktopSettings Read(IReadOnlyDictionary<string, string?> switches, string? settingsFolder = null, bool environment = true)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(settingsFolder ?? AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false);
        if (environment)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        }

        var c = builder.AddInMemoryCollection(switches).Build();
        return new DesktopSettings
        {
            Backend = Text(c, "Backend"),
            Website = Text(c, "Website"),
            Verification = Text(c, "Verification"),
            Location = Text(c, "Location"),
            Data = Text(c, "Data") is { Length: > 0 } data ? data : null,
            Server = c.GetSection("Server"),
        };
    }

    /// <summary>The preferences file: in the data folder when one is set, else the platform's settings place.</summary>
    public string PreferencesPath() =>
        Data is { } folder ? Path.Combine(Path.GetFullPath(folder), "preferences.json") : Platform.FilePreferences.DefaultPath();

    /// <summary>The embedded server's data: "server" in the data folder, else Tarvelo/server in the user's local data folder.</summary>
    public string? ServerDataFolder() => Data is { } folder ? Path.Combine(Path.GetFullPath(folder), "server") : null;

    private static string Text(IConfiguration c, string key) => (c[key] ?? "").Trim();
}
