namespace Tarvelo.Realtime;

/// <summary>Where the room server is: the application key, address and port (default 12348).</summary>
public sealed record RoomSettings(string AppKey, string IpAddress, int Port = RoomSettings.DefaultPort)
{
    public const int DefaultPort = 12348;

    /// <summary>How long the server keeps a broken session recoverable.</summary>
    public const int RecoveryAllowanceSeconds = 120;

    /// <summary>The server's WebSocket address.</summary>
    /// <remarks>The session token travels in the connect frame, so only a loopback server is spoken to in the clear.</remarks>
    public Uri Address
    {
        get
        {
            var host = IpAddress.Contains(':', StringComparison.Ordinal) && !IpAddress.StartsWith('[') ? "[" + IpAddress + "]" : IpAddress;
            return new Uri((IsLoopback ? "ws" : "wss") + "://" + host + ":" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
        }
    }

    private bool IsLoopback =>
        IpAddress is "localhost" or "::1" or "[::1]"
        || (System.Net.IPAddress.TryParse(IpAddress.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip));
}
