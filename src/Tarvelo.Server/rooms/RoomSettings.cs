/*
 * Turns the text of a configuration section into a RoomOptions record. Read starts from the
 * caller's defaults, or from a new RoomOptions, and sets each property from its own key. Numbers,
 * switches and times go through Int, Bool and Time, which share one scheme: a missing key gives
 * the fallback, readable text gives the value, and other text throws with the setting's name.
 * Numbers are parsed in the invariant culture, so the same text reads alike whatever the machine's
 * locale.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Tarvelo.Server.Rooms;

/// <summary>Reads <see cref="RoomOptions"/> from the "Rooms" configuration section; a missing key keeps its default.</summary>
public static class RoomSettings
{
    /// <summary>
    /// Read does not descend into this section, it only puts the name in its error messages. The
    /// caller passes the section itself: given the configuration root, Read would look up "Port"
    /// rather than "Rooms:Port".
    /// </summary>
    public const string Section = "Rooms";

    /// <summary>
    /// Pairs the word for the error message with the conversion, so the two cannot disagree: "1.5"
    /// becomes one and a half seconds.
    /// </summary>
    private static readonly (string Unit, Func<double, TimeSpan> Make) Seconds = ("seconds", TimeSpan.FromSeconds);
    private static readonly (string Unit, Func<double, TimeSpan> Make) Milliseconds = ("milliseconds", TimeSpan.FromMilliseconds);

    /// <exception cref="ArgumentException">A value that does not read, naming its setting.</exception>
    public static RoomOptions Read(IConfiguration section, RoomOptions? defaults = null)
    {
        ArgumentNullException.ThrowIfNull(section);
        var d = defaults ?? new RoomOptions();
        // The copy leaves the caller's defaults unchanged. Empty text keeps the default where a
        // Length test stands, but a parsed setting without one throws: an empty Port is an error,
        // an empty RoomReserve is not. Transport is matched by name in any case. Enum.TryParse
        // would also read "1", so text starting with a digit is refused; Trim()[0] is reached only
        // after a successful parse, so blank text never gets that far.
        return d with
        {
            Address = section["Address"] is { Length: > 0 } address ? address : d.Address,
            Port = Int(section, "Port", d.Port),
            AppKey = section["AppKey"] is { Length: > 0 } key ? key : d.AppKey,
            RecoveryAllowance = Time(section, "RecoveryAllowanceSeconds", d.RecoveryAllowance, Seconds),
            MaxFrameBytes = Int(section, "MaxFrameBytes", d.MaxFrameBytes),
            MaxQueuedBytesPerClient = Int(section, "MaxQueuedBytesPerClient", d.MaxQueuedBytesPerClient),
            FramesPerSecond = Int(section, "FramesPerSecond", d.FramesPerSecond),
            FrameBurst = Int(section, "FrameBurst", d.FrameBurst),
            MaxQueuedChatsPerRoom = Int(section, "MaxQueuedChatsPerRoom", d.MaxQueuedChatsPerRoom),
            MaxRoomsPerUser = Int(section, "MaxRoomsPerUser", d.MaxRoomsPerUser),
            MaxUsersPerRoom = Int(section, "MaxUsersPerRoom", d.MaxUsersPerRoom),
            MaxRooms = Int(section, "MaxRooms", d.MaxRooms),
            RoomReserve = section["RoomReserve"] is { Length: > 0 } ? Int(section, "RoomReserve", 0) : d.RoomReserve,
            MaxUnjoinedRoomsPerUser = Int(section, "MaxUnjoinedRoomsPerUser", d.MaxUnjoinedRoomsPerUser),
            CreatesPerMinute = Int(section, "CreatesPerMinute", d.CreatesPerMinute),
            CreateBurst = Int(section, "CreateBurst", d.CreateBurst),
            MaxConnections = Int(section, "MaxConnections", d.MaxConnections),
            MaxOpenConnections = section["MaxOpenConnections"] is { Length: > 0 } ? Int(section, "MaxOpenConnections", 0) : d.MaxOpenConnections,
            MaxOpenConnectionsPerClient = section["MaxOpenConnectionsPerClient"] is { Length: > 0 } ? Int(section, "MaxOpenConnectionsPerClient", 0) : d.MaxOpenConnectionsPerClient,
            ConnectTimeout = Time(section, "ConnectTimeoutSeconds", d.ConnectTimeout, Seconds),
            EmptyRoomGrace = Time(section, "EmptyRoomGraceSeconds", d.EmptyRoomGrace, Seconds),
            KeepAliveInterval = Time(section, "KeepAliveIntervalSeconds", d.KeepAliveInterval, Seconds),
            KeepAliveTimeout = Time(section, "KeepAliveTimeoutSeconds", d.KeepAliveTimeout, Seconds),
            SendWindow = Time(section, "SendWindowMs", d.SendWindow, Milliseconds),
            SendThreads = Int(section, "SendThreads", d.SendThreads),
            InlineScheduling = Bool(section, "InlineScheduling", d.InlineScheduling),
            Transport = section["Transport"] is not { } transport ? d.Transport
                : Enum.TryParse<RoomTransport>(transport, ignoreCase: true, out var t) && Enum.IsDefined(t) && !char.IsAsciiDigit(transport.Trim()[0]) ? t
                : throw new ArgumentException($"Setting {Section}:Transport must be http, connection or socket, not \"{transport}\"."),
            CertificatePath = section["CertificatePath"] is { Length: > 0 } path ? path : d.CertificatePath,
            CertificatePassword = section["CertificatePassword"] ?? d.CertificatePassword,
        };
    }

    /// <summary>
    /// Takes a sign and surrounding spaces but no separators or decimals: " 20 " gives 20, while
    /// "1,000" and "2.5" throw. Range is not checked here, so "-5" comes back as -5.
    /// </summary>
    private static int Int(IConfiguration c, string key, int fallback) =>
        c[key] is not { } text ? fallback
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw new ArgumentException($"Setting {Section}:{key} must be a whole number, not \"{text}\".");

    /// <summary>
    /// Takes true and false in any case, and exactly "1" or "0" as a second spelling; "yes" throws.
    /// </summary>
    private static bool Bool(IConfiguration c, string key, bool fallback) =>
        c[key] is not { } text ? fallback
        : bool.TryParse(text, out var v) ? v
        : text is "1" or "0" ? text == "1"
        : throw new ArgumentException($"Setting {Section}:{key} must be true or false, not \"{text}\".");

    /// <summary>
    /// Fractions are allowed and zero is valid. The IsFinite test is needed because double.TryParse
    /// also reads "NaN" and "Infinity", which no TimeSpan can hold.
    /// </summary>
    private static TimeSpan Time(IConfiguration c, string key, TimeSpan fallback, (string Unit, Func<double, TimeSpan> Make) unit) =>
        c[key] is not { } text ? fallback
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 ? unit.Make(v)
        : throw new ArgumentException($"Setting {Section}:{key} must be a number of {unit.Unit}, not \"{text}\".");
}
