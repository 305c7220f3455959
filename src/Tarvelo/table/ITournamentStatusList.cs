namespace Tarvelo.Table;

/// <summary>The in-board tournament status list of one table, refreshed from the backend.</summary>
public interface ITournamentStatusList
{
    /// <summary>Asks the backend for the current standings and rebuilds the list.</summary>
    void Refresh();
}
