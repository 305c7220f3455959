using Tarvelo.Table;

namespace Tarvelo.Realtime;

/// <summary>The table object of one slot: its built table, its dispatcher and the room it plays.</summary>
public sealed class Table
{
    private string _id = "";

    public Table(TableSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Setup = setup;
    }

    public TableSetup Setup { get; }

    /// <summary>The table's dispatcher.</summary>
    public PlayerManager manager => Setup.Dispatcher;

    /// <summary>The room id; the tournament id in a tournament.</summary>
    public string ID
    {
        get => _id;
        set
        {
            _id = value ?? "";
            manager.RoomID = _id;
        }
    }
}
