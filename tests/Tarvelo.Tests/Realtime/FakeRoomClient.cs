using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

/// <summary>
/// Keeps every chat text sent and every other call as a line ("join R1", "create RDC VovoZererarevo 2");
/// can be told to fail sends the way a broken link does. Answers nothing by itself: the test plays
/// the server through <see cref="Listener"/>.
/// </summary>
internal sealed class FakeRoomClient : IRoomClient
{
    public List<string> Sent { get; } = [];

    public List<string> Calls { get; } = [];

    public Exception? FailWith { get; set; }

    public RoomLinkState LinkState { get; set; } = RoomLinkState.Gone;

    public IRoomListener? Listener { get; private set; }

    public int RecoveryAllowance { get; private set; }

    public string AuthData { get; private set; } = "";

    public IReadOnlyDictionary<string, string>? LastProperties { get; private set; }

    public void SendChat(string text)
    {
        if (FailWith is not null)
        {
            throw FailWith;
        }

        Sent.Add(text);
    }

    public void SetRecoveryAllowance(int seconds) => RecoveryAllowance = seconds;

    public void SetListener(IRoomListener listener) => Listener = listener;

    public void Connect(string userName, string authData)
    {
        AuthData = authData;
        Calls.Add("connect " + userName);
    }

    public void JoinRoom(string roomId) => Calls.Add("join " + roomId);

    public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties)
    {
        LastProperties = properties;
        Calls.Add("joinprops");
    }

    public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties)
    {
        LastProperties = properties;
        Calls.Add($"create {name} {owner} {maxUsers}");
    }

    public void SubscribeRoom(string roomId) => Calls.Add("subscribe " + roomId);

    public void LeaveRoom(string roomId) => Calls.Add("leave " + roomId);

    public void RecoverConnection() => Calls.Add("recover");

    public void Disconnect() => Calls.Add("disconnect");
}
