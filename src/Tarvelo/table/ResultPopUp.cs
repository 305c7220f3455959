using Tarvelo.Engine;
using Tarvelo.Realtime;

namespace Tarvelo.Table;

/// <summary>The winner pop-up: the server's title and text, and a button home that leaves the table.</summary>
public sealed class ResultPopUp
{
    private readonly RealtimeController _realtime;

    public ResultPopUp(RealtimeController realtime)
    {
        ArgumentNullException.ThrowIfNull(realtime);
        _realtime = realtime;
        Root = new View("ResultPopUp", shown: false);
        Title = Root.Add(new View("Title"));
        Description = Root.Add(new View("Description"));
        HomeButton = Root.Add(new View("Home"));
        HomeButton.Clicked += MoveToHome;
    }

    public View Root { get; }

    public View Title { get; }

    public View Description { get; }

    public View HomeButton { get; }

    /// <summary>Shows "TITLE" and "VALUE" of the message.</summary>
    public void ShowPopUp(TableMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        ShowPopUp(message.Text("TITLE"), message.Text("VALUE"));
    }

    public void ShowPopUp(string title, string value)
    {
        Title.Text = title ?? "";
        Description.Text = value ?? "";
        Root.Show();
    }

    public void Hide() => Root.Hide();

    /// <summary>Leaves this table ("LEAVE_ROOM", and its slot closes).</summary>
    public void MoveToHome() => _realtime.LeaveGame();
}
