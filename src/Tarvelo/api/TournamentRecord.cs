using System.Globalization;
using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>One tournament of "tournament_by_user/".</summary>
public sealed class TournamentRecord
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The record as sent, for the screens and the session that keep it whole.</summary>
    public JsonElement Raw { get; private set; }

    public string TournamentId { get; private set; } = "";

    public bool Joined { get; private set; }

    public int TotalPlayer { get; private set; }

    public int JoinPlayer { get; private set; }

    /// <summary>The entry fee as sent (shown as currency when it is a number).</summary>
    public string JoinFee { get; private set; } = "";

    public string Prize { get; private set; } = "";

    public string Winners { get; private set; } = "";

    public string StartTime { get; private set; } = "";

    public string JoiningTime { get; private set; } = "";

    /// <summary>Non-zero when joining is closed.</summary>
    public int Status { get; private set; }

    public string StatusString { get; private set; } = "";

    public string Level { get; private set; } = "";

    /// <summary>Text holding a JSON array of prize rows (see <see cref="TryPrizeStructure"/>).</summary>
    public string PrizeStructure { get; private set; } = "";

    /// <summary>Reads the members in their listed order; the player counts and the status must be integers.</summary>
    /// <returns>False at the first of those that is missing or not an integer; the members before it are read.</returns>
    public static bool TryRead(JsonElement e, out TournamentRecord record)
    {
        record = new TournamentRecord { Raw = e };
        if (e.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        record.TournamentId = WireValue.Text(e, "tournament_id");
        record.Joined = RecordReading.Flag(e, "joined");
        if (!WireValue.TryInt(e, "total_player", out var total))
        {
            return false;
        }

        record.TotalPlayer = total;
        if (!WireValue.TryInt(e, "join_player", out var joined))
        {
            return false;
        }

        record.JoinPlayer = joined;
        record.JoinFee = WireValue.Text(e, "join_fee");
        record.Prize = WireValue.Text(e, "prize");
        record.Winners = WireValue.Text(e, "winners");
        record.StartTime = WireValue.Text(e, "start_time");
        record.JoiningTime = WireValue.Text(e, "joining_time");
        if (!WireValue.TryInt(e, "status", out var status))
        {
            return false;
        }

        record.Status = status;
        record.StatusString = WireValue.Text(e, "status_string");
        record.Level = WireValue.Text(e, "level");
        record.PrizeStructure = WireValue.Text(e, "prize_structure");
        return true;
    }

    public static bool TryReadAll(JsonElement data, out List<TournamentRecord> records) =>
        RecordReading.ReadAll(data, TryRead, out records);

    public static bool TryParseTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>The prize rows; an empty text gives none.</summary>
    /// <returns>False when the text is neither empty nor a JSON array.</returns>
    public bool TryPrizeStructure(out List<PrizeRow> rows)
    {
        rows = [];
        if (PrizeStructure.Trim().Length == 0)
        {
            return true;
        }

        if (!JsonText.TryParseArray(PrizeStructure, out var array))
        {
            return false;
        }

        rows = RecordReading.ReadAll(array, p => new PrizeRow(WireValue.Text(p, "Rank"), WireValue.Text(p, "Prize")));
        return true;
    }
}

public sealed record PrizeRow(string Rank, string Prize);
