namespace Tarvelo.Table;

/// <summary>The game session's watch for joined tournaments that are due.</summary>
public interface ITournamentPolling
{
    /// <summary>Starts (or restarts) the watch; called when a table stops being shown.</summary>
    void StartWorking();
}
