namespace Tarvelo.Server.Rooms;

internal enum RoomWorkKind
{
    Join,
    Subscribe,
    Leave,
    Chat,
    SessionChanged,
    GraceOver,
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

/// <summary>One item of a room's mailbox.</summary>
internal readonly record struct RoomWork(RoomWorkKind Kind, UserSession? Session, long? Req = null, byte[]? Frame = null, TaskCompletionSource<Outcome>? Done = null);
