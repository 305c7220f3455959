using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Tarvelo.Server.Rooms;

/// <summary>Reads <see cref="RoomOptions"/> from the "Rooms" configuration section; a missing key keeps its default.</summary>
public static class RoomSettings
{
    public const string Section = "Rooms";

    /// <exception cref="ArgumentException">A value that does not read, naming its setting.</exception>
    public static RoomOptions Read(IConfiguration section, RoomOptions? defaults = null)
    {
        ArgumentNullException.ThrowIfNull(section);
        var d = defaults ?? new RoomOptions();
        return d with
        {
            Address = section["Address"] is { Length: > 0 } address ? address : d.Address,
            Port = Int(section, "Port", d.Port),
            AppKey = section["AppKey"] is { Length: > 0 } key ? key : d.AppKey,
            RecoveryAllowance = Seconds(section, "RecoveryAllowanceSeconds", d.RecoveryAllowance),
            MaxFrameBytes = Int(section, "MaxFrameBytes", d.MaxFrameBytes),
            MaxQueuedBytesPerClient = Int(section, "MaxQueuedBytesPerClient", d.MaxQueuedBytesPerClient),
            FramesPerSecond = Int(section, "FramesPerSecond", d.FramesPerSecond),
            FrameBurst = Int(section, "FrameBurst", d.FrameBurst),
            MaxQueuedChatsPerRoom = Int(section, "MaxQueuedChatsPerRoom", d.MaxQueuedChatsPerRoom),
            MaxRoomsPerUser = Int(section, "MaxRoomsPerUser", d.MaxRoomsPerUser),
            MaxUsersPerRoom = Int(section, "MaxUsersPerRoom", d.MaxUsersPerRoom),
            MaxRooms = Int(section, "MaxRooms", d.MaxRooms),
            MaxConnections = Int(section, "MaxConnections", d.MaxConnections),
            ConnectTimeout = Seconds(section, "ConnectTimeoutSeconds", d.ConnectTimeout),
            EmptyRoomGrace = Seconds(section, "EmptyRoomGraceSeconds", d.EmptyRoomGrace),
            KeepAliveInterval = Seconds(section, "KeepAliveIntervalSeconds", d.KeepAliveInterval),
            KeepAliveTimeout = Seconds(section, "KeepAliveTimeoutSeconds", d.KeepAliveTimeout),
            SendWindow = Milliseconds(section, "SendWindowMs", d.SendWindow),
            SendThreads = Int(section, "SendThreads", d.SendThreads),
            InlineScheduling = Bool(section, "InlineScheduling", d.InlineScheduling),
            CertificatePath = section["CertificatePath"] is { Length: > 0 } path ? path : d.CertificatePath,
            CertificatePassword = section["CertificatePassword"] ?? d.CertificatePassword,
        };
    }

    private static int Int(IConfiguration c, string key, int fallback) =>
        c[key] is not { } text ? fallback
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw new ArgumentException($"Setting {Section}:{key} must be a whole number, not \"{text}\".");

    private static TimeSpan Milliseconds(IConfiguration c, string key, TimeSpan fallback) =>
        c[key] is not { } text ? fallback
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 ? TimeSpan.FromMilliseconds(v)
        : throw new ArgumentException($"Setting {Section}:{key} must be a number of milliseconds, not \"{text}\".");

    private static bool Bool(IConfiguration c, string key, bool fallback) =>
        c[key] is not { } text ? fallback
        : bool.TryParse(text, out var v) ? v
        : text is "1" or "0" ? text == "1"
        : throw new ArgumentException($"Setting {Section}:{key} must be true or false, not \"{text}\".");

    private static TimeSpan Seconds(IConfiguration c, string key, TimeSpan fallback) =>
        c[key] is not { } text ? fallback
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 ? TimeSpan.FromSeconds(v)
        : throw new ArgumentException($"Setting {Section}:{key} must be a number of seconds, not \"{text}\".");
}
