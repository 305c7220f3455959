using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>One offer of "OFFERS"; every member is text shown as sent.</summary>
public sealed record Offer(string Title, string Description, string Code, string Expiry, string Logo)
{
    public static Offer Read(JsonElement e) => new(
        WireValue.Text(e, "title"),
        WireValue.Text(e, "description"),
        WireValue.Text(e, "code"),
        WireValue.Text(e, "expiry"),
        WireValue.Text(e, "logo"));

    /// <summary>One offer per element of <paramref name="data"/>, in order; none when it is not an array.</summary>
    public static IReadOnlyList<Offer> ReadAll(JsonElement data) => RecordReading.ReadAll(data, Read);
}
