using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarvelo.Server.Rooms;

/// <summary>Builds the frames the server sends. Each is built once and may be queued to many clients.</summary>
internal static class ServerFrames
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_chatWriter;

    // A table message is JSON in a JSON string: its quotes escape as \" and its names stay as they are,
    // not as six-byte \u escapes. Nothing here is embedded in HTML.
    private static readonly JsonWriterOptions ChatOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] ConnectDone(long? req, int code, string? reason, string? user = null, string? recovery = null, TimeSpan allowance = default) =>
        Build((req, code, reason, user, recovery, allowance), static (w, s) =>
        {
            Head(w, "connect-done", s.req, s.code, s.reason);
            w.WriteNumber("v", Protocol.Major);
            w.WriteNumber("minor", Protocol.Minor);
            if (s.user is not null)
            {
                w.WriteString("user", s.user);
            }

            if (s.recovery is not null)
            {
                w.WriteString("recovery", s.recovery);
                w.WriteNumber("allowance", (long)s.allowance.TotalSeconds);
            }
        });

    /// <summary>A reply that names a room: join, subscribe and leave results, failures of create; a refusal meant for the player carries its text.</summary>
    public static byte[] RoomResult(string op, long? req, int code, string? reason, string? room, string? message = null) =>
        Build((op, req, code, reason, room, message), static (w, s) =>
        {
            Head(w, s.op, s.req, s.code, s.reason);
            w.WriteString("room", s.room ?? "");
            if (s.message is not null)
            {
                w.WriteString("message", s.message);
            }
        });

    /// <summary>A successful create or join: the room with its settings and, for a join, who sits in it.</summary>
    public static byte[] RoomDescribed(string op, long? req, Room room, IEnumerable<string>? users) =>
        Build((op, req, room, users), static (w, s) =>
        {
            Head(w, s.op, s.req, ResultCodes.Success, null);
            w.WriteString("room", s.room.Id);
            w.WriteString("name", s.room.Name);
            w.WriteString("owner", s.room.Owner);
            w.WriteNumber("maxUsers", s.room.MaxUsers);
            w.WriteStartObject("props");
            foreach (var (key, value) in s.room.Properties)
            {
                w.WriteString(key, value);
            }

            w.WriteEndObject();
            if (s.users is not null)
            {
                w.WriteStartArray("users");
                foreach (var user in s.users)
                {
                    w.WriteStringValue(user);
                }

                w.WriteEndArray();
            }
        });

    /// <summary>user-joined-room, user-left-room, user-paused, user-resumed.</summary>
    public static byte[] UserEvent(string op, string room, string user) =>
        Build((op, room, user), static (w, s) =>
        {
            w.WriteString("op", s.op);
            w.WriteString("room", s.room);
            w.WriteString("user", s.user);
        });

    /// <summary>A chat-received the server itself speaks at a table: from the room, with no user.</summary>
    public static byte[] TableChat(string room, string text)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var w = t_chatWriter ??= new Utf8JsonWriter(buffer, ChatOptions);
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteString("op", "chat-received");
        w.WriteString("room", room);
        w.WriteString("sender", room);
        w.WriteString("text", text);
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Error(long? req, int code, string reason, string message) =>
        Build((req, code, reason, message), static (w, s) =>
        {
            Head(w, "error", s.req, s.code, s.reason);
            w.WriteString("message", s.message);
        });

    public static byte[] Simple(string op, long? req) =>
        Build((op, req), static (w, s) => Head(w, s.op, s.req, ResultCodes.Success, null));

    private static void Head(Utf8JsonWriter w, string op, long? req, int code, string? reason)
    {
        w.WriteString("op", op);
        if (req is { } r)
        {
            w.WriteNumber("req", r);
        }

        w.WriteNumber("code", code);
        if (reason is not null)
        {
            w.WriteString("reason", reason);
        }
    }

    private static byte[] Build<TState>(TState state, Action<Utf8JsonWriter, TState> body)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        writer.WriteStartObject();
        body(writer, state);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
