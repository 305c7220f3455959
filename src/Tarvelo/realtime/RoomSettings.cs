namespace Tarvelo.Realtime;

/// <summary>Where the room server is: the application key, address and port (default 12348).</summary>
public sealed record RoomSettings(string AppKey, string IpAddress, int Port = RoomSettings.DefaultPort)
{
    public const int DefaultPort = 12348;

    /// <summary>How long the server keeps a broken session recoverable.</summary>
    public const int RecoveryAllowanceSeconds = 120;
}
