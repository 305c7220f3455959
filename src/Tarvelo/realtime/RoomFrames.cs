/*
 * Turns each client request into the JSON text of one frame. The frame methods pass Build a
 * callback that writes only the fields; Build puts the enclosing braces around them and returns
 * the finished string. Nothing is kept between calls, so request numbers come from the caller.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tarvelo.Realtime;

/// <summary>The frames of the room protocol the client writes: one JSON object each, named by "op".</summary>
internal static class RoomFrames
{
    public const int Version = 1;

    public static string Connect(long req, string op, string appKey, string user, string auth, string? recovery) =>
        Build(w =>
        {
            w.WriteString("op", op);
            w.WriteNumber("req", req);
            w.WriteNumber("v", Version);
            w.WriteString("appKey", appKey);
            w.WriteString("user", user);
            w.WriteString("auth", auth);
            // A null recovery leaves the field out; WriteString would otherwise send it as JSON
            // null.
            if (recovery is not null)
            {
                w.WriteString("recovery", recovery);
            }
        });

    public static string Room(long req, string op, string room) =>
        Build(w =>
        {
            w.WriteString("op", op);
            w.WriteNumber("req", req);
            w.WriteString("room", room);
        });

    public static string JoinWithProperties(long req, IReadOnlyDictionary<string, string> props) =>
        Build(w =>
        {
            w.WriteString("op", "join-room-with-properties");
            w.WriteNumber("req", req);
            Props(w, props);
        });

    public static string Create(long req, string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> props) =>
        Build(w =>
        {
            w.WriteString("op", "create-room");
            w.WriteNumber("req", req);
            w.WriteString("name", name);
            w.WriteString("owner", owner);
            w.WriteNumber("maxUsers", maxUsers);
            Props(w, props);
        });

    public static string Chat(string text) =>
        Build(w =>
        {
            w.WriteString("op", "send-chat");
            w.WriteString("text", text);
        });

    public static string Simple(string op) => Build(w => w.WriteString("op", op));

    /// <summary>
    /// Needs the object Build has already opened. The nested object keeps property names from
    /// colliding with fields such as "op" or "req".
    /// </summary>
    private static void Props(Utf8JsonWriter w, IReadOnlyDictionary<string, string> props)
    {
        w.WriteStartObject("props");
        foreach (var (key, value) in props)
        {
            // A null value goes out as an empty string, not as JSON null.
            w.WriteString(key, value ?? "");
        }

        w.WriteEndObject();
    }

    private static string Build(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // The writer holds back output until it is flushed, which disposal does at the end of this
        // block. Reading the buffer before then could give an empty or cut-off frame.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
