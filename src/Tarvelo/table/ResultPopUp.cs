using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The winner pop-up: the server's title and text, and a button home that leaves the table.</summary>
public sealed class ResultPopUp
{
    private readonly ITableLink _link;

    public ResultPopUp(ITableLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        _link = link;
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
    public void ShowPopUp(WinnerMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        ShowPopUp(message.Title, message.Value);
    }

    public void ShowPopUp(string title, string value)
    {
        Title.Text = title ?? "";
        Description.Text = value ?? "";
        Root.Show();
    }

    public void Hide() => Root.Hide();

    /// <summary>Leaves this table ("LEAVE_ROOM", and its slot closes).</summary>
    public void MoveToHome() => _link.LeaveGame();
}
