using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>One player's line in the split panel.</summary>
public sealed class SplitRow
{
    public SplitRow()
    {
        Root = new View("SplitRow") { Scale = 1 };
        PlayerName = Root.Add(new View("PlayerName"));
        Wining = Root.Add(new View("Wining"));
        Status = Root.Add(new View("Status"));
    }

    public View Root { get; }

    public View PlayerName { get; }

    /// <summary>The amount the player would take.</summary>
    public View Wining { get; }

    /// <summary>The player's answer; empty until given.</summary>
    public View Status { get; }

    public string playerID { get; private set; } = "";

    public void init(SplitEntry row)
    {
        PlayerName.Text = row.PlayerName;
        Wining.Text = row.PlayerTotal;
        Status.Text = row.PlayerAccept;
        playerID = row.Player;
    }

    public bool isExist(string id) => playerID == id;
}
