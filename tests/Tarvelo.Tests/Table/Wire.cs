using Tarvelo.Table;

namespace Tarvelo.Tests.Table;

/// <summary>Builds table messages for tests.</summary>
internal static class Wire
{
    public static TableMessage Parse(string json, string sender = "room-1")
    {
        Assert.True(TableMessage.TryParse(json, sender, out var message), "not parsed: " + json);
        return message;
    }

    /// <summary>A message with one key <c>K</c> holding <paramref name="value"/> as raw JSON; null leaves the key out.</summary>
    public static TableMessage WithValue(string? value) =>
        Parse(value is null ? "{\"TAG\":\"T\"}" : "{\"TAG\":\"T\",\"K\":" + value + "}");

    public static string Card(object rank, object picture, object suit, object id, object joker) =>
        $"{{\"RANK\":{rank},\"CARD_INDEX\":{picture},\"SUIT\":{suit},\"INDEX\":{id},\"JOKER\":{joker}}}";
}
