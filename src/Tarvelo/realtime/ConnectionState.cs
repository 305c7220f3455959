namespace Tarvelo.Realtime;

/// <summary>Declared status of the link to the room server.</summary>
public enum ConnectionState
{
    NoConnected = 0,
    Connected = 1,
    Recoverable = 2,
    NotRecoverable = 3,
    Connecting = 4,
    Reconnecting = 5,
}
