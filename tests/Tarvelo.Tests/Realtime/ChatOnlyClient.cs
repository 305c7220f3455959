/*
 * Gives tests a room client whose link reads as connected and whose SendChat each subclass
 * supplies. Room operations throw NotSupportedException, so code that reaches past chat is noticed
 * unless it catches the exception; Disconnect throws too but can be overridden.
 */
using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

/// <summary>Base of test clients that only watch sent chat; any room operation fails the test.</summary>
internal abstract class ChatOnlyClient : IRoomClient
{
    public RoomLinkState LinkState => RoomLinkState.Connected;

    public abstract void SendChat(string text);

    public void SetRecoveryAllowance(int seconds) => throw Unexpected();

    public void SetListener(IRoomListener listener) => throw Unexpected();

    public void Connect(string userName, string authData) => throw Unexpected();

    public void JoinRoom(string roomId) => throw Unexpected();

    public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties) => throw Unexpected();

    public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties) => throw Unexpected();

    public void SubscribeRoom(string roomId) => throw Unexpected();

    public void LeaveRoom(string roomId) => throw Unexpected();

    public void RecoverConnection() => throw Unexpected();

    public virtual void Disconnect() => throw Unexpected();

    /// <summary>
    /// Returns the exception instead of throwing it, so each member can use it in a throw
    /// expression whatever its signature.
    /// </summary>
    private static NotSupportedException Unexpected() => new("this test client only sends chat");
}
