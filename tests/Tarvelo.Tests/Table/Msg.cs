using System.Text.Json.Nodes;
using Tarvelo.Tests.Cards;

namespace Tarvelo.Tests.Table;

/// <summary>
/// Table messages as the room server writes them (every value a string, as it recommends). Cards are
/// written "7H" with their card id; see <see cref="HandFixture.Record"/>.
/// </summary>
internal static class Msg
{
    /// <summary>A message of <paramref name="tag"/> with the given members; a string value goes as a string, a <see cref="JsonNode"/> as it is.</summary>
    public static string Of(string tag, params (string Key, object? Value)[] members)
    {
        var o = new JsonObject { ["TAG"] = tag };
        foreach (var (key, value) in members)
        {
            o[key] = value switch
            {
                null => null,
                JsonNode node => node.DeepClone(),
                string s => s,
                int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                _ => throw new ArgumentException("no JSON form for " + value.GetType().Name),
            };
        }

        return o.ToJsonString();
    }

    /// <summary>The card record of <paramref name="word"/> with card id <paramref name="id"/>.</summary>
    public static JsonObject Card(string word, int id)
    {
        var c = HandFixture.Record(word, id);
        return new JsonObject
        {
            ["RANK"] = Text(c.rank),
            ["CARD_INDEX"] = Text(c.index),
            ["SUIT"] = Text(c.suit),
            ["INDEX"] = Text(c.ID),
            ["JOKER"] = c.joker ? "true" : "false",
        };
    }

    /// <summary>A card-bearing message: the card record's keys at the top level, beside "PLAYER".</summary>
    public static string CardMessage(string tag, string player, string word, int id)
    {
        var o = Card(word, id);
        o["TAG"] = tag;
        o["PLAYER"] = player;
        return o.ToJsonString();
    }

    /// <summary>A card array from words and ids.</summary>
    public static JsonArray Cards(IEnumerable<(string Word, int Id)> cards) => [.. cards.Select(c => (JsonNode)Card(c.Word, c.Id))];

    public static string CardsInfo(string player, IEnumerable<(string Word, int Id)> cards) =>
        Of("CARDS_INFO", ("PLAYER", player), ("CARDS", Cards(cards)));

    /// <summary>One seat entry of "ROOM_DATA".</summary>
    public static JsonObject SeatEntry(string id, int tableNumber, string name, int image = 0, JsonArray? cards = null)
    {
        var o = new JsonObject
        {
            ["PLAYER_ID"] = id,
            ["TABLE_NUMBER"] = Text(tableNumber),
            ["DISPLAY_NAME"] = name,
            ["IMAGE"] = Text(image),
        };
        if (cards is not null)
        {
            o["CARDS"] = cards;
        }

        return o;
    }

    /// <summary>"ROOM_INFO" of a practice Pool 101 table with <paramref name="seats"/> seats.</summary>
    public static string RoomInfo(int seats, params JsonObject[] entries) =>
        RoomInfo(gameType: 3, verient: 3, verientType: 101, seats, entries);

    public static string RoomInfo(int gameType, int verient, int verientType, int seats, params JsonObject[] entries) =>
        Of("ROOM_INFO",
            ("ROOM_DATA", new JsonArray([.. entries.Select(e => (JsonNode)e.DeepClone())])),
            ("GameType", gameType),
            ("Verient", verient),
            ("VerientType", verientType),
            ("TOTAL_PLAYER", seats),
            ("Price", "0"),
            ("ROUND", "1"),
            ("ROOM_ID", "R1"));

    public static string GameState(int value) => Of("GAME_STATE", ("VALUE", value));

    public static string Turn(string player, string turnId) => Of("TURN", ("PLAYER", player), ("TURN_ID", turnId));

    public static string Time(string player, string turnId, int value, int limit = 30, bool normalTime = true) =>
        Of("TIME", ("PLAYER", player), ("TURN_ID", turnId), ("VALUE", value), ("LIMIT", limit), ("TIMER_TYPE", normalTime));

    public static string Result(string player, string name, bool winner, string point, string score, string packState, IEnumerable<(string Word, int Id)> hand) =>
        Of("RESULT", ("PLAYER", player), ("DISPLAY_NAME", name), ("WINNER", winner), ("POINT", point), ("SCORE", score),
            ("PACK_STATE", packState), ("VALUE", Cards(hand)));

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
