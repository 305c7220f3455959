/*
 * Turns the UTF-8 bytes of one client message into typed fields, in a single forward pass that
 * checks JSON shape and field types. Parse clears the previous frame, then hands each property to
 * ReadField, which stores the value or records an error through Fail. The results stay until the
 * next Parse on the same instance, so a caller must finish with them first. The text offsets also
 * depend on the receive buffer still holding the same bytes. Whether an operation came with the
 * fields it needs is not decided here.
 */
using System.Text.Json;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// One frame from a client, read field by field. One instance per connection is reused for every
/// frame; the chat text is kept as a slice of the receive buffer, still JSON-escaped, so relaying it
/// copies bytes instead of decoding and encoding them again.
/// </summary>
internal sealed class ClientFrame
{
    /// <summary>
    /// Nesting deeper than 8 levels makes the reader throw a JsonException, even inside a field
    /// that is being skipped; Parse then reports invalid JSON.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 8 };

    /// <summary>
    /// None means no "op" was read; Unknown means one was read but its name is not in OpOf.
    /// </summary>
    public ClientOp Op { get; private set; }

    public long? Req { get; private set; }

    public int? Version { get; private set; }

    public string? AppKey { get; private set; }

    public string? User { get; private set; }

    public string? Auth { get; private set; }

    public string? Recovery { get; private set; }

    public string? Room { get; private set; }

    public string? Name { get; private set; }

    public string? Owner { get; private set; }

    public int? MaxUsers { get; private set; }

    /// <summary>
    /// A new dictionary is made for each "props" object, so one kept by a caller is not altered by
    /// the next Parse. Null means absent; an empty object gives an empty dictionary.
    /// </summary>
    public Dictionary<string, string>? Props { get; private set; }

    /// <summary>
    /// Tells an empty text from a missing one, since TextLength is 0 for both.
    /// </summary>
    public bool HasText { get; private set; }

    /// <summary>
    /// Offset into the span given to Parse, not into any larger buffer around it.
    /// </summary>
    public int TextStart { get; private set; }

    /// <summary>
    /// Counts bytes of the escaped form, not characters.
    /// </summary>
    public int TextLength { get; private set; }

    public bool TextEscaped { get; private set; }

    /// <summary>Why the frame could not be read; null when it was.</summary>
    public string? Error { get; private set; }

    /// <returns>False when the frame is not one JSON object of the expected field types; <see cref="Error"/> says why.</returns>
    public bool Parse(ReadOnlySpan<byte> utf8)
    {
        // Must come first, because the instance is reused. After a failure, fields read before the
        // error stay set, so they mean nothing once Parse returns false.
        Reset();
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            // Empty input does not reach the message below: the reader throws, and the catch
            // reports invalid JSON.
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return Fail("a frame is one JSON object");
            }

