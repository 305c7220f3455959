using System.Text;
using System.Text.Json;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The chat-received frame, put together from bytes made once per room and once per session, and the
/// client's text copied as it came (still escaped, already checked). One array per chat, shared by every
/// receiver.
/// </summary>
internal static class ChatFrame
{
    private static readonly byte[] Tail = "\"}"u8.ToArray();

    /// <summary>{"op":"chat-received","room":R,"sender":S,"user":" — the sender is the room for relayed chat.</summary>
    public static byte[] Prefix(string room, string sender)
    {
        var text = "{\"op\":\"chat-received\",\"room\":" + Quoted(room) + ",\"sender\":" + Quoted(sender) + ",\"user\":\"";
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The user's id, escaped, then ","text":" — what follows the room prefix.</summary>
    public static byte[] UserPart(string user) =>
        Encoding.UTF8.GetBytes(JsonEncodedText.Encode(user).Value + "\",\"text\":\"");

    public static byte[] Build(byte[] prefix, byte[] userPart, ReadOnlySpan<byte> rawText)
    {
        var frame = GC.AllocateUninitializedArray<byte>(prefix.Length + userPart.Length + rawText.Length + Tail.Length);
        var at = frame.AsSpan();
        prefix.CopyTo(at);
        at = at[prefix.Length..];
        userPart.CopyTo(at);
        at = at[userPart.Length..];
        rawText.CopyTo(at);
        Tail.CopyTo(at[rawText.Length..]);
        return frame;
    }

    private static string Quoted(string value) => "\"" + JsonEncodedText.Encode(value).Value + "\"";
}
