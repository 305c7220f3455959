namespace Tarvelo.Server.Game;

/// <summary>What the host does after one command, in this order: send the messages, change the timers, write the settlements, free the seats.</summary>
/// <param name="Messages">In the order they must arrive.</param>
/// <param name="Timers">Sets and cancels, each replacing any earlier order for its key.</param>
/// <param name="Settlements">Money to move (cash tables only).</param>
/// <param name="Released">Players the engine has unseated (gone past the recovery allowance, or left); the host takes them out of the room.</param>
public sealed record TableStep(
    IReadOnlyList<Delivery> Messages,
    IReadOnlyList<TimerOrder> Timers,
    IReadOnlyList<Settlement> Settlements,
    IReadOnlyList<string> Released);
