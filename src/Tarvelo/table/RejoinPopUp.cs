using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The offer to re-enter a pool game after elimination; opened by the score board's rejoin button.</summary>
public sealed class RejoinPopUp
{
    private readonly ITableLink _link;

    public RejoinPopUp(ITableLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        _link = link;
        Root = new View("RejoinPopUp", shown: false);
        Title = Root.Add(new View("Title"));
        Description = Root.Add(new View("Description"));
        ConfirmButton = Root.Add(new View("Confirm"));
        CloseButton = Root.Add(new View("Close"));
        ConfirmButton.Clicked += MoveToHome;
        CloseButton.Clicked += Hide;
    }

    public View Root { get; }

    public View Title { get; }

    public View Description { get; }

    public View ConfirmButton { get; }

    public View CloseButton { get; }

    /// <summary>Takes "TITLE" and "VALUE" of "SHOW_REJOIN_BUTTON"; the pop-up stays closed.</summary>
    public void ShowPopUp(ShowRejoinButtonMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        ShowPopUp(message.Title, message.Value);
    }

    /// <summary>Fills the texts only; <see cref="Show"/> opens the pop-up.</summary>
    public void ShowPopUp(string title, string value)
    {
        Title.Text = title ?? "";
        Description.Text = value ?? "";
    }

    public void Show() => Root.Show();

    public void Hide() => Root.Hide();

    /// <summary>The confirm button: "RE_JOIN"; the server's "REJOIN_CONFIRM" closes the pop-up.</summary>
    public void MoveToHome() => _link.ReJoinGame();
}
