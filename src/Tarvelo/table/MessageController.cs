using Tarvelo.Engine;

namespace Tarvelo.Table;

/// <summary>
/// The table's text prompts: the room line, the notification bar and the declare bar, each counted
/// down by the table tick (<see cref="ManulUpdate"/>, once a second).
/// </summary>
public sealed class MessageController
{
    /// <summary>Ticks a room line stays before it is cleared (cleared on the tick after).</summary>
    public const int RoomLineTicks = 4;

    /// <summary>Ticks the notification bar stays before it is hidden (hidden on the tick after).</summary>
    public const int NotificationTicks = 2;

    public MessageController()
    {
        RoomMessage = new View("RoomMessage");
        RoomNotification = new View("RoomNotification", shown: false);
        Notification = RoomNotification.Add(new View("Notification"));
        declareBar = new DeclareBar();
    }

    /// <summary>The room line.</summary>
    public View RoomMessage { get; }

    /// <summary>Ticks left before the room line is cleared.</summary>
    public int RMCounter { get; private set; }

    /// <summary>The notification bar.</summary>
    public View RoomNotification { get; }

    /// <summary>The notification bar's text.</summary>
    public View Notification { get; }

    /// <summary>Ticks left before the notification bar is hidden.</summary>
    public int NCounter { get; private set; }

    public DeclareBar declareBar { get; }

    /// <summary>Run when the table is shown: no notification is left over.</summary>
    public void OnEnable() => HideMessageBar();

    /// <summary>Writes the room line; a second line replaces the first and restarts its ticks.</summary>
    public void ShowRoomUpdate(string msg)
    {
        RoomMessage.Text = msg ?? "";
        RMCounter = RoomLineTicks;
    }

    public void ShowNotification(string msg)
    {
        Notification.Text = msg ?? "";
        NCounter = NotificationTicks;
        RoomNotification.Show();
    }

    /// <summary>Hides the notification bar; the room line stays.</summary>
    public void HideMessageBar() => RoomNotification.Hide();

    /// <summary>Shows the declare bar with <paramref name="msg"/> and <paramref name="i"/> seconds to count down.</summary>
    public void ShowDeclareBar(string msg, int i)
    {
        declareBar.AsignCounter(msg, i);
        declareBar.Root.Show();
    }

    public void HideDeclareBar() => declareBar.Root.Hide();

    /// <summary>One table tick.</summary>
    public void ManulUpdate()
    {
        if (NCounter > 0)
        {
            NCounter--;
        }
        else if (RoomNotification.Shown)
        {
            RoomNotification.Hide();
        }

        if (RMCounter <= 0)
        {
            RoomMessage.Text = "";
        }
        else
        {
            RMCounter--;
        }

        if (declareBar.Root.Shown)
        {
            declareBar.UpdateCounter();
        }
    }
}
