namespace Tarvelo.Realtime;

/// <summary>Every callback of the room client, delivered on the main thread.</summary>
public interface IRoomListener
{
    /// <summary>Result of a connect or recovery: one of <see cref="RoomResult"/>.</summary>
    void onConnectDone(int result);

    void onJoinRoomDone(int result, string roomId);

    /// <summary>
    /// The server's words for a join or create it refused (<see cref="RoomResult.REFUSED"/>), told just
    /// before that join's or create's result.
    /// </summary>
    void onRoomRefused(string message)
    {
    }

    void onCreateRoomDone(int result, string roomId);

    void onSubscribeRoomDone(int result, string roomId);

    /// <summary>A chat from a subscribed room; <paramref name="sender"/> names the room, or a cell or tournament inside a tournament room.</summary>
    void onChatReceived(string sender, string message);

    /// <summary>The link of <paramref name="userName"/> in <paramref name="roomId"/> broke.</summary>
    void onUserPaused(string roomId, string userName);

    void onUserResumed(string roomId, string userName);
}
