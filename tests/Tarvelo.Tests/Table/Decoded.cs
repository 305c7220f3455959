using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

/// <summary>Table messages decoded as the room connection decodes them.</summary>
internal static class Decoded
{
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
