using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

/// <summary>
/// One message to send: to one player (<see cref="To"/>), or to the whole table, less one player
/// when <see cref="Except"/> is set. A copy for the table never holds a card any receiver may not see.
/// </summary>
public sealed record Delivery(InboundMessage Message, string? To, string? Except)
{
    public static Delivery ToTable(InboundMessage message) => new(message, null, null);

    public static Delivery ToPlayer(string userId, InboundMessage message) => new(message, userId, null);

    public static Delivery ToAllBut(string userId, InboundMessage message) => new(message, null, userId);

    public bool IsForTable => To is null;

    /// <summary>Whether <paramref name="userId"/>, seated at the table, receives this.</summary>
    public bool Reaches(string userId) => To is null ? Except != userId : To == userId;
}
