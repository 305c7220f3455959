using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>
/// The board's owner of the room connection. This part holds what the outbound table messages need:
/// the client, the session, the player's tournament cell and the send step.
/// </summary>
public sealed partial class RealtimeController : ITableLink
{
    private readonly Func<string> _displayName;
    private readonly ILog _log;

    /// <param name="session">The game session; its <see cref="GameManager.UserName"/> is "PLAYER".</param>
    /// <param name="displayName">The user's display name, read at the moment of each send.</param>
    /// <param name="client">The realtime client; null until created, and while null nothing is sent.</param>
    /// <param name="manager">The board's table slots; null when there are none to close.</param>
    /// <param name="log">Where dropped sends are noted.</param>
    public RealtimeController(GameManager session, Func<string> displayName, IRoomClient? client = null, ITableSlots? manager = null, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(displayName);
        Session = session;
        _displayName = displayName;
        Client = client;
        this.manager = manager;
        _log = log ?? NullLog.Instance;
    }

    public GameManager Session { get; }

    public IRoomClient? Client { get; set; }

    /// <summary>The board's table slots (closed by <see cref="LeaveGame(string)"/>).</summary>
    public ITableSlots? manager { get; set; }

    /// <summary>The player's cell inside a tournament room; "0" when there is none, as always outside tournaments.</summary>
    public string CELL { get; set; } = "0";

    /// <summary>Gives the message the player's "CELL", serialises it and sends it as room chat.</summary>
    /// <remarks>
    /// Without a client nothing happens. A failure while serialising or sending is dropped: the
    /// message is lost, nothing is retried and the caller never sees an error.
    /// </remarks>
    public void sendChat(OutboundMessage message)
    {
        var client = Client;
        if (client is null)
        {
            return;
        }

        try
        {
            client.SendChat((message with { Cell = CELL ?? "" }).ToJson());
        }
        catch (Exception e)
        {
            _log.Error("Chat not sent: " + e.GetType().Name);
        }
    }

    // Builds only once a client exists, so names are read at the moment of sending.
    private void BuildAndSend(Func<OutboundMessage> build)
    {
        if (Client is null)
        {
            return;
        }

        OutboundMessage message;
        try
        {
            message = build();
        }
        catch (Exception e)
        {
            _log.Error("Chat not built: " + e.GetType().Name);
            return;
        }

        sendChat(message);
    }

    private string Player => Session.UserName;

    private string DisplayName => _displayName();
}
