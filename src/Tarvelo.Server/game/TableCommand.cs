using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

/// <summary>Something that happened at a table, handed to its <see cref="TableEngine"/> with the current time.</summary>
public abstract record TableCommand;

/// <summary>A table message from a player; <paramref name="UserId"/> is his connection's user id, never a field of the message.</summary>
public sealed record PlayerSent(string UserId, OutboundMessage Message) : TableCommand;

/// <summary>A player takes a seat (the host has checked he may).</summary>
public sealed record SeatJoined(string UserId, string DisplayName, int Avatar) : TableCommand;

/// <summary>A player gives up his seat (he left the room).</summary>
public sealed record SeatLeft(string UserId) : TableCommand;

/// <summary>A seated player's link broke; he keeps the seat for the recovery allowance.</summary>
public sealed record LinkBroken(string UserId) : TableCommand;

public sealed record LinkRecovered(string UserId) : TableCommand;

/// <summary>A timer the engine set has come due; the host fires it at its due time or later, never more than <see cref="TableEngine.TimerSlack"/> early.</summary>
public sealed record TimerDue(string Key) : TableCommand;
