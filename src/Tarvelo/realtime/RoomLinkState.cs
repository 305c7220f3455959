namespace Tarvelo.Realtime;

/// <summary>State of the link to the room server as the room client sees it.</summary>
public enum RoomLinkState
{
    /// <summary>Connected with a live session.</summary>
    Connected,

    /// <summary>The link broke but the server still keeps the session: recovery is possible.</summary>
    Disconnected,

    /// <summary>No link and no session to recover (never connected, refused, disconnected, or the session expired).</summary>
    Gone,
}
