namespace Tarvelo.Wire.Tests;

/// <summary>Chat texts for tests, read as the two sides read them.</summary>
internal static class Chat
{
    /// <summary>The generic view of one JSON object.</summary>
    public static WireRecord Record(string json)
    {
        Assert.True(WireValue.TryParseObject(json, out var obj), "not parsed: " + json);
        return new WireRecord(obj);
    }

    /// <summary>An object with one key <c>K</c> holding <paramref name="value"/> as raw JSON; null leaves the key out.</summary>
    public static WireRecord WithValue(string? value) =>
        Record(value is null ? "{\"TAG\":\"T\"}" : "{\"TAG\":\"T\",\"K\":" + value + "}");

    public static InboundMessage Read(string json)
    {
        Assert.True(InboundMessage.TryRead(json, out var message), "not read: " + json);
        return message;
    }

    public static T Read<T>(string json)
        where T : InboundMessage => Assert.IsType<T>(Read(json));

    public static OutboundMessage ReadOutbound(string json)
    {
        Assert.True(OutboundMessage.TryRead(json, out var message), "not read: " + json);
        return message;
    }

    /// <summary>A card record's JSON with each value written as given (quote strings yourself).</summary>
    public static string Card(object rank, object picture, object suit, object id, object joker) =>
        $"{{\"RANK\":{rank},\"CARD_INDEX\":{picture},\"SUIT\":{suit},\"INDEX\":{id},\"JOKER\":{joker}}}";
}
