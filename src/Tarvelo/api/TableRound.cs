using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>One round of "TABLE_INFO": its label and each player's points and running score.</summary>
public sealed record TableRound(string Round, IReadOnlyList<RoundDetail> Detail)
{
    /// <summary>A round without <c>detail</c> has no entries (a round still being played).</summary>
    /// <returns>False when the round is not an object, or an entry's <c>player_id</c> is missing or not an integer.</returns>
    public static bool TryRead(JsonElement e, out TableRound round)
    {
        round = null!;
        if (e.ValueKind != JsonValueKind.Object
            || !RecordReading.ReadAll<RoundDetail>(RecordReading.Member(e, "detail"), RoundDetail.TryRead, out var detail))
        {
            return false;
        }

        round = new TableRound(WireValue.Text(e, "round"), detail);
        return true;
    }

    /// <returns>False at the first faulty round; the rounds before it are read.</returns>
    public static bool TryReadAll(JsonElement data, out List<TableRound> rounds) =>
        RecordReading.ReadAll(data, TryRead, out rounds);
}

public sealed record RoundDetail(string Name, int PlayerId, string Point, string Score)
{
    public static bool TryRead(JsonElement e, out RoundDetail detail)
    {
        detail = null!;
        if (!WireValue.TryInt(e, "player_id", out var player))
        {
            return false;
        }

        detail = new RoundDetail(WireValue.Text(e, "name"), player, WireValue.Text(e, "point"), WireValue.Text(e, "score"));
        return true;
    }
}
