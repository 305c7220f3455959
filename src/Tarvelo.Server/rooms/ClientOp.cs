namespace Tarvelo.Server.Rooms;

/// <summary>The operations a client frame can name in "op".</summary>
internal enum ClientOp
{
    None,
    Unknown,
    Connect,
    Recover,
    JoinRoom,
    JoinRoomWithProperties,
    CreateRoom,
    SubscribeRoom,
    LeaveRoom,
    SendChat,
    Disconnect,
    Ping,
}