            // ReadField leaves the reader on the last token of the value, so the next Read lands
            // on another name or on the closing brace. A repeated field overwrites the earlier
            // one.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!ReadField(ref reader))
                {
                    return false;
                }
            }

            // The extra Read makes sure that nothing but white space follows the object; trailing
            // content makes it throw, which ends in the catch.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return Fail("a frame is one JSON object");
            }
        }
        catch (JsonException)
        {
            return Fail("the frame is not valid JSON");
        }

        // An unrecognised operation name still returns true, with Op set to Unknown, and is left
        // to the caller.
        return Op == ClientOp.None ? Fail("\"op\" is missing") : true;
    }

    private bool ReadField(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("op"u8))
        {
            // The result of Read can be ignored here and below: after a property name the reader
            // either finds a value or throws.
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
            {
                return Fail("\"op\" must be a string");
            }

            Op = OpOf(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("text"u8))
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
            {
                return Fail("\"text\" must be a string");
            }

            HasText = true;
            // The token starts at its opening quote; the raw value follows it.
            TextStart = checked((int)reader.TokenStartIndex + 1);
            // For {"op":"send-chat","text":"a\nb"} the opening quote is byte 25, so TextStart is
            // 26; the raw value, backslash included, gives TextLength 4 and TextEscaped true.
            TextLength = reader.ValueSpan.Length;
            TextEscaped = reader.ValueIsEscaped;
            return true;
        }

        if (reader.ValueTextEquals("req"u8))
        {
            reader.Read();
            // The token type is tested first because TryGetInt64 throws InvalidOperationException
            // on a non-number, which Parse does not catch. Fractions such as 1.5 and numbers
            // beyond a long are refused.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var req) || req < 0)
            {
                return Fail("\"req\" must be a whole number, 0 or more");
            }

            Req = req;
            return true;
        }

        if (reader.ValueTextEquals("v"u8))
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v))
            {
                return Fail("\"v\" must be a whole number");
            }

            Version = v;
            return true;
        }

        if (reader.ValueTextEquals("maxUsers"u8))
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var max))
            {
                return Fail("\"maxUsers\" must be a whole number");
            }

            MaxUsers = max;
            return true;
        }

        if (reader.ValueTextEquals("props"u8))
        {
            reader.Read();
            return ReadProps(ref reader);
        }

        // The name has to be matched before the next Read, which replaces it with the value; the
        // number carries the match across.
        var field = reader.ValueTextEquals("appKey"u8) ? 1
            : reader.ValueTextEquals("user"u8) ? 2
            : reader.ValueTextEquals("auth"u8) ? 3
            : reader.ValueTextEquals("recovery"u8) ? 4
            : reader.ValueTextEquals("room"u8) ? 5
            : reader.ValueTextEquals("name"u8) ? 6
            : reader.ValueTextEquals("owner"u8) ? 7
            : 0;
        reader.Read();
        // Skip jumps from an opening brace or bracket to its partner and stays put on a plain
        // value, so Parse can go on with the next name.
        if (field == 0)
        {
            // Unknown fields are ignored, so newer clients can add some.
            reader.Skip();
            return true;
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            // null reads as absent, as for empty authentication data.
            return true;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            return Fail("text fields must be strings");
        }

        var text = reader.GetString();
        // The default takes 7, as 0 has already returned; a new field number needs its own case or
        // its text ends up in Owner.
        switch (field)
        {
            case 1: AppKey = text; break;
            case 2: User = text; break;
            case 3: Auth = text; break;
            case 4: Recovery = text; break;
            case 5: Room = text; break;
            case 6: Name = text; break;
            default: Owner = text; break;
        }

        return true;
    }

    private bool ReadProps(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return Fail("\"props\" must be an object of strings");
        }

        // Keys are case-sensitive, and a repeated key keeps its last value.
        var props = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            // Numbers are not converted: {"Table":"6"} passes, {"Table":6} fails the whole frame.
            if (reader.TokenType != JsonTokenType.String)
            {
                return Fail("\"props\" values must be strings");
            }

            props[key] = reader.GetString()!;
        }

        Props = props;
        return true;
    }

    /// <summary>
    /// Matches exactly, including case, so "Ping" gives Unknown. The reader must stand on a string
    /// token, which ReadField checks first.
    /// </summary>
    private static ClientOp OpOf(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("send-chat"u8) ? ClientOp.SendChat
        : reader.ValueTextEquals("connect"u8) ? ClientOp.Connect
        : reader.ValueTextEquals("recover"u8) ? ClientOp.Recover
        : reader.ValueTextEquals("join-room"u8) ? ClientOp.JoinRoom
        : reader.ValueTextEquals("join-room-with-properties"u8) ? ClientOp.JoinRoomWithProperties
        : reader.ValueTextEquals("create-room"u8) ? ClientOp.CreateRoom
        : reader.ValueTextEquals("subscribe-room"u8) ? ClientOp.SubscribeRoom
        : reader.ValueTextEquals("leave-room"u8) ? ClientOp.LeaveRoom
        : reader.ValueTextEquals("disconnect"u8) ? ClientOp.Disconnect
        : reader.ValueTextEquals("ping"u8) ? ClientOp.Ping
        : ClientOp.Unknown;

    /// <summary>
    /// Returns false so that a caller can record the reason and stop in one statement.
    /// </summary>
    private bool Fail(string why)
    {
        Error = why;
        return false;
    }

    /// <summary>
    /// Each new property has to be cleared here too, or a frame without it would show the previous
    /// frame's value.
    /// </summary>
    private void Reset()
    {
        Op = ClientOp.None;
        Req = null;
        Version = null;
        AppKey = User = Auth = Recovery = Room = Name = Owner = null;
        MaxUsers = null;
        Props = null;
        HasText = false;
        TextStart = TextLength = 0;
        TextEscaped = false;
        Error = null;
    }
}
