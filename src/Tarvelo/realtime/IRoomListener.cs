namespace Tarvelo.Realtime;

/// <summary>Every callback of the room client, delivered on the main thread.</summary>
public interface IRoomListener
{
    /// <summary>Result of a connect or recovery: one of <see cref="RoomResult"/>.</summary>
    void onConnectDone(int result);

    void onJoinRoomDone(int result, string roomId);

    void onCreateRoomDone(int result, string roomId);

    void onSubscribeRoomDone(int result, string roomId);

    /// <summary>A chat from a subscribed room; <paramref name="sender"/> names the room, or a cell or tournament inside a tournament room.</summary>
    void onChatReceived(string sender, string message);

    /// <summary>The link of <paramref name="userName"/> in <paramref name="roomId"/> broke.</summary>
    void onUserPaused(string roomId, string userName);

    void onUserResumed(string roomId, string userName);
}
