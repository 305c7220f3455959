using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

/// <summary>Keeps every chat text sent; can be told to fail the way a broken link does.</summary>
internal sealed class FakeRoomClient : IRoomClient
{
    public List<string> Sent { get; } = [];

    public Exception? FailWith { get; set; }

    public void SendChat(string text)
    {
        if (FailWith is not null)
        {
            throw FailWith;
        }

        Sent.Add(text);
    }
}
