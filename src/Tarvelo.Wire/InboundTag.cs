/*
 * Fixes the strings that name each kind of table message going from server to client. Message
 * records pass one of these constants to their InboundMessage base, and a shape shared by several
 * tags lists them in a TagFamily, whose Check rejects a tag of another shape. All repeats the
 * constants by hand and IsKnown searches that list, so a new tag needs an entry in both places.
 * The values are matched as exact text, so altering one breaks recognition of the messages that
 * carry it.
 */
namespace Tarvelo.Wire;

/// <summary>The <c>TAG</c> of every table message the room server sends, spelled as on the wire.</summary>
public static class InboundTag
{
    public const string ROOM_INFO = "ROOM_INFO";
    public const string TABLE_INFO = "TABLE_INFO";
    public const string NEW_CELL = "NEW_CELL";
    /// <summary>
    /// Travels as a bare SignalMessage, while PLAYER_WAITING brings a ROOM_MESSAGE text in a
    /// RoomLineMessage, so the two similar tags are not interchangeable.
    /// </summary>
    public const string WAITING_FOR_PLAYER = "WAITING_FOR_PLAYER";
    public const string PLAYER_WAITING = "PLAYER_WAITING";
    public const string NEW_GAME_WAITING = "NEW_GAME_WAITING";
    public const string START_DEAL = "START_DEAL";
    public const string GAME_STATE = "GAME_STATE";
    public const string TOSS_CARD = "TOSS_CARD";
    public const string TOSS_WINNER = "TOSS_WINNER";
    public const string DEALER = "DEALER";
    public const string REMOVE_ALL_CARDS = "REMOVE_ALL_CARDS";
    public const string CARDS_INFO = "CARDS_INFO";
    public const string JOKER_CARD = "JOKER_CARD";
    public const string OPEN_CARD = "OPEN_CARD";
    public const string TURN = "TURN";
    public const string TIME = "TIME";
    public const string YOUR_NEW_CARD = "YOUR_NEW_CARD";
    public const string YOUR_DEAL_CARD = "YOUR_DEAL_CARD";
    public const string DROP_CARD = "DROP_CARD";
    public const string LEAVE_EXTRA_CARD = "LEAVE_EXTRA_CARD";
    public const string PLAYER_DISCARD = "PLAYER_DISCARD";
    public const string FINISH_CARD = "FINISH_CARD";
    public const string REQUEST_SHOW_CARD = "REQUEST_SHOW_CARD";
    public const string GAME_FINISH = "GAME_FINISH";
    /// <summary>
    /// OutboundTag has the same text for a client's message, so the tag alone does not tell the
    /// direction: here it belongs to PlayerMessage, there to PlayerRequest. The same holds for
    /// FINAL_CARD_DONE.
    /// </summary>
    public const string FINAL_CARD = "FINAL_CARD";
    public const string FINAL_CARD_DONE = "FINAL_CARD_DONE";
    /// <summary>
    /// The spelling is part of the wire value. VerdictMessage.IsValid compares its tag with this
    /// constant, so INVALID_DACLARATION gives false there.
    /// </summary>
    public const string VALID_DACLARATION = "VALID_DACLARATION";
    public const string INVALID_DACLARATION = "INVALID_DACLARATION";
    public const string TOTAL_POINT = "TOTAL_POINT";
    public const string RESULT = "RESULT";
    public const string RESULT_MESSAGE = "RESULT_MESSAGE";
    public const string WINNER = "WINNER";
    public const string SHOW_SPLIT_BUTTON = "SHOW_SPLIT_BUTTON";
    public const string HIDE_SPLIT_BUTTON = "HIDE_SPLIT_BUTTON";
    public const string SPLIT_RESULT = "SPLIT_RESULT";
    public const string SPLIT_MESSAGE = "SPLIT_MESSAGE";
    public const string ROUND_FINISH = "ROUND_FINISH";
    public const string SHOW_REJOIN_BUTTON = "SHOW_REJOIN_BUTTON";
    public const string REJOIN_CONFIRM = "REJOIN_CONFIRM";
    public const string LEAVE_TABLE = "LEAVE_TABLE";
    public const string NOTIFICATION = "NOTIFICATION";
    public const string TOURNAMENT_TIMER = "TOURNAMENT_TIMER";
    /// <summary>
    /// A signal of its own beside ROUND_FINISH; only the leading T separates the two.
    /// </summary>
    public const string TROUND_FINISH = "TROUND_FINISH";
    public const string TOURNAMENT_RESULT = "TOURNAMENT_RESULT";
    public const string SORT_BTN = "SORT_BTN";
    public const string GROUP_INFO = "GROUP_INFO";

    /// <summary>The hash of a deal's deck order and salt, before the first card.</summary>
    public const string DEAL_COMMIT = "DEAL_COMMIT";

    /// <summary>The deck order and salt of a finished deal.</summary>
    public const string DEAL_REVEAL = "DEAL_REVEAL";

    /// <summary>Every tag above; a message with any other tag is ignored by the table.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        ROOM_INFO, TABLE_INFO, NEW_CELL, WAITING_FOR_PLAYER, PLAYER_WAITING, NEW_GAME_WAITING, START_DEAL,
        GAME_STATE, TOSS_CARD, TOSS_WINNER, DEALER, REMOVE_ALL_CARDS, CARDS_INFO, JOKER_CARD, OPEN_CARD,
        TURN, TIME, YOUR_NEW_CARD, YOUR_DEAL_CARD, DROP_CARD, LEAVE_EXTRA_CARD, PLAYER_DISCARD, FINISH_CARD,
        REQUEST_SHOW_CARD, GAME_FINISH, FINAL_CARD, FINAL_CARD_DONE, VALID_DACLARATION, INVALID_DACLARATION,
        TOTAL_POINT, RESULT, RESULT_MESSAGE, WINNER, SHOW_SPLIT_BUTTON, HIDE_SPLIT_BUTTON, SPLIT_RESULT,
        SPLIT_MESSAGE, ROUND_FINISH, SHOW_REJOIN_BUTTON, REJOIN_CONFIRM, LEAVE_TABLE, NOTIFICATION,
        TOURNAMENT_TIMER, TROUND_FINISH, TOURNAMENT_RESULT, SORT_BTN, GROUP_INFO, DEAL_COMMIT, DEAL_REVEAL,
    ];

    /// <summary>
    /// Scans All with an exact, case-sensitive comparison: "TURN" is found, "turn" is not, and null
    /// gives false.
    /// </summary>
    public static bool IsKnown(string tag) => All.Contains(tag, StringComparer.Ordinal);
}
