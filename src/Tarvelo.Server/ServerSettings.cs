/*
 * Turns layered configuration into one ServerOptions record. Configuration builds the merged
 * source, and Read takes each setting from it, using a fresh ServerOptions for most defaults.
 * Small typed helpers parse the text with the invariant culture, and two list readers build the
 * geofence regions and the offers. Text that does not parse ends in an ArgumentException naming
 * the setting, which Program prints before exiting. Most ranges are not checked here but in
 * ServerOptions.Validate, which ServerHost calls at start.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server;

/// <summary>
/// Reads <see cref="ServerOptions"/> for a server run on its own: appsettings.json beside the
/// program, then environment variables TARVELO_SERVER_*, then the command line (each later source wins).
/// </summary>
public static class ServerSettings
{
    /// <summary>
    /// The provider strips this prefix and reads a double underscore as a section separator, so
    /// TARVELO_SERVER_Rooms__Port sets Rooms:Port.
    /// </summary>
    public const string EnvironmentPrefix = "TARVELO_SERVER_";

    /// <summary>
    /// Short names for the command line. "--room-port" needs its entry, since unmapped it would set
    /// a key "room-port" that nothing here reads. Other settings can still be given by their full
    /// key, such as --OtpMaxTries 3.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--urls"] = "Urls",
        ["--data"] = "Data",
        ["--room-port"] = "RoomPort",
        ["--sandbox"] = "Sandbox",
    };

    /// <summary>
    /// Later sources override earlier ones key by key, so the order of the Add calls is the
    /// precedence. A missing appsettings.json is accepted, and edits to it after the start are not
    /// picked up.
    /// </summary>
    public static IConfiguration Configuration(string[] args, string? settingsFolder = null) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(settingsFolder ?? AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(args, Switches)
            .Build();

    /// <exception cref="ArgumentException">A value that does not read, naming its setting.</exception>
    public static ServerOptions Read(IConfiguration c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var d = new ServerOptions();
        // RoomPort wins over Rooms:Port: with 5000 and 4000 the port is 5000, with only Rooms:Port
        // it is 4000. The inner value is read first, so a malformed Rooms:Port fails even when
        // RoomPort is set. Empty text counts as unset for the lists, the data folder and the two
        // connection caps. A null cap must stay null, because ServerOptions then works one out
        // from the connection budget, while 0 per client means no cap.
        return d with
        {
            Urls = c["Urls"] is { Length: > 0 } urls ? urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : d.Urls,
            DataFolder = c["Data"] is { Length: > 0 } data ? data : null,
            AllowedHosts = c["AllowedHosts"] is { Length: > 0 } hosts ? hosts.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : null,
            RoomPort = Int(c, "RoomPort", Int(c, "Rooms:Port", d.RoomPort)),
            Rooms = Rooms.RoomSettings.Read(c.GetSection(Rooms.RoomSettings.Section)),
            Sandbox = Bool(c, "Sandbox", d.Sandbox),
            SessionLifetime = TimeSpan.FromDays(Int(c, "SessionDays", (int)d.SessionLifetime.TotalDays)),
            OtpLifetime = TimeSpan.FromMinutes(Int(c, "OtpMinutes", (int)d.OtpLifetime.TotalMinutes)),
            OtpMaxTries = Int(c, "OtpMaxTries", d.OtpMaxTries),
            OtpHourlyCap = Int(c, "OtpHourlyCap", d.OtpHourlyCap),
            OtpClientHourlyCap = Int(c, "OtpClientHourlyCap", d.OtpClientHourlyCap),
            OtpServerHourlyCap = Int(c, "OtpServerHourlyCap", d.OtpServerHourlyCap),
            PushTokenMaxLength = Int(c, "PushTokenMaxLength", d.PushTokenMaxLength),
            PushTokensPerUser = Int(c, "PushTokensPerUser", d.PushTokensPerUser),
            MaxOpenConnections = c["MaxOpenConnections"] is { Length: > 0 } ? Int(c, "MaxOpenConnections", 0) : d.MaxOpenConnections,
            MaxOpenConnectionsPerClient = c["MaxOpenConnectionsPerClient"] is { Length: > 0 } ? Int(c, "MaxOpenConnectionsPerClient", 0) : d.MaxOpenConnectionsPerClient,
            LogSummaryInterval = TimeSpan.FromMinutes(Int(c, "LogSummaryMinutes", (int)d.LogSummaryInterval.TotalMinutes)),
            LoginMaxFailures = Int(c, "LoginMaxFailures", d.LoginMaxFailures),
            LoginLockout = TimeSpan.FromMinutes(Int(c, "LoginLockMinutes", (int)d.LoginLockout.TotalMinutes)),
            PasswordIterations = Int(c, "PasswordIterations", d.PasswordIterations),
            PracticeCoins = Decimal(c, "PracticeCoins", d.PracticeCoins),
            MaxDailyLimit = Int(c, "MaxDailyLimit", d.MaxDailyLimit),
            MaxMonthlyLimit = Int(c, "MaxMonthlyLimit", d.MaxMonthlyLimit),
            LocationCheck = Bool(c, "LocationCheck", d.LocationCheck),
            Geofence = Regions(c.GetSection("Geofence")) ?? d.Geofence,
            Offers = Offers(c.GetSection("Offers")),
            AppVersion = c["AppVersion"] ?? d.AppVersion,
            UpdatePop = Bool(c, "UpdatePop", d.UpdatePop),
            UpdateTitle = c["UpdateTitle"] ?? d.UpdateTitle,
            UpdateMessage = c["UpdateMessage"] ?? d.UpdateMessage,
            UpdateButtonText = c["UpdateButtonText"] ?? d.UpdateButtonText,
            Kestrel = c.GetSection("Kestrel"),
        };
    }

    /// <summary>
    /// Only an absent key falls back; a key present with empty text is an error. A sign and
    /// surrounding spaces are accepted, so "-5" reads as -5 and is left for Validate to judge,
    /// while "1,000" is refused.
    /// </summary>
    private static int Int(IConfiguration c, string key, int fallback) =>
        c[key] is not { } text ? fallback
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw new ArgumentException($"Setting {key} must be a whole number, not \"{text}\".");

    /// <summary>
    /// Unlike Int, this accepts group separators: "10,000.50" reads as 10000.50. The comma is never
    /// a decimal mark, whatever the machine's culture.
    /// </summary>
    private static decimal Decimal(IConfiguration c, string key, decimal fallback) =>
        c[key] is not { } text ? fallback
        : decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v
        : throw new ArgumentException($"Setting {key} must be a number, not \"{text}\".");

    /// <summary>
    /// True and false are read in any letter case; "1" and "0" are accepted as well, but only
    /// exactly so.
    /// </summary>
    private static bool Bool(IConfiguration c, string key, bool fallback) =>
        c[key] is not { } text ? fallback
        : bool.TryParse(text, out var v) ? v
        : text is "1" or "0" ? text == "1"
        : throw new ArgumentException($"Setting {key} must be true or false, not \"{text}\".");

    /// <summary>Geofence:N:Name with Geofence:N:Polygon ("lat,lng; ...") or Geofence:N:Box ("south,west,north,east"). Null when none is set.</summary>
    private static List<GeoRegion>? Regions(IConfigurationSection section)
    {
        var entries = section.GetChildren().ToList();
        if (entries.Count == 0)
        {
            // Null, not an empty list, lets Read keep the default regions. Any entry at all
            // replaces those defaults entirely rather than adding to them.
            return null;
        }

        var regions = new List<GeoRegion>();
        // Sorts by the index as a number, so 2 comes before 10. Keys that are not numbers go last,
        // in the order they were found.
        foreach (var e in entries.OrderBy(e => int.TryParse(e.Key, CultureInfo.InvariantCulture, out var i) ? i : int.MaxValue))
        {
            var name = e["Name"] is { Length: > 0 } n ? n : throw new ArgumentException($"Setting Geofence:{e.Key}:Name is missing.");
            try
            {
                // Polygon is used when an entry has both shapes, and Box is then ignored.
                regions.Add(e["Polygon"] is { Length: > 0 } polygon ? GeoRegion.ParsePolygon(name, polygon)
                    : e["Box"] is { Length: > 0 } box ? GeoRegion.ParseBox(name, box)
                    : throw new ArgumentException($"Setting Geofence:{e.Key} needs Polygon or Box."));
            }
            catch (FormatException ex)
            {
                // Program catches only ArgumentException while reading settings, so a shape's
                // format error is converted here and gains the key of its entry.
                throw new ArgumentException("Setting Geofence:" + e.Key + ": " + ex.Message, ex);
            }
        }

        return regions;
    }

    private static List<Offer> Offers(IConfigurationSection section)
    {
        var offers = new List<Offer>();
        // Same numeric order as the regions. There are no default offers, so a missing section
        // gives an empty list.
        foreach (var e in section.GetChildren().OrderBy(e => int.TryParse(e.Key, CultureInfo.InvariantCulture, out var i) ? i : int.MaxValue))
        {
            // Stays null when the offer gives no Until or an empty one.
            DateOnly? until = null;
            if (e["Until"] is { Length: > 0 } text)
            {
                // The pattern is exact: month and day need two digits, and a time after the date
                // is refused.
                until = DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var u)
                    ? u
                    : throw new ArgumentException($"Setting Offers:{e.Key}:Until must be a date yyyy-MM-dd.");
            }

            // Only Title is required. Expiry is kept as plain text and not parsed; Until is the
            // one read as a date.
            offers.Add(new Offer
            {
                Title = e["Title"] is { Length: > 0 } t ? t : throw new ArgumentException($"Setting Offers:{e.Key}:Title is missing."),
                Description = e["Description"] ?? "",
                Code = e["Code"] ?? "",
                Expiry = e["Expiry"] ?? "",
                Logo = e["Logo"] ?? "",
                Until = until,
            });
        }

        return offers;
    }
}
