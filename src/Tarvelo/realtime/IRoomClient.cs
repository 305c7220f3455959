namespace Tarvelo.Realtime;

/// <summary>The realtime room client: the link to the room server as the board uses it.</summary>
/// <remarks>
/// Calls and callbacks all happen on the main thread. Connecting, joining, creating, subscribing,
/// leaving, recovery and the callbacks join this interface as the connection life cycle is built.
/// </remarks>
public interface IRoomClient
{
    /// <summary>Sends <paramref name="text"/> as chat into the room the user is joined in; lost silently when not connected.</summary>
    void SendChat(string text);
}
