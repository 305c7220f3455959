namespace Tarvelo.Realtime;

/// <summary>Holds the app's one game session: the first to wake wins, later wakes change nothing.</summary>
public sealed class SessionRegistry
{
    public GameManager? GameManager { get; private set; }

    /// <summary>The session, woken with <paramref name="userId"/> the first time; afterwards the same session, untouched.</summary>
    public GameManager WakeGameManager(string? userId) => GameManager ??= new GameManager(userId);
}
