using Tarvelo.Wire;

namespace Tarvelo.Server.Rooms;

internal enum RoomWorkKind
{
    Join,
    Subscribe,
    Leave,
    Chat,
    TableMessage,
    TableTimer,
    SessionChanged,
    GraceOver,

    /// <summary>A seated player's hold could not be made to cover the next deal or game.</summary>
    HoldShort,
}

/// <summary>The answer a room gives to a join, subscribe or leave; a success was already sent to the client by the room itself.</summary>
internal readonly record struct Outcome(int Code, string? Reason)
{
    public static readonly Outcome Ok = new(ResultCodes.Success, null);
    public static readonly Outcome Gone = new(ResultCodes.NotFound, Protocol.Reasons.NoSuchRoom);
    public static readonly Outcome NotMember = new(ResultCodes.NotAllowed, Protocol.Reasons.NotInRoom);
    public static readonly Outcome Full = new(ResultCodes.RoomFull, Protocol.Reasons.RoomFull);

    public bool Succeeded => Code == ResultCodes.Success;
}

/// <summary>What a join brings to a table: how the player appears there, and the seat held for him at a cash table.</summary>
internal sealed record TableTicket(PlayerProfile Profile, TableSeat? Held);

/// <summary>A timer of a table's engine came due; <see cref="Generation"/> tells it from a timer set again since.</summary>
internal sealed record TimerFire(string Key, long Generation);

/// <summary>One item of a room's mailbox.</summary>
/// <param name="Frame">A chat frame to relay (plain rooms).</param>
/// <param name="Message">A player's table message (tables).</param>
/// <param name="Ticket">A join's seat at a table.</param>
/// <param name="Timer">A table's timer due.</param>
/// <param name="Text">Why a seat ends (<see cref="RoomWorkKind.HoldShort"/>).</param>
internal readonly record struct RoomWork(
    RoomWorkKind Kind,
    UserSession? Session,
    long? Req = null,
    byte[]? Frame = null,
    TaskCompletionSource<Outcome>? Done = null,
    OutboundMessage? Message = null,
    TableTicket? Ticket = null,
    TimerFire? Timer = null,
    string? Text = null);
