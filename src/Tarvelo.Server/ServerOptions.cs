using Microsoft.Extensions.Configuration;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server;

/// <summary>
/// Settings of the reference server. The defaults are the reference set-up: loopback HTTP on port
/// 3002, sandbox code delivery, a data folder under the user's local data folder.
/// </summary>
public sealed record ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:3002";
    public const int DefaultRoomPort = 12348;

    /// <summary>Addresses to listen on. Plain http:// only on a loopback address; use port 0 for a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = [DefaultUrl];

    /// <summary>
    /// Host names requests may name (besides localhost, 127.0.0.1 and [::1]); "*.example.in" covers the
    /// names below it. Null or empty: the host names of <see cref="Urls"/>, which then must not listen on every address.
    /// </summary>
    public IReadOnlyList<string>? AllowedHosts { get; init; }

    /// <summary>Folder for the database, the code key and the sandbox outbox; null for the default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Port of the realtime room server; 0 for a free one (<see cref="RunningServer.RoomPort"/> tells which).</summary>
    public int RoomPort { get; init; } = DefaultRoomPort;

    /// <summary>The realtime room server's other settings; null runs no room server. Its port is <see cref="RoomPort"/>.</summary>
    public Rooms.RoomOptions? Rooms { get; init; }

    /// <summary>
    /// Connections the API port holds open at once; past it a new one is closed unread. Null for a
    /// quarter of what the open-file limit leaves after headroom (<see cref="ConnectionBudget"/>).
    /// </summary>
    public int? MaxOpenConnections { get; init; }

    /// <summary>Of those, from one client address (an IPv6 client: its /64); 0 for no such cap, null for a twentieth of the cap (16 to 1024).</summary>
    public int? MaxOpenConnectionsPerClient { get; init; }

    /// <summary>Deliver one-time codes to the sandbox outbox instead of a gateway.</summary>
    public bool Sandbox { get; init; } = true;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    public TimeSpan OtpLifetime { get; init; } = TimeSpan.FromMinutes(5);

    public int OtpMaxTries { get; init; } = 5;

    /// <summary>Codes one number or address may be sent within an hour.</summary>
    public int OtpHourlyCap { get; init; } = 5;

    /// <summary>Code requests one client address may make within an hour, whatever the numbers.</summary>
    public int OtpClientHourlyCap { get; init; } = 10;

    /// <summary>Code requests the whole server takes within an hour, from everyone together.</summary>
    public int OtpServerHourlyCap { get; init; } = 1000;

    /// <summary>Longest push token kept, in characters.</summary>
    public int PushTokenMaxLength { get; init; } = 512;

    /// <summary>Push tokens (devices) kept per account; reporting one more forgets the least recently reported.</summary>
    public int PushTokensPerUser { get; init; } = 5;

    /// <summary>How long after a code was accepted a new registration of that number counts as verified.</summary>
    public TimeSpan VerifiedNumberWindow { get; init; } = TimeSpan.FromMinutes(30);

    public int LoginMaxFailures { get; init; } = 5;

    public TimeSpan LoginLockout { get; init; } = TimeSpan.FromMinutes(15);

    public int PasswordIterations { get; init; } = PasswordHasher.MinimumIterations;

    /// <summary>Practice coins a new account opens with.</summary>
    public decimal PracticeCoins { get; init; } = 10_000m;

    /// <summary>Add-cash limits (rupees) a new account starts with.</summary>
    public int MaxDailyLimit { get; init; } = 10_000;

    public int MaxMonthlyLimit { get; init; } = 50_000;

    /// <summary>Whether the app runs its location check ("Location" of the game information).</summary>
    public bool LocationCheck { get; init; } = true;

    /// <summary>Regions where real-money play is not offered.</summary>
    public IReadOnlyList<GeoRegion> Geofence { get; init; } = DefaultGeofence.Regions;

    public IReadOnlyList<Offer> Offers { get; init; } = [];

    /// <summary>The current app version, major.minor, compared by the app with its own.</summary>
    public string AppVersion { get; init; } = "1.0";

    /// <summary>Offer the update when the app's version differs from <see cref="AppVersion"/>.</summary>
    public bool UpdatePop { get; init; }

    public string UpdateTitle { get; init; } = "Update available";

    public string UpdateMessage { get; init; } = "A new version of Tarvelo is ready. Please update to keep playing.";

    public string UpdateButtonText { get; init; } = "Update";

    /// <summary>How often the counts of what the server did are logged at Information; zero for never.</summary>
    public TimeSpan LogSummaryInterval { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The server's clock; tests hand in a fake one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Logging set-up (providers, levels); none when null.</summary>
    public Action<Microsoft.Extensions.Logging.ILoggingBuilder>? Logging { get; init; }

    /// <summary>Kestrel's own settings section (certificates, endpoints), when run from a configuration.</summary>
    public IConfiguration? Kestrel { get; init; }

    /// <summary>Where code texts go when <see cref="Sandbox"/> is off; the reference server has no gateway of its own.</summary>
    public ICodeDelivery? CodeGateway { get; init; }

    internal int OpenConnectionCap => MaxOpenConnections ?? ConnectionBudget.Current.ApiConnections;

    internal int OpenConnectionCapPerClient => MaxOpenConnectionsPerClient ?? ConnectionBudget.Current.ApiConnectionsPerClient;

    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
        {
            return Path.GetFullPath(DataFolder);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            throw new InvalidOperationException("No local data folder is known for this user; give one with --data DIR.");
        }

        return Path.Combine(local, "Tarvelo", "server");
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot work.</summary>
    public void Validate()
    {
        Require(Urls.Count > 0, nameof(Urls), "at least one address");
        Require(RoomPort is >= 0 and <= 65535, nameof(RoomPort), "a port from 0 to 65535");
        Require(SessionLifetime > TimeSpan.Zero, nameof(SessionLifetime), "a positive time");
        Require(OtpLifetime > TimeSpan.Zero, nameof(OtpLifetime), "a positive time");
        Require(OtpMaxTries >= 1, nameof(OtpMaxTries), "1 or more");
        Require(OtpHourlyCap >= 1, nameof(OtpHourlyCap), "1 or more");
        Require(OtpClientHourlyCap >= 1, nameof(OtpClientHourlyCap), "1 or more");
        Require(OtpServerHourlyCap >= 1, nameof(OtpServerHourlyCap), "1 or more");
        Require(PushTokenMaxLength is >= 16 and <= 4096, nameof(PushTokenMaxLength), "from 16 to 4096");
        Require(PushTokensPerUser >= 1, nameof(PushTokensPerUser), "1 or more");
        Require(MaxOpenConnections is null or >= 1, nameof(MaxOpenConnections), "1 or more");
        Require(MaxOpenConnectionsPerClient is null or >= 0, nameof(MaxOpenConnectionsPerClient), "0 (no cap) or more");
        Require(LogSummaryInterval >= TimeSpan.Zero, nameof(LogSummaryInterval), "zero or more");
        Require(LoginMaxFailures >= 1, nameof(LoginMaxFailures), "1 or more");
        Require(LoginLockout >= TimeSpan.Zero, nameof(LoginLockout), "zero or more");
        Require(PasswordIterations >= PasswordHasher.MinimumIterations, nameof(PasswordIterations), $"at least {PasswordHasher.MinimumIterations}");
        Require(PracticeCoins >= 0 && PracticeCoins * 100 == decimal.Truncate(PracticeCoins * 100), nameof(PracticeCoins), "zero or more, with at most two decimals");
        Require(MaxDailyLimit >= 0 && MaxMonthlyLimit >= 0, nameof(MaxDailyLimit), "zero or more");
        Require(Sandbox || CodeGateway is not null, nameof(Sandbox),
            "on, unless a code gateway is given (the reference server has none of its own)");
        Require(decimal.TryParse(AppVersion, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _),
            nameof(AppVersion), "a decimal number such as 1.0");
    }

    private static void Require(bool ok, string name, string what)
    {
        if (!ok)
        {
            throw new ArgumentException($"Setting {name} must be {what}.");
        }
    }
}
