namespace Tarvelo.Wire;

/// <summary>The <c>TAG</c> of every table message the client sends to the room server.</summary>
public static class OutboundTag
{
    public const string GAME_REQUEST = "GAME_REQUEST";

    /// <summary>A tournament player without a cell asks for one.</summary>
    public const string CALL_CELL = "22";

    public const string TURN_REQUEST_DONE = "TURN_REQUEST_DONE";
    public const string REQUEST_NEW_CARD = "REQUEST_NEW_CARD";
    public const string REQUEST_DEAL_CARD = "REQUEST_DEAL_CARD";
    public const string MY_CARD = "MY_CARD";
    public const string DONE = "DONE";
    public const string FINAL_CARD = "FINAL_CARD";
    public const string FINAL_CARD_DONE = "FINAL_CARD_DONE";
    public const string DROP = "DROP";
    public const string UPDATE_CARD = "UPDATE_CARD";
    public const string GAME_INFO = "GAME_INFO";
    public const string CHECK_SPLIT_AMOUNT = "CHECK_SPLIT_AMOUNT";
    public const string ACCEPT_SPLIT = "ACCEPT_SPLIT";
    public const string DECLINE_SPLIT = "DECLINE_SPLIT";
    public const string RE_JOIN = "RE_JOIN";
    public const string LEAVE_ROOM = "LEAVE_ROOM";

    /// <summary>Every tag above; the server ignores a message with any other tag.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        GAME_REQUEST, CALL_CELL, TURN_REQUEST_DONE, REQUEST_NEW_CARD, REQUEST_DEAL_CARD, MY_CARD, DONE, FINAL_CARD,
        FINAL_CARD_DONE, DROP, UPDATE_CARD, GAME_INFO, CHECK_SPLIT_AMOUNT, ACCEPT_SPLIT, DECLINE_SPLIT, RE_JOIN, LEAVE_ROOM,
    ];

    public static bool IsKnown(string tag) => All.Contains(tag, StringComparer.Ordinal);
}
