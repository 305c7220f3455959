namespace Tarvelo.Realtime;

/// <summary>The realtime room client: the link to the room server as the board uses it.</summary>
/// <remarks>
/// Calls are made on the main thread and every callback of the registered listener is delivered
/// on the main thread too. Results come back only through the listener; a call itself never
/// reports success.
/// </remarks>
public interface IRoomClient
{
    /// <summary>What the link is now: connected, broken but recoverable, or gone.</summary>
    RoomLinkState LinkState { get; }

    /// <summary>How long the server keeps a broken session recoverable, in seconds.</summary>
    void SetRecoveryAllowance(int seconds);

    /// <summary>The one listener of every callback group; a later call replaces it.</summary>
    void SetListener(IRoomListener listener);

    /// <summary>Connects as <paramref name="userName"/>; <paramref name="authData"/> is the backend session token. Answered by connect-done.</summary>
    void Connect(string userName, string authData);

    /// <summary>Joins room <paramref name="roomId"/>; answered by join-room-done.</summary>
    void JoinRoom(string roomId);

    /// <summary>Joins a room whose properties equal all of <paramref name="properties"/> and that has a free seat; answered by join-room-done.</summary>
    void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties);

    /// <summary>Creates a room; answered by create-room-done with the new room's id.</summary>
    void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties);

    /// <summary>Subscribes to room <paramref name="roomId"/>; its chat then arrives as chat-received.</summary>
    void SubscribeRoom(string roomId);

    void LeaveRoom(string roomId);

    /// <summary>Sends <paramref name="text"/> as chat into the room the user is joined in; lost silently when not connected.</summary>
    void SendChat(string text);

    /// <summary>Asks the server to take back a broken session; answered by connect-done 8 on success.</summary>
    void RecoverConnection();

    void Disconnect();
}
