using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>An entry of "tournament_detail/": who creates the tournament room.</summary>
public sealed record TournamentDetailEntry(string MaxPlayer, bool RoomCreator, int PlayerId)
{
    /// <returns>False when <c>player_id</c> is missing or not an integer.</returns>
    public static bool TryRead(JsonElement e, out TournamentDetailEntry entry)
    {
        entry = null!;
        if (!WireValue.TryInt(e, "player_id", out var player))
        {
            return false;
        }

        entry = new TournamentDetailEntry(WireValue.Text(e, "max_player"), RecordReading.Flag(e, "room_creator"), player);
        return true;
    }

    /// <returns>False at the first faulty entry; the entries before it are read.</returns>
    public static bool TryReadAll(JsonElement data, out List<TournamentDetailEntry> entries) =>
        RecordReading.ReadAll(data, TryRead, out entries);
}

/// <summary>A row of "tournament_status/", keyed by <see cref="Id"/>.</summary>
public sealed record TournamentStatusRow(int Id, string RoundId, string TableId, string NumberOfPlayer, string StatusString)
{
    /// <returns>False when <c>id</c> is missing or not an integer.</returns>
    public static bool TryRead(JsonElement e, out TournamentStatusRow row)
    {
        row = null!;
        if (!WireValue.TryInt(e, "id", out var id))
        {
            return false;
        }

        row = new TournamentStatusRow(
            id,
            WireValue.Text(e, "round_id"),
            WireValue.Text(e, "table_id"),
            WireValue.Text(e, "number_of_player"),
            WireValue.Text(e, "status_string"));
        return true;
    }

    public static bool TryReadAll(JsonElement data, out List<TournamentStatusRow> rows) =>
        RecordReading.ReadAll(data, TryRead, out rows);
}

/// <summary>A row of "tournament_result/", keyed by <see cref="PlayerId"/>.</summary>
public sealed record TournamentResultRow(int Id, string PlayerName, string PlayerRank, string PlayerPrize, int PlayerId)
{
    /// <returns>False when <c>id</c> or <c>player_id</c> is missing or not an integer.</returns>
    public static bool TryRead(JsonElement e, out TournamentResultRow row)
    {
        row = null!;
        if (!WireValue.TryInt(e, "id", out var id) || !WireValue.TryInt(e, "player_id", out var player))
        {
            return false;
        }

        row = new TournamentResultRow(
            id,
            WireValue.Text(e, "player_name"),
            WireValue.Text(e, "player_rank"),
            WireValue.Text(e, "player_prize"),
            player);
        return true;
    }

    public static bool TryReadAll(JsonElement data, out List<TournamentResultRow> rows) =>
        RecordReading.ReadAll(data, TryRead, out rows);
}

/// <summary>The reply of "join_room".</summary>
public static class JoinRoomReply
{
    /// <summary>On status 200, whether this user is to create the tournament room (<c>data.CREATOR</c> is 1).</summary>
    /// <returns>False when the status is not 200 or <c>data</c> is not an object.</returns>
    public static bool TryRead(ApiReply reply, out bool creator)
    {
        ArgumentNullException.ThrowIfNull(reply);
        creator = false;
        if (!reply.IsOk200 || reply.Data.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        creator = RecordReading.Flag(reply.Data, "CREATOR");
        return true;
    }
}
