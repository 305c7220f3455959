using Tarvelo.Realtime;

namespace Tarvelo.Table;

/// <summary>The table object of one slot: its built table, its dispatcher and the room it plays.</summary>
public sealed class Table
{
    private readonly GameManager _session;
    private string _id = "";

    public Table(TableSetup setup, GameManager session)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(session);
        Setup = setup;
        _session = session;
    }

    public TableSetup Setup { get; }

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

    /// <summary>Hands the message to the dispatcher when it is this table's: sent from its room, or any message in a tournament.</summary>
    public void SocketData(string sender, string message)
    {
        if (_session.Type == 4 || ID == sender)
        {
            manager.chatRecived(sender, message);
        }
    }
}
