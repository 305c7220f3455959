using Tarvelo.Engine;

namespace Tarvelo.Table;

/// <summary>The table's waiting panel: shown while a tournament table is not ready yet, with the server's countdown.</summary>
public sealed class LoadingController
{
    public LoadingController()
    {
        Root = new View("Loading", shown: false);
        CountDown = Root.Add(new View("CountDown"));
    }

    public View Root { get; }

    /// <summary>The countdown text, as the server sends it.</summary>
    public View CountDown { get; }

    public void Show() => Root.Show();

    public void Hide() => Root.Hide();

    /// <summary>Shows the panel with <paramref name="text"/> as its countdown.</summary>
    public void ShowCountDown(string text)
    {
        CountDown.Text = text ?? "";
        Root.Show();
    }
}
