using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>
/// The split panel: the players' shares of a pool prize and their answers, updated live by
/// "SPLIT_RESULT". Rows are kept across updates and matched by player id.
/// </summary>
public sealed class SplitResult
{
    private readonly ITableSession _session;
    private readonly ITableLink _link;
    private readonly List<SplitRow> _rows = [];

    public SplitResult(ITableSession session, ITableLink link)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(link);
        _session = session;
        _link = link;
        Root = new View("SplitResult", shown: false);
        Message = Root.Add(new View("Message"));
        Container = Root.Add(new View("Container"));
        Controls = Root.Add(new View("Controls", shown: false));
        ControlsMessage = Controls.Add(new View("ControlsMessage"));
        AcceptButton = Controls.Add(new View("Accept"));
        DeclineButton = Controls.Add(new View("Decline"));
        AcceptButton.Clicked += AcceptSplit;
        DeclineButton.Clicked += CancelSplit;
    }

    public View Root { get; }

    /// <summary>"Close In " and the seconds left.</summary>
    public View Message { get; }

    /// <summary>The rows' views, in first-arrival order.</summary>
    public View Container { get; }

    /// <summary>The answer buttons with their question.</summary>
    public View Controls { get; }

    public View ControlsMessage { get; }

    public View AcceptButton { get; }

    public View DeclineButton { get; }

    public IReadOnlyList<SplitRow> Rows => _rows;

    /// <summary>Fills the panel from the rows of "SPLIT_RESULT" and shows it.</summary>
    /// <remarks>The answer buttons follow the local player's own row: shown while that player has not answered.</remarks>
    public void Init(IReadOnlyList<SplitEntry> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var entry in data)
        {
            if (WireRecord.IsUser(entry.Player, _session.UserName))
            {
                Controls.Shown = !entry.HasAnswered;
            }

            var row = isPlayerExist(entry.Player);
            if (row is null)
            {
                row = new SplitRow();
                _rows.Add(row);
                Container.Add(row.Root);
            }

            row.init(entry);
        }

        Root.Show();
    }

    /// <summary>The countdown of one "SPLIT_MESSAGE".</summary>
    public void MessageUpdate(string msg)
    {
        Message.Text = "Close In " + msg;
        ControlsMessage.Text = "Do you want split? (" + msg + ")";
    }

    public void ShowControls() => Controls.Show();

    public void HideControls() => Controls.Hide();

    public void Hide() => Root.Hide();

    public SplitRow? isPlayerExist(string id) => _rows.FirstOrDefault(r => r.isExist(id));

    /// <summary>The accept button: "ACCEPT_SPLIT"; the player has answered, so the buttons go.</summary>
    public void AcceptSplit()
    {
        _link.AcceptSplit();
        HideControls();
    }

    /// <summary>The decline button: "DECLINE_SPLIT" and the panel closes.</summary>
    public void CancelSplit()
    {
        _link.DeclineSplit();
        Hide();
    }
}
